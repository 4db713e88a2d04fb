using Ravavad.Content;
using Ravavad.Content.Maps;
using Ravavad.Platform.Input;
using Ravavad.Run;

namespace Ravavad.Tests.Run;

/// <summary>
/// The same scripted drive, run twice in one process, goes the same way to the last bit: nothing
/// of the first run (the process's vehicle warm-up, statics shared between worlds, the ids the
/// physics hands out) may steer the second.
/// </summary>
public class RepeatableDriveTests
{
    [Fact]
    public void TheAirportDriveIntoTheAiCarGoesTheSameWayTwice()
    {
        var first = Drive();
        Assert.Equal(first, Drive());
    }

    /// <summary>Full throttle off the start, then full right lock into the AI car's side: the player's pose every frame.</summary>
    static List<string> Drive()
    {
        using var host = new HeadlessHost();
        host.Load(BuildList.Scenes, BuildList.IndexOf(MapScenes.AirportMap));
        host.Step(2);
        var drifts = new List<DriftManager>();
        host.Scene!.FindAll(drifts, includeInactive: false);
        var body = drifts[0].playerRB!;
        var poses = new List<string>();
        host.Loop.Input.SetKey(KeyCode.W, true);
        for (int i = 0; i < 420; i++)
        {
            if (i == 240) host.Loop.Input.SetKey(KeyCode.D, true);
            host.Step();
            var p = body.Entity.Position;
            var q = body.Entity.Rotation;
            poses.Add(FormattableString.Invariant($"{i}: {p.X:R} {p.Y:R} {p.Z:R} {q.X:R} {q.Y:R} {q.Z:R} {q.W:R}"));
        }
        return poses;
    }
}
