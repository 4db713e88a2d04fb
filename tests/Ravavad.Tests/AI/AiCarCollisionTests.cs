/*
 * Drives an AI car along flat ground into the player's car parked 30 m ahead, and follows the gap
 * between their centres for twelve seconds. The gap shows whether the bodies overlapped, and the
 * final positions show that the AI car arrived and the parked car moved.
 */
using Ravavad.AI;
using Ravavad.Content.Cars;
using Ravavad.Content.Fleet;
using Ravavad.Content.Geometry;

namespace Ravavad.Tests.AI;

public class AiCarCollisionTests
{
    [Fact]
    public void AnAiCarDrivingIntoTheParkedPlayersCarPushesItAndNeverPassesThrough()
    {
        using var host = new HeadlessHost();
        var entry = FleetData.All[0];
        float height = entry.Dimensions.OriginHeight + 0.05f;
        Entity ai = null!, player = null!;
        host.Load(s =>
        {
            FlatGround.Create(s, size: 600f);
            var route = s.CreateEntity("Route");
            route.CreateChild("Far ahead").LocalPosition = new Vector3(0f, 0f, 250f);
            // Added after its child, because the container collects its waypoints on creation.
            var container = route.Add(new WaypointContainer());
            player = s.Instantiate(PlayerCars.Template(0, new RaceLinks()), new Vector3(0f, height, 30f), Quaternion.Identity);
            ai = s.Instantiate(new BuilderTemplate("AI", () => AiCars.Build(entry, container, new AiDriving(5f), headlights: false)),
                new Vector3(0f, height, 0f), Quaternion.Identity);
        });

        // Both cars are as long as the model; their centres never come closer than that.
        float closest = float.MaxValue;
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            host.Step(1, 1f / 60f);
            // The signed difference turns negative if the AI car gets past, so tunnelling between
            // two frames is caught too.
            closest = MathF.Min(closest, player.Position.Z - ai.Position.Z);
        }
        // A tenth of the length is allowed for contact overlap.
        Assert.True(closest > entry.Dimensions.Length * 0.9f, $"the AI car came within {closest:0.00} m of the player's car, centre to centre");
        Assert.True(player.Position.Z > 32f, $"the player's car stands at z = {player.Position.Z:0.00}: it was not pushed");
        Assert.True(ai.Position.Z > 20f, $"the AI car only reached z = {ai.Position.Z:0.00}");
    }
}
