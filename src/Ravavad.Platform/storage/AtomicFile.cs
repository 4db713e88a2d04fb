namespace Ravavad.Platform.Storage;

/// <summary>
/// Writes a file so that a crash at any moment leaves either the old or the new contents:
/// the bytes go to a temporary file beside it, are flushed to the disk, and the temporary file
/// is renamed over the old one.
/// </summary>
public static class AtomicFile
{
    public static void Write(string path, ReadOnlySpan<byte> contents, Action? beforeReplace = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(contents);
            stream.Flush(flushToDisk: true);
        }
        beforeReplace?.Invoke();
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// Moves an unreadable file aside as NAME.corrupt (NAME.corrupt.2, ... if that exists) and
    /// returns the new path, or null if it could not be moved.
    /// </summary>
    public static string? KeepAside(string path)
    {
        string target = path + ".corrupt";
        for (int n = 2; File.Exists(target); n++) target = path + ".corrupt." + n;
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
