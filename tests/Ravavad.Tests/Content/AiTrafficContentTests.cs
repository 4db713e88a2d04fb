/*
 * Checks the computer-driven traffic of the maps from two sides. Loaded maps must hold a route,
 * braking zones and one manager, whose car templates are created here one by one and inspected for
 * the parts that driving needs. The start poses are compared without loading a scene, between the
 * content's table and the manager's own. The mall is the map that must have neither manager nor
 * drivers.
 */
using Ravavad.AI;
using Ravavad.Content;
using Ravavad.Content.Fleet;
using Ravavad.Content.Maps;
using Ravavad.Platform.Audio;
using Ravavad.Platform.Physics;
using Ravavad.Vehicle;

namespace Ravavad.Tests.Content;

public class AiTrafficContentTests
{
    [Theory]
    [InlineData(MapScenes.AirportMap)]
    [InlineData(MapScenes.VararSunriseDH)]
    [InlineData(MapScenes.VararNightUH)]
    public void AMapHoldsItsRouteZonesAndFourAiCarsOfDifferentBodiesThatDriveIt(string map)
    {
        using var host = new HeadlessHost();
        var scene = host.Load(BuildList.Scenes, BuildList.IndexOf(map));
        var route = scene.Find(AiTraffic.RouteName)!.GetComponent<WaypointContainer>()!;
        Assert.True(route.waypoints.Count > 10);
        var zones = scene.Find(AiTraffic.BrakingZonesName)!.Children;
        Assert.NotEmpty(zones);
        Assert.All(zones, z => Assert.NotNull(z.GetComponent<BrakingZone>()));

        var managers = new List<AIGameManager>();
        scene.FindAll(managers);
        // Assert.Single both demands exactly one manager in the scene and returns it.
        var cars = Assert.Single(managers).cars!;
        Assert.True(cars.Count >= 4);
        var bodies = new HashSet<BodyType>();
        foreach (var template in cars)
        {
            var car = template!.Create();
            var driver = car.GetComponent<AiCarController>()!;
            // The created car must refer to the very route object in the loaded scene; an equal
            // copy would fail.
            Assert.Same(route, driver.waypointContainer);
            Assert.True(driver.waypointRange > 0f);
            Assert.NotNull(car.GetComponent<CarController>());
            Assert.NotNull(car.GetComponent<EngineAudio>());
            Assert.NotNull(car.GetComponent<RigidBody>());
            // The body collider sits with the driver, so that braking zones find it; no collider
            // carries a car tag, so finish lines and achievement zones ignore the AI car.
            Assert.Contains(car.Components, c => c is BoxCollider { IsTrigger: false });
            var colliders = new List<BoxCollider>();
            car.GetComponentsInChildren(colliders, includeInactive: true);
            Assert.All(colliders, c => Assert.Equal("", c.Entity.Tag));
            Assert.Equal("", car.Tag);
            // The entity's name is the link back to the fleet entry: "AI " and then the entry's
            // key. First throws if no entry matches, so a renamed car fails here.
            bodies.Add(FleetData.All.First(e => car.Name == "AI " + e.Key).Body);
        }
        // The set keeps one of each body, so the counts agree only when no two cars share one:
        // four cars with two alike would give 3 against 4.
        Assert.Equal(cars.Count, bodies.Count);
    }

    [Theory]
    [InlineData(MapScenes.RavavadMallMap)]
    [InlineData(MapScenes.AirportMap)]
    [InlineData(MapScenes.VararSunriseDH)]
    [InlineData(MapScenes.VararNightDH)]
    [InlineData(MapScenes.VararSunriseUH)]
    [InlineData(MapScenes.VararNightUH)]
    public void TheRoutesStartWhereTheManagerPlacesTheAiCar(string map)
    {
        // The maps lay their routes out from the content's AI poses; the manager keeps its own table.
        var content = StartPoses.AiForScene(map);
        bool placed = AIGameManager.TryPoseFor(map, out var position, out var rotation);
        // Both tables must agree on whether the map has an AI pose at all. When neither has one,
        // the test ends at the next line, as there is nothing to compare.
        Assert.Equal(content.HasValue, placed);
        if (content is not { } pose) return;
        Assert.Equal(pose.Position, position);
        Assert.Equal(pose.Rotation, rotation);
    }

    [Fact]
    public void TheMallHasNoAiTraffic()
    {
        using var host = new HeadlessHost();
        var scene = host.Load(BuildList.Scenes, BuildList.IndexOf(MapScenes.RavavadMallMap));
        // The frames give start-up code its chance to run, so a manager or driver created in them
        // would be found too.
        host.Step(5);
        var managers = new List<AIGameManager>();
        scene.FindAll(managers);
        Assert.Empty(managers);
        var drivers = new List<AiCarController>();
        scene.FindAll(drivers);
        Assert.Empty(drivers);
    }
}
