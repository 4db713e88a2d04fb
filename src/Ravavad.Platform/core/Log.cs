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
    TextWriter? file;
    readonly bool toStandardError;

    public Log(bool toStandardError = true, string? filePath = null)
    {
        this.toStandardError = toStandardError;
        if (filePath != null) OpenFile(filePath);
    }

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
    public void Fault(string message)
    {
        long count;
        lock (gate)
        {
            if (faultCounts.Count >= FaultKeyCapacity && !faultCounts.ContainsKey(message)) faultCounts.Clear();
            faultCounts.TryGetValue(message, out count);
            count++;
            faultCounts[message] = count;
        }
        if (count == 1) Write(LogLevel.Error, message);
        else if (IsPowerOfTen(count)) Write(LogLevel.Error, message + " (repeated " + count + " times)");
    }

    /// <summary>How many times a fault message has been reported (0 when never).</summary>
    public long FaultCount(string message)
    {
        lock (gate) return faultCounts.TryGetValue(message, out var c) ? c : 0;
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
            string line = Format(entry);
            if (toStandardError)
            {
                try { Console.Error.WriteLine(line); } catch (IOException) { }
            }
            if (file != null)
            {
                try { file.WriteLine(line); file.Flush(); }
                catch (IOException) { file = null; }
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
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                file = null;
                if (toStandardError) Console.Error.WriteLine("warning: cannot open log file " + path + ": " + ex.Message);
            }
        }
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
