using Ravavad.Content.Maps;
using Ravavad.TestSupport;

namespace Ravavad.Tests.AI;

/// <summary>
/// The AI car drives its whole route on every map that has one, on the real map with the
/// player's car parked at its start: it passes every waypoint in order and comes back to the
/// first, no wheel leaves the road for more than a second, it never rolls over, and inside the
/// braking zones it holds about half of its maximum speed. Each map drives another of the AI
/// cars, so every body of the AI fleet drives a loop. The loops cross the finish lines, which take
/// no notice of an AI car.
/// </summary>
public class AiRouteLoopTests
{
    [Theory]
    [InlineData(MapScenes.AirportMap, 0)]
    [InlineData(MapScenes.VararSunriseDH, 1)]
    [InlineData(MapScenes.VararNightDH, 2)]
    [InlineData(MapScenes.VararSunriseUH, 3)]
    [InlineData(MapScenes.VararNightUH, 0)]
    public void TheAiCarDrivesAFullLoopOnTheRoad(string map, int car)
    {
        using var host = new HeadlessHost();
        var trial = AiRouteTrial.Open(host, map, car);
        var r = trial.RunLoop(maxSeconds: 1500f);
        Assert.True(r.Completed, r.ToString());
        Assert.True(r.MaxOffRoadSeconds <= 1f, r.ToString());
        Assert.True(r.Rollovers == 0, r.ToString());
        Assert.True(r.ZoneSpeedRatio is > 0.35f and < 0.7f, r.ToString());
        // The loop crosses the map's finish line: an AI car carries no car tag, so the run goes on.
        Assert.Equal(1f, host.Time.TimeScale);
    }
}
