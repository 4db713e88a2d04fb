/*
 * Guards the build list: the order and exact names of its scenes, and that each one can be built
 * and run headless. The names feed a theory, so a scene added to the list is run without further
 * work here. Scenes that have a start pose count as maps and must also carry the race display, the
 * car list, one car and the right finish line.
 */
using Ravavad.Content;
using Ravavad.Content.Maps;
using Ravavad.Content.Menu;
using Ravavad.Content.Scenes;
using Ravavad.Frontend;
using Ravavad.Platform.Render;
using Ravavad.Platform.UI;
using Ravavad.Run;

namespace Ravavad.Tests.Scenes;

public class BuildListTests
{
    [Fact]
    public void TheMenuComesFirstAndTheMapsFollowUnderTheirExactNames()
    {
        var names = BuildList.Scenes.Select(s => s.Name).ToList();
        Assert.Equal(MainMenuScene.Name, names[0]);
        Assert.Equal(["RavavadMallMap", "AirportMap", "VararSunriseDH", "VararNightDH", "VararSunriseUH", "VararNightUH"], names.Skip(1).Take(6));
        Assert.Equal(["Demo", "Showcase", "Garage"], names.Skip(7));
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Equal(2, BuildList.IndexOf("AirportMap"));
        // The lookup is case-sensitive, and an unknown name gives -1 rather than an exception.
        Assert.Equal(-1, BuildList.IndexOf("airportmap"));
    }

    public static TheoryData<string> Scenes() => new(BuildList.Scenes.Select(s => s.Name));

    /// <summary>Each scene builds, opens and runs a second without a content fault; each map has its race display and its car.</summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void EverySceneBuildsAndRuns(string name)
    {
        using var host = new HeadlessHost();
        var scene = host.Load(BuildList.Scenes, BuildList.IndexOf(name));
        host.StepSeconds(1f);
        var faults = host.Log.Recent.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        if (name == MainMenuScene.Name) Assert.NotNull(scene.Find("Scene Change")!.GetComponent<SceneChange>());
        // A camera with a target texture draws off screen, so at least one active camera without
        // one is required.
        Assert.Contains(scene.Service<RenderWorld>().Cameras, c => c.IsActiveAndEnabled && c.TargetTexture == null);
        // Scenes without a start pose, such as the menu, are done here.
        if (StartPoses.ForScene(name) == null) return;

        var display = scene.Find(RaceScene.DisplayName);
        Assert.NotNull(display);
        Assert.NotNull(display.GetComponent<TimerWatch>());
        var manager = scene.Find(RaceScene.GameManagerName)!.GetComponent<Game_Manager>()!;
        Assert.Equal(50, manager.cars!.Count);
        Assert.All(manager.cars, Assert.NotNull);
        // Single fails on no car as well as on two; inactive children count too.
        var car = scene.Roots.Single(r => r.GetComponentInChildren<DriftManager>(includeInactive: true) != null);
        // The car's drift scoring writes its total on this map's finish screen.
        var drift = car.GetComponentInChildren<DriftManager>(includeInactive: true)!;
        Assert.Same(display.Find(RaceScene.FinishScreenName + "/Card/Drift Total")!.GetComponent<TextLabel>(), drift.finalTotalScoreText);
        var lines = new List<FinishLineScript>();
        scene.FindAll(lines);
        Assert.Equal(scene.Find("FinishLine") != null ? 1 : 0, lines.Count);
        // The mall is the one map without a finish line.
        Assert.Equal(name != MapScenes.RavavadMallMap, lines.Count == 1);
    }
}
