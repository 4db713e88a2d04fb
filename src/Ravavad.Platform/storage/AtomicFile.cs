using System.Runtime.InteropServices;
using System.Threading;

namespace Ravavad.Platform.Storage;

/// <summary>
/// Writes a file so that a crash or a power cut at any moment leaves either the old or the new
/// contents: the bytes go to a temporary file of this write's own beside it, are flushed to
/// the disk, the temporary file is renamed over the old one, and the folder is flushed so that
/// the rename itself survives. Two writers of the same file never share a temporary file.
/// </summary>
public static class AtomicFile
{
    static long writeCounter;

    public static void Write(string path, ReadOnlySpan<byte> contents, Action? beforeReplace = null)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string temp = TemporaryName(full);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }
            beforeReplace?.Invoke();
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            // After a failed write the temporary file is of no use to anyone.
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        if (!string.IsNullOrEmpty(dir)) FlushFolder(dir);
    }

    /// <summary>
    /// A temporary name in the same folder (a rename never crosses file systems) that no other
    /// write, in this process or another, uses: the process id and a per-process counter.
    /// </summary>
    internal static string TemporaryName(string fullPath)
    {
        long n = Interlocked.Increment(ref writeCounter);
        var dir = Path.GetDirectoryName(fullPath) ?? "";
        return Path.Combine(dir, "." + Path.GetFileName(fullPath) + "." + Environment.ProcessId + "-" + n + ".tmp");
    }

    /// <summary>Makes a rename in the folder durable; where the system offers no way, does nothing.</summary>
    static void FlushFolder(string dir)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        try
        {
            int fd = open(dir, 0 /* read only */);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    static extern int close(int fd);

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
