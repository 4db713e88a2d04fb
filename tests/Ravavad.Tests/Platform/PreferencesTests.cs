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
        Assert.True(float.IsNaN(q.GetFloat("odd")));
        Assert.Equal(0, q.GetInt("MasterVol"));   // a key of another kind reads as the default
        q.SetString("carIndex", "x");             // a key holds one kind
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
        p.BeforeReplace = () => throw new IOException("power cut");
        Assert.False(p.Save());
        Assert.True(log.Contains("could not be saved", LogLevel.Warning));

        var q = new Preferences(PrefsFile, log);
        Assert.Equal(4, q.GetInt("carIndex"));
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt*"));
        q.SetInt("carIndex", 5);      // a stale temporary file does not stop the next save
        Assert.True(q.Save());
        Assert.Equal(5, new Preferences(PrefsFile, log).GetInt("carIndex"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\": {\"carIndex\": 1.5}}")]
    [InlineData("{\"ints\": {\"carIndex\": 99999999999}}")]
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
        p.SetInt("carIndex", 2);
        Assert.True(p.Save());
        Assert.Equal(2, new Preferences(PrefsFile, log).GetInt("carIndex"));
    }

    [Fact]
    public void TheLoopSavesOnShutdown()
    {
        using (var host = new HeadlessHost(preferencesFile: PrefsFile))
        {
            host.Preferences.SetInt("mapIndex", 2);
            host.Loop.Shutdown();
        }
        Assert.Equal(2, new Preferences(PrefsFile, Log.Memory()).GetInt("mapIndex"));
    }
}
