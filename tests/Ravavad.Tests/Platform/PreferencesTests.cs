/*
 * Checks that preferences survive saving, interrupted saves and damaged files. The constructor
 * reads the file, so a second instance on the same path is how a test sees what really reached the
 * disk. The file is JSON with the sections ints, floats and strings. Damage to its structure or
 * encoding moves the whole file aside to a .corrupt name, while a single bad value only loses its
 * own key; both leave a warning in the log.
 */
namespace Ravavad.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("ravavad-prefs-").FullName;
    string PrefsFile => Path.Combine(dir, "preferences.json");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void ValuesRoundTripThroughTheFile()
    {
        var log = Log.Memory();
        var p = new Preferences(PrefsFile, log);
        // There is no file yet, and that is no fault: keys read as their defaults, and HasKey
        // tells an absent key from a stored 0.
        Assert.Equal(0, p.GetInt("carIndex"));
        Assert.False(p.HasKey("carIndex"));
        p.SetInt("carIndex", 37);
        p.SetFloat("MasterVol", -20.5f);
        p.SetString("name", "ünïcode \"quoted\"");
        p.SetFloat("odd", float.NaN);
        Assert.True(p.Save());

        var q = new Preferences(PrefsFile, log);
        Assert.Equal(37, q.GetInt("carIndex"));
        Assert.Equal(-20.5f, q.GetFloat("MasterVol"));
        Assert.Equal("ünïcode \"quoted\"", q.GetString("name"));
        Assert.False(q.HasKey("odd"));             // JSON holds no NaN: it is not written
        Assert.Equal(0, q.GetInt("MasterVol"));   // a key of another kind reads as the default
        q.SetString("carIndex", "x");             // a key holds one kind
        // Setting the string replaced the int that was stored under the same key, so GetInt falls
        // back to its default.
        Assert.Equal(0, q.GetInt("carIndex"));
        Assert.False(log.Contains("warning"));
    }

    [Fact]
    public void ACrashDuringASaveLeavesTheOldFileIntact()
    {
        var log = Log.Memory();
        var p = new Preferences(PrefsFile, log);
        p.SetInt("carIndex", 4);
        p.Save();
        p.SetInt("carIndex", 9);
        // The hook runs once the temporary file is written but before it replaces the real one.
        // Save turns the IOException into a false result and a warning, so callers must look at
        // the result and not wait for an exception.
        p.BeforeReplace = () => throw new IOException("power cut");
        Assert.False(p.Save());
        Assert.True(log.Contains("could not be saved", LogLevel.Warning));

        var q = new Preferences(PrefsFile, log);
        Assert.Equal(4, q.GetInt("carIndex"));
        // The interrupted save must not pass for damage: the old file still reads as 4 and nothing
        // is set aside.
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt*"));
        q.SetInt("carIndex", 5);      // a stale temporary file does not stop the next save
        Assert.True(q.Save());
        Assert.Equal(5, new Preferences(PrefsFile, log).GetInt("carIndex"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void ACorruptFileIsKeptAsideAndTheGameStartsFromDefaults(string contents)
    {
        File.WriteAllText(PrefsFile, contents);
        var log = Log.Memory();
        var p = new Preferences(PrefsFile, log);
        Assert.Equal(0, p.GetInt("carIndex"));
        Assert.False(p.HasKey("carIndex"));
        Assert.True(File.Exists(PrefsFile + ".corrupt"));
        Assert.Equal(contents, File.ReadAllText(PrefsFile + ".corrupt"));
        Assert.True(log.Contains("could not be read", LogLevel.Warning));
        // The same instance stays usable after the bad file was set aside, and saving writes a new
        // file under the old name.
        p.SetInt("carIndex", 2);
        Assert.True(p.Save());
        Assert.Equal(2, new Preferences(PrefsFile, log).GetInt("carIndex"));
    }

    // Written byte for byte (each char one byte), so "\xff" is a lone 0xFF byte.
    [Theory]
    [InlineData("{\"strings\":{\"name\":\"\xff\"}}")]                 // invalid UTF-8 in a string
    [InlineData("{\"strings\":{\"name\":\"\xc3\"},\"ints\":{}}")]     // truncated sequence
    [InlineData("{\"strings\":{\"name\":\"\\ud800\"}}")]            // escaped lone surrogate
    [InlineData("{\"ints\":[1]}")]                                 // a section that is not an object
    [InlineData("[1]")]
    [InlineData("\xef\xbb\xbf\xef\xbb\xbf{}")]                           // two byte-order marks
    public void UnreadableBytesAreKeptAsideWithOneWarningNamingTheFile(string raw)
    {
        // Latin1 turns each char up to U+00FF into the byte of the same value. Take care when
        // adding a row: a \x escape in C# takes up to four hex digits, so a digit or a letter from
        // a to f right after it would become part of it.
        var bytes = System.Text.Encoding.Latin1.GetBytes(raw);
        File.WriteAllBytes(PrefsFile, bytes);
        var log = Log.Memory();
        var p = new Preferences(PrefsFile, log);
        Assert.False(p.HasKey("name"));
        Assert.Equal(bytes, File.ReadAllBytes(PrefsFile + ".corrupt"));
        // The bad file is moved, not copied, so the next start doesn't find it again.
        Assert.False(File.Exists(PrefsFile));
        var warnings = log.Recent.Where(e => e.Level == LogLevel.Warning).ToList();
        Assert.Single(warnings);
        Assert.Contains(PrefsFile + ".corrupt", warnings[0].Message);
        p.SetInt("carIndex", 3);
        Assert.True(p.Save());
        Assert.Equal(3, new Preferences(PrefsFile, log).GetInt("carIndex"));
    }

    [Fact]
    public void AByteOrderMarkIsAccepted()
    {
        // The preamble is the bytes EF BB BF. One such mark is skipped on reading, whereas the
        // test above treats two as damage.
        File.WriteAllBytes(PrefsFile, [.. System.Text.Encoding.UTF8.Preamble, .. "{\"ints\":{\"carIndex\":7}}"u8]);
        var log = Log.Memory();
        Assert.Equal(7, new Preferences(PrefsFile, log).GetInt("carIndex"));
        Assert.False(File.Exists(PrefsFile + ".corrupt"));
        Assert.Empty(log.Recent);
    }

    [Theory]
    [InlineData("1e300")]
    [InlineData("-1e39")]
    [InlineData("\"NaN\"")]
    [InlineData("\"-Infinity\"")]
    public void ANonFiniteStoredNumberIsAbsentAndTheRestIsKept(string stored)
    {
        File.WriteAllText(PrefsFile, "{\"ints\":{\"carIndex\":4},\"floats\":{\"MasterVol\":" + stored + ",\"other\":-3.5}}");
        var log = Log.Memory();
        var p = new Preferences(PrefsFile, log);
        // 1e300 and −1e39 lie outside the float range of about ±3.4e38, so the key counts as
        // absent and doesn't read as infinity.
        Assert.False(p.HasKey("MasterVol"));
        Assert.Equal(-3.5f, p.GetFloat("other"));
        Assert.Equal(4, p.GetInt("carIndex"));
        Assert.False(File.Exists(PrefsFile + ".corrupt"));
        Assert.True(log.Contains("'MasterVol'", LogLevel.Warning));
        Assert.True(log.Contains(PrefsFile, LogLevel.Warning));
    }

    // One value of the wrong kind costs that value only: the volume, the car and the rest survive.
    [Theory]
    [InlineData("1.5", "\"floats\":{\"MasterVol\":true,\"other\":-3.5},\"strings\":{\"name\":\"Ana\"}", "MasterVol")]
    [InlineData("99999999999", "\"floats\":{\"MasterVol\":\"loud\",\"other\":-3.5},\"strings\":{\"name\":\"Ana\"}", "MasterVol")]
    [InlineData("\"2\"", "\"floats\":{\"other\":-3.5},\"strings\":{\"name\":\"Ana\",\"bad\":5}", "bad")]
    [InlineData("null", "\"floats\":{\"other\":-3.5,\"MasterVol\":[-20]},\"strings\":{\"name\":\"Ana\"}", "MasterVol")]
    public void AValueOfTheWrongKindIsAbsentAndTheRestIsKept(string mapIndex, string sections, string bad)
    {
        // Each row spoils two values. mapIndex is not whole, exceeds the int limit of 2147483647,
        // is a string or is null; the key named in bad sits in another section with a value of the
        // wrong kind. Both must be absent and named in a warning, yet the file is not set aside.
        File.WriteAllText(PrefsFile, "{\"ints\":{\"carIndex\":4,\"mapIndex\":" + mapIndex + "}," + sections + "}");
        var log = Log.Memory();
        var p = new Preferences(PrefsFile, log);
        Assert.False(p.HasKey(bad));
        Assert.False(p.HasKey("mapIndex"));
        Assert.Equal(4, p.GetInt("carIndex"));
        Assert.Equal(-3.5f, p.GetFloat("other"));
        Assert.Equal("Ana", p.GetString("name"));
        Assert.False(File.Exists(PrefsFile + ".corrupt"));
        Assert.True(log.Contains($"'{bad}'", LogLevel.Warning));
        Assert.True(log.Contains("'mapIndex'", LogLevel.Warning));
        Assert.True(log.Contains(PrefsFile, LogLevel.Warning));
    }

    [Fact]
    public void TwoCopiesSavingAtOnceEachWriteAWholeFile()
    {
        var log = Log.Memory();
        var first = new Preferences(PrefsFile, log);
        var second = new Preferences(PrefsFile, log);
        first.SetInt("carIndex", 1);
        second.SetInt("carIndex", 2);
        // The second copy saves while the first has written its temporary file but not yet renamed it.
        first.BeforeReplace = () => Assert.True(second.Save());
        // The order is: first writes its temporary file, second writes and renames its own, then
        // first renames. The last rename wins, so 1 is read back. This needs a temporary name for
        // each copy; with a shared one, second's rename would take first's file away.
        Assert.True(first.Save());
        Assert.Equal(1, new Preferences(PrefsFile, log).GetInt("carIndex"));
        Assert.False(log.Contains("could not"));
        Assert.Equal([PrefsFile], Directory.GetFiles(dir));   // no temporary file left behind
    }

    [Fact]
    public void TheLoopSavesOnShutdown()
    {
        using (var host = new HeadlessHost(preferencesFile: PrefsFile))
        {
            host.Preferences.SetInt("mapIndex", 2);
            // Save is not called here, so the value can reach the file only through the host's own
            // shutdown. It is read back after the host has been disposed.
            host.Loop.Shutdown();
        }
        Assert.Equal(2, new Preferences(PrefsFile, Log.Memory()).GetInt("mapIndex"));
    }
}
