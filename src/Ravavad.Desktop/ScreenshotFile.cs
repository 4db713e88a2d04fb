namespace Ravavad.Desktop;

/// <summary>Whether a screenshot can be written to a path, and if not, why, in the system's words.</summary>
static class ScreenshotFile
{
    /// <summary>Null when a file can be written at the full path; else the reason.</summary>
    public static string? WhyNotWritable(string fullPath)
    {
        if (Directory.Exists(fullPath)) return "it is a folder";
        var dir = Path.GetDirectoryName(fullPath);
        if (dir != null && !Directory.Exists(dir)) return $"the folder {dir} does not exist";
        bool existed = File.Exists(fullPath);
        try
        {
            // Opening for writing without truncating asks the system for exactly what the write needs.
            using (new FileStream(fullPath, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)) { }
            if (!existed) File.Delete(fullPath);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return ex.Message;
        }
    }
}
