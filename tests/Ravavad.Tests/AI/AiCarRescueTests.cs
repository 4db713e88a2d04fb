using Ravavad.AI;
using Ravavad.Content;
using Ravavad.Content.Cars;
using Ravavad.Content.Maps;
using Ravavad.Platform.Physics;

namespace Ravavad.Tests.AI;

/// <summary>An AI car knocked out of the run (rolled onto its roof, out of the world, or pushed off the road where it sticks) is put back on the road and laps on.</summary>
public class AiCarRescueTests
{
    public static TheoryData<string, string> Mishaps() => new()
    {
        { MapScenes.AirportMap, "roof" },
        { MapScenes.AirportMap, "below the floor" },
        { MapScenes.VararSunriseDH, "roof" },
        { MapScenes.VararSunriseDH, "beyond the rail" },   // pinned against it
        { MapScenes.VararSunriseUH, "beyond the rail" },   // lodged on the slope
    };

    [Theory]
    [MemberData(nameof(Mishaps))]
    public void AnAiCarKnockedOutOfTheRunComesBackOnTheRoadAndLapsOn(string map, string mishap)
    {
        using var host = new HeadlessHost();
        host.Load(BuildList.Scenes, BuildList.IndexOf(map));
        host.Step(2);
        var drivers = new List<AiCarController>();
        host.Scene!.FindAll(drivers);
        var ai = Assert.Single(drivers);
        host.StepSeconds(5f);

        var body = ai.Entity.GetComponent<RigidBody>()!;
        if (mishap == "roof")
        {
            body.Position += new Vector3(0f, 1.5f, 0f);
            body.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        }
        else if (mishap == "below the floor") body.Position -= new Vector3(0f, 2000f, 0f);
        else
        {
            // Pushed sideways off the mountain road, over its rail, onto the ground there.
            var aside = body.Position + ai.Entity.Right * 9f;
            Assert.True(PhysicsWorld.For(host.Scene).Raycast(aside + new Vector3(0f, 200f, 0f), -Vector3.UnitY, out var ground, 1000f, GameLayers.GroundMask));
            body.Position = ground.Point + new Vector3(0f, 1.2f, 0f);
        }
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;

        host.StepSeconds(mishap == "beyond the rail" ? 2f * AiCars.StrandedSeconds : 6f);
        Assert.True(ai.Entity.Up.Y > 0.9f, $"the AI car still lies with its up axis at y = {ai.Entity.Up.Y:0.00}, at {ai.Entity.Position}");
        int waypoint = ai.currentWaypoint;
        var from = ai.Entity.Position;
        host.StepSeconds(20f);
        Assert.True(ai.currentWaypoint != waypoint && Vector3.Distance(from, ai.Entity.Position) > 50f,
            $"after its rescue the AI car went from {from} to {ai.Entity.Position}, waypoint {waypoint} to {ai.currentWaypoint}");
    }
}
