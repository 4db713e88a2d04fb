using System.Text;

namespace Ravavad.Platform.Core;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The game's log: plain lines at three levels, to standard error and to a log file.
/// Content faults (a behaviour that throws, a missing reference) go through <see cref="Fault"/>,
/// which collapses identical repeats so that a fault raised every frame does not flood the log.
/// Thread-safe: scene builders may log from a worker thread.
/// </summary>
public sealed class Log : IShared, IDisposable
{
    const int RecentCapacity = 512;
    const int FaultKeyCapacity = 1024;

    readonly object gate = new();
    readonly Queue<LogEntry> recent = new();
    readonly Dictionary<string, long> faultCounts = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> faultMessages = new(StringComparer.Ordinal);
    TextWriter? file;
    string? filePath;
    long fileBytes;
    readonly bool toStandardError;

    /// <summary>The size at which the log file is set aside as NAME.1 (replacing an older one) and started afresh.</summary>
    public const long DefaultFileCap = 5L * 1024 * 1024;

    public Log(bool toStandardError = true, string? filePath = null, long fileCap = DefaultFileCap)
    {
        if (fileCap < 1024) throw new ArgumentOutOfRangeException(nameof(fileCap), fileCap, "the log file cap is at least 1 KiB");
        this.toStandardError = toStandardError;
        FileCap = fileCap;
        if (filePath != null) OpenFile(filePath);
    }

    /// <summary>The most bytes the log file grows to before it is rotated; one older file is kept.</summary>
    public long FileCap { get; }

    /// <summary>A log that keeps lines in memory only (tests, tools).</summary>
    public static Log Memory() => new(toStandardError: false);

    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Raised for every line written (after filtering by level).</summary>
    public event Action<LogEntry>? Written;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Logs a content fault at error level. The first occurrence of a message is written in full;
    /// repeats are counted and written again at 10, 100, 1000, ... occurrences with the count.
    /// </summary>
    public void Fault(string message) => Fault(message, message);

    /// <summary>
    /// Logs a content fault whose repeats are counted by <paramref name="repeatKey"/> rather than
    /// by its text: a fault whose message carries a changing value (an index, a time) is still
    /// one fault. The first occurrence is written, then the latest message at 10, 100, ... repeats.
    /// </summary>
    public void Fault(string message, string repeatKey)
    {
        long count;
        lock (gate)
        {
            if (faultCounts.Count >= FaultKeyCapacity && !faultCounts.ContainsKey(repeatKey))
            {
                faultCounts.Clear();
                faultMessages.Clear();
            }
            faultCounts.TryGetValue(repeatKey, out count);
            count++;
            faultCounts[repeatKey] = count;
            if (count == 1) faultMessages[repeatKey] = message;
        }
        if (count == 1) Write(LogLevel.Error, message);
        else if (IsPowerOfTen(count)) Write(LogLevel.Error, message + " (repeated " + count + " times)");
    }

    /// <summary>
    /// How many times a fault has been reported (0 when never), by its repeat key or by the
    /// message of its first occurrence.
    /// </summary>
    public long FaultCount(string keyOrMessage)
    {
        lock (gate)
        {
            if (faultCounts.TryGetValue(keyOrMessage, out var c)) return c;
            foreach (var (key, first) in faultMessages)
                if (first == keyOrMessage) return faultCounts[key];
            return 0;
        }
    }

    static bool IsPowerOfTen(long n)
    {
        while (n >= 10 && n % 10 == 0) n /= 10;
        return n == 1;
    }

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var entry = new LogEntry(level, message);
        Action<LogEntry>? written;
        lock (gate)
        {
            recent.Enqueue(entry);
            while (recent.Count > RecentCapacity) recent.Dequeue();
            string line = Clean(Format(entry));
            if (toStandardError)
            {
                try { Console.Error.WriteLine(line); } catch (IOException) { }
            }
            if (file != null)
            {
                try
                {
                    long bytes = Encoding.UTF8.GetByteCount(line) + 1;
                    if (fileBytes > 0 && fileBytes + bytes > FileCap) Rotate();
                    if (file != null)
                    {
                        file.WriteLine(line);
                        file.Flush();
                        fileBytes += bytes;
                    }
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { file = null; }
            }
            written = Written;
        }
        written?.Invoke(entry);
    }

    static string Format(in LogEntry e)
    {
        string level = e.Level switch { LogLevel.Info => "info", LogLevel.Warning => "warning", _ => "error" };
        return DateTime.Now.ToString("HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture) + " " + level + ": " + e.Message;
    }

    /// <summary>The most recent lines, oldest first (at most 512).</summary>
    public IReadOnlyList<LogEntry> Recent
    {
        get { lock (gate) return recent.ToArray(); }
    }

    /// <summary>True when a recent line at the given level contains the text.</summary>
    public bool Contains(string text, LogLevel? level = null)
    {
        lock (gate)
        {
            foreach (var e in recent)
                if ((level == null || e.Level == level) && e.Message.Contains(text, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public void OpenFile(string path)
    {
        lock (gate)
        {
            try
            {
                var dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
                file?.Dispose();
                file = new StreamWriter(stream, new UTF8Encoding(false));
                filePath = path;
                fileBytes = stream.Length;
                if (fileBytes >= FileCap) Rotate();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                file = null;
                if (toStandardError) Console.Error.WriteLine("warning: cannot open log file " + path + ": " + ex.Message);
            }
        }
    }

    // Under the lock: the full file becomes NAME.1 (the one before that is dropped) and a new
    // file starts, so the log never holds more than about twice the cap on the disk.
    void Rotate()
    {
        if (file == null || filePath == null) return;
        file.Dispose();
        file = null;
        try
        {
            File.Move(filePath, filePath + ".1", overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        try
        {
            var stream = new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            file = new StreamWriter(stream, new UTF8Encoding(false));
            fileBytes = stream.Length;
            // A file that could not be moved aside is started afresh rather than left to grow.
            if (fileBytes >= FileCap) { stream.SetLength(0); fileBytes = 0; }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { file = null; }
    }

    /// <summary>
    /// A line as it may be written out: control characters (line breaks included, so that no
    /// message forges a line of its own) become '?', and format characters — the right-to-left
    /// override, zero-width joiners and the like, which would make the line read differently
    /// from what it holds — are dropped.
    /// </summary>
    public static string Clean(string text)
    {
        int i = 0;
        for (; i < text.Length; i++)
            if (char.IsControl(text[i]) || char.GetUnicodeCategory(text[i]) == System.Globalization.UnicodeCategory.Format) break;
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length);
        sb.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsControl(c)) sb.Append('?');
            else if (char.GetUnicodeCategory(c) != System.Globalization.UnicodeCategory.Format) sb.Append(c);
        }
        return sb.ToString();
    }

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}
