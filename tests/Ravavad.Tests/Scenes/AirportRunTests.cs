/*
 * Drives the airport map with nothing but W held until the finish screen appears, then checks that
 * the run is truly over. The time scale must be zero, and ten more seconds of frames may change
 * neither the watch nor the camera's position.
 */
using Ravavad.Cameras;
using Ravavad.Content;
using Ravavad.Content.Maps;
using Ravavad.Content.Scenes;
using Ravavad.Platform.Input;
using Ravavad.Platform.UI;
using Ravavad.Run;

namespace Ravavad.Tests.Scenes;

/// <summary>The airport's short timed run: full throttle from the start down the runway to the finish line.</summary>
public class AirportRunTests
{
    [Fact]
    public void HoldingWFromTheStartReachesTheFinishAndFreezesTheTime()
    {
        using var host = new HeadlessHost();
        host.Load(BuildList.Scenes, BuildList.IndexOf(MapScenes.AirportMap));
        host.Loop.Input.SetKey(KeyCode.W, true);
        var display = host.Scene!.Find(RaceScene.DisplayName)!;
        var finish = display.Find(RaceScene.FinishScreenName)!;
        // Allows 3600 frames, one minute at StepUntil's default of 1/60 s, and returns on the
        // first frame that finds the screen active.
        Player.StepUntil(host, () => finish.ActiveSelf, 60 * 60, "the finish");

        Assert.Equal(0f, host.Time.TimeScale);
        var watch = display.GetComponent<TimerWatch>()!;
        float seconds = watch._currentTime;
        Assert.InRange(seconds, 8f, 45f);
        var cameras = new List<CarCameraScript>();
        host.Scene.FindAll(cameras);
        var camera = Assert.Single(cameras).Entity;
        var position = camera.Position;
        host.Step(600); // 10 s on the finish screen: the view holds still
        Assert.Equal(seconds, watch._currentTime);
        Assert.True(Vector3.Distance(position, camera.Position) < 0.001f, $"the camera moved from {position} to {camera.Position}");
        // The card must show the very text the watch displays, not a separately rounded time.
        Assert.Equal(watch._text!.Text, finish.Find("Card/Final Time")!.GetComponent<TextLabel>()!.Text);
    }
}
