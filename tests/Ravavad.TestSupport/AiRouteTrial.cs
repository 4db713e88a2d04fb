using System.Numerics;
using Ravavad.AI;
using Ravavad.Content;
using Ravavad.Content.Maps;
using Ravavad.Platform.Core;
using Ravavad.Platform.Loop;
using Ravavad.Platform.Physics;
using Ravavad.Vehicle;

namespace Ravavad.TestSupport;

/// <summary>What one AI car did on its route: how far it got, how long it took, and how it drove.</summary>
public sealed record AiLoopResult(
    string Scene, string Car, bool Completed, float Seconds, int WaypointsPassed, int WaypointCount,
    Vector3 Position, float MaxOffRoadSeconds, float ZoneSpeedRatio, int Rollovers, int ZoneFrames)
{
    public override string ToString() =>
        $"{Car} on {Scene}: {(Completed ? "completed the loop" : "did not complete the loop")} in {Seconds:0.0} s, " +
        $"passed {WaypointsPassed} of {WaypointCount} waypoints, now at {Position}; longest off road {MaxOffRoadSeconds:0.00} s, " +
        $"mean speed in braking zones {ZoneSpeedRatio:0.00} of maximumSpeed over {ZoneFrames} frames, {Rollovers} rollovers";
}

/// <summary>
/// Watches the AI car of an open map drive its route, frame by frame, on the map's paved
/// surfaces: a loop is complete when the driver passes its last waypoint and aims at the first
/// again. A wheel counts as off the road while the point under it lies on no road or paved area
/// of the map; a rollover is the body tipping past 70 degrees.
/// </summary>
public sealed class AiRouteTrial
{
    readonly HeadlessHost host;
    readonly RoadNetwork roads;
    readonly WheelCollider[] wheels;
    readonly float[] offRoad = new float[4];

    /// <summary>How long each wheel (FR, FL, RR, RL) has been off the road until now.</summary>
    public ReadOnlySpan<float> OffRoadSeconds => offRoad;

    public Entity Car { get; }
    public AiCarController Driver { get; }
    public CarController Body { get; }

    public AiRouteTrial(HeadlessHost host, Entity car)
    {
        this.host = host;
        Car = car;
        Driver = car.GetComponent<AiCarController>() ?? throw new ArgumentException($"'{car.Path}' has no waypoint driver", nameof(car));
        Body = car.GetComponent<CarController>() ?? throw new ArgumentException($"'{car.Path}' has no AI car body", nameof(car));
        var c = Body.colliders;
        wheels = [c.FRWheel!, c.FLWheel!, c.RRWheel!, c.RLWheel!];
        roads = MapScenes.RoadsOf(host.Scene!.Name);
    }

    /// <summary>Opens a map of the game's build list and returns the trial of the AI car it placed on its first frame.</summary>
    public static AiRouteTrial Open(HeadlessHost host, string sceneName, int? carChoice = null)
    {
        int index = BuildList.IndexOf(sceneName);
        if (index < 0) throw new ArgumentException($"'{sceneName}' is not in the build list", nameof(sceneName));
        host.Load(BuildList.Scenes, index);
        var manager = host.Scene!.Find(AiTraffic.ManagerName)?.GetComponent<AIGameManager>()
            ?? throw new InvalidOperationException($"'{sceneName}' has no AI game manager");
        if (carChoice is int choice)
        {
            // Only this one template: the draw of a one-template list is certain.
            manager.cars = [manager.cars![choice]];
        }
        host.Step(1);
        var list = new List<AiCarController>();
        host.Scene.FindAll(list);
        if (list.Count != 1) throw new InvalidOperationException($"'{sceneName}' placed {list.Count} AI cars, not one");
        return new AiRouteTrial(host, list[0].Entity);
    }

    /// <summary>Drives frames of dt until the loop is complete or the game time runs out.</summary>
    public AiLoopResult RunLoop(float maxSeconds, float dt = 1f / 60f, Action<float>? everyFrame = null)
    {
        var route = Driver.waypointContainer!.waypoints;
        int count = route.Count;
        int passed = 0, rollovers = 0, zoneFrames = 0;
        float seconds = 0, maxOff = 0, zoneSpeed = 0;
        bool completed = false, tipped = false;
        int previous = Driver.currentWaypoint;
        Array.Clear(offRoad);
        while (seconds < maxSeconds)
        {
            host.Step(1, dt);
            seconds += dt;
            int now = Driver.currentWaypoint;
            if (now != previous)
            {
                passed++;
                if (now == 0 && previous == count - 1 && passed >= count) { completed = true; break; }
                previous = now;
            }
            for (int w = 0; w < 4; w++)
            {
                wheels[w].GetWorldPose(out var at, out _);
                bool onRoad = roads.TrySurfaceHeight(at, out float height) && at.Y - height < wheels[w].radius + 1.5f;
                offRoad[w] = onRoad ? 0 : offRoad[w] + dt;
                maxOff = MathF.Max(maxOff, offRoad[w]);
            }
            bool overNow = Car.Up.Y < 0.34f;
            if (overNow && !tipped) rollovers++;
            tipped = overNow;
            if (Driver.isInsideBraking) { zoneFrames++; zoneSpeed += Body.speed; }
            everyFrame?.Invoke(seconds);
        }
        float ratio = zoneFrames == 0 ? 0 : zoneSpeed / zoneFrames / Driver.maximumSpeed;
        return new AiLoopResult(host.Scene!.Name, Car.Name, completed, seconds, passed, count, Car.Position, maxOff, ratio, rollovers, zoneFrames);
    }
}
