/*
 * Checks how the scene manager of a headless host replaces one scene by another. Every test loads
 * a build list, whose first entry becomes the active scene, then asks host.Scenes for another
 * scene by name or index. The request alone changes nothing: the switch happens inside a later
 * host.Step, so the assertions come after stepping. Unknown scenes and failing builders must leave
 * the current scene active and write to the host's log.
 */
namespace Ravavad.Tests.Platform;

public class SceneManagerTests
{
    /// <summary>
    /// Menu has index 0 and Map index 1, the numbers the tests load by. Both recorders write to the
    /// caller's list, so the leaving and the arriving scene appear in one sequence.
    /// </summary>
    static SceneDefinition[] BuildList(List<string> journal) =>
    [
        new("Menu", s => s.CreateEntity("menu").Add(new Recorder { Journal = journal, Label = "menu" })),
        new("Map", s =>
        {
            s.ReportLoadProgress(0.5f);
            s.CreateEntity("map").Add(new Recorder { Journal = journal, Label = "map" });
        }),
    ];

    [Fact]
    public void ALoadReplacesTheSceneAtTheEndOfTheFrame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Load(BuildList(journal));
        Assert.Equal("Menu", host.Scenes.ActiveSceneName);
        Assert.Equal(0, host.Scenes.ActiveSceneBuildIndex);
        // Drops the entries from the menu's own creation, so the journal checked below starts with
        // the frame that carries out the load.
        journal.Clear();

        host.Scenes.LoadScene("Map");
        Assert.Equal("Menu", host.Scenes.ActiveSceneName); // not yet
        host.Step();
        Assert.Equal("Map", host.Scenes.ActiveSceneName);
        Assert.Equal(1, host.Scenes.ActiveSceneBuildIndex);
        // The menu gets its whole frame before it is torn down. The map is created and enabled in
        // the same step, but its first frame waits for the next one.
        Assert.Equal(["menu.FirstFrame", "menu.Frame", "menu.LateFrame", "menu.Disabled", "menu.Destroyed", "map.Created", "map.Enabled"], journal);

        host.Scenes.LoadScene(0);
        host.Step();
        Assert.Equal("Menu", host.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData(5, null)]
    [InlineData(-1, null)]
    [InlineData(0, "map")]      // names compare case-sensitively
    [InlineData(0, "Nowhere")]
    public void AnUnknownSceneIsAFaultAndLoadsNothing(int index, string? name)
    {
        using var host = new HeadlessHost();
        host.Load(BuildList(new List<string>()));
        var op = name == null ? host.Scenes.LoadSceneAsync(index) : host.Scenes.LoadSceneAsync(name);
        if (name == null) host.Scenes.LoadScene(index); else host.Scenes.LoadScene(name);
        host.Step();
        Assert.True(op.IsDone);
        Assert.True(op.Failed);
        Assert.Equal("Menu", host.Scenes.ActiveSceneName);
        Assert.True(host.Log.Contains("build list", LogLevel.Error));
    }

    [Fact]
    public void AnAsyncLoadOnAWorkerReportsProgressThenActivates()
    {
        using var host = new HeadlessHost();
        // Holds the Map builder halfway so the unfinished load can be inspected. Its wait is
        // limited to 10 s, so a failing test cannot block the worker forever.
        var gate = new ManualResetEventSlim();
        var list = new List<SceneDefinition>
        {
            new("Menu", _ => { }),
            new("Map", s => { s.ReportLoadProgress(0.5f); gate.Wait(TimeSpan.FromSeconds(10)); s.CreateEntity("road"); }),
        };
        host.Load(list);
        host.Scenes.BuildOnWorkerThread = true;
        var op = host.Scenes.LoadSceneAsync(1);
        SpinWait.SpinUntil(() => op.Progress > 0, TimeSpan.FromSeconds(10));
        // Building fills the first 0.9 of the progress, so the builder's own 0.5 shows as 0.5 ×
        // 0.9 = 0.45.
        Assert.Equal(0.45f, op.Progress, 1e-4f);
        host.Step(3);
        Assert.False(op.IsDone);
        Assert.Equal("Menu", host.Scenes.ActiveSceneName);
        gate.Set();
        // At 0.9 the scene is built but not yet active; the next step activates it and brings
        // progress to 1.
        SpinWait.SpinUntil(() => op.Progress >= 0.9f, TimeSpan.FromSeconds(10));
        Assert.Equal(0.9f, op.Progress, 1e-4f);
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Map", host.Scenes.ActiveSceneName);
        Assert.NotNull(host.Scene!.Find("road"));
    }

    [Fact]
    public void AMarkedEntitySurvivesLoadsAndAFailingBuilderIsLogged()
    {
        using var host = new HeadlessHost();
        var list = new List<SceneDefinition>
        {
            new("Menu", s => s.CreateEntity("service")),
            new("Map", _ => { }),
            new("Broken", _ => throw new InvalidDataException("no road")),
        };
        host.Load(list);
        var service = host.Scene!.Find("service")!;
        host.Scenes.MarkSurvivesLoads(service);
        host.Scenes.LoadScene(1);
        host.Step();
        Assert.False(service.IsDestroyed);
        // The service was created by Menu, which Map has replaced by now, so only the mark keeps
        // it live.
        Assert.True(service.IsLive);
        host.Scenes.LoadScene("Broken");
        host.Step();
        Assert.Equal("Map", host.Scenes.ActiveSceneName);
        Assert.True(host.Log.Contains("building scene 'Broken' failed: InvalidDataException: no road"));
    }
}
