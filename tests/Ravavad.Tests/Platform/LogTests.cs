/*
 * Tests how the log thins out repeated faults, limits its file and cleans its text. The fault test
 * runs throwing behaviours in a HeadlessHost and reads the entries back from host.Log.Recent; the
 * other two write through a Log of their own, dispose it and then read the file. xUnit builds a
 * new instance for each test case, so each case gets its own temporary directory, which Dispose
 * deletes.
 */
namespace Ravavad.Tests.Platform;

public sealed class LogTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("ravavad-log-").FullName;
    string LogFile => Path.Combine(dir, "ravavad.log");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    sealed class ThrowsWithItsFrame : Behaviour
    {
        int frame;
        /// <summary>
        /// The rising frame number makes each message different, so the repeats can be counted
        /// together only if that text plays no part in telling faults apart.
        /// </summary>
        protected override void OnFrame() => throw new ArgumentOutOfRangeException("index", ++frame, "past the end");
    }

    sealed class ThrowsTwoKinds : Behaviour
    {
        int frame;
        protected override void OnFrame()
        {
            // Even calls throw one type and odd calls the other, so 1000 frames give 500 faults of
            // each, logged at 1, 10 and 100 repeats: three lines apiece.
            if (++frame % 2 == 0) throw new InvalidOperationException("even " + frame);
            throw new FormatException("odd " + frame);
        }
    }

    [Fact]
    public void AFaultWhoseMessageCarriesAValueIsCountedAsOneFault()
    {
        using var host = new HeadlessHost();
        host.Load(s =>
        {
            s.CreateEntity("car").Add(new ThrowsWithItsFrame());
            s.CreateEntity("other").Add(new ThrowsTwoKinds());
        });
        host.Step(1000);
        var lines = host.Log.Recent.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        // First, then at 10, 100 and 1000 repeats: four lines, not a thousand.
        Assert.Equal(4, lines.Count(m => m.StartsWith("Content fault in ThrowsWithItsFrame on 'car' during OnFrame: ArgumentOutOfRangeException")));
        Assert.Contains(lines, m => m.Contains("Actual value was 1000.") && m.EndsWith("(repeated 1000 times)"));
        // Another exception type on the same hook is a fault of its own, each counted on its own.
        Assert.Equal(3, lines.Count(m => m.Contains("ThrowsTwoKinds on 'other' during OnFrame: InvalidOperationException")));
        Assert.Equal(3, lines.Count(m => m.Contains("ThrowsTwoKinds on 'other' during OnFrame: FormatException")));
    }

    [Fact]
    public void TheLogFileIsCappedAndOneOlderFileIsKept()
    {
        const long cap = 64 * 1024;
        using (var log = new Log(toStandardError: false, LogFile, fileCap: cap))
            for (int i = 0; i < 5000; i++) log.Info($"line {i:00000} " + new string('x', 60));
        // GetFiles promises no order, hence the sort. The 5000 lines take more than 77 bytes each,
        // over 385,000 in all, so the log rotates several times and still leaves two files.
        var files = Directory.GetFiles(dir).Order().ToArray();
        Assert.Equal([LogFile, LogFile + ".1"], files);
        Assert.All(files, f => Assert.True(new FileInfo(f).Length <= cap, $"{f} holds {new FileInfo(f).Length} bytes"));
        Assert.EndsWith("line 04999 " + new string('x', 60), File.ReadAllLines(LogFile)[^1]);
        // The older file continues where the current one starts.
        int firstCurrent = int.Parse(File.ReadAllLines(LogFile)[0].Split(' ')[3]);
        // Split at spaces, a line gives the time, the level, the word "line" and the number, which
        // is why index 3 is read.
        int lastOlder = int.Parse(File.ReadAllLines(LogFile + ".1")[^1].Split(' ')[3]);
        Assert.Equal(lastOlder + 1, firstCurrent);

        // A file already past the cap from an earlier run is rotated when the log opens.
        using (var log = new Log(toStandardError: false, LogFile, fileCap: 1024))
        {
            log.Info("fresh");
        }
        // Single shows that the reopened log began a new file; appending to the earlier one would
        // leave many lines here.
        Assert.EndsWith("fresh", Assert.Single(File.ReadAllLines(LogFile)));
    }

    [Theory]
    [InlineData("name \u202Egnp.exe", "name gnp.exe")]                  // right-to-left override
    [InlineData("a\u200Bb\u2066c\u2069d\uFEFF", "abcd")]                // zero width space, isolates, BOM
    [InlineData("forged\ninfo: line\r", "forged?info: line?")]           // line breaks
    [InlineData("bell \u0007 and \u001B[31m", "bell ? and ?[31m")]
    [InlineData("plain ünïcode 🚗", "plain ünïcode 🚗")]
    public void TheLogFileHoldsNoControlOrFormatCharacters(string message, string written)
    {
        using (var log = new Log(toStandardError: false, LogFile)) log.Warning(message);
        var line = Assert.Single(File.ReadAllLines(LogFile));
        // Format characters vanish while control characters become '?', so a line break in a
        // message can't start a second entry.
        Assert.Equal("warning: " + written, line[(line.IndexOf(' ') + 1)..]);   // after the time
        Assert.Equal(written, Log.Clean(message));
    }
}
