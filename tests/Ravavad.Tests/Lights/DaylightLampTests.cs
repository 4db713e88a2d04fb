using System.Numerics;
using Ravavad.Content.Fleet;
using Ravavad.Content.Maps;
using Ravavad.Platform.Render;

namespace Ravavad.Tests.Lights;

/// <summary>
/// A car's lamps (beacons and headlamps) are drowned by daylight: none of their light is left
/// under the full sun of a day map, some at sunrise, all of it at night; the sun and sky are
/// taken as each map's lighting sets them.
/// </summary>
public class DaylightLampTests
{
    [Theory]
    [InlineData(MapLight.Day, 0f, 0f)]
    [InlineData(MapLight.Sunrise, 0.3f, 0.8f)]
    [InlineData(MapLight.Night, 1f, 1f)]
    public void TheShareOfACarLampLeftFollowsTheTimeOfDay(MapLight time, float least, float most)
    {
        using var host = new HeadlessHost();
        var scene = host.Load(s => MapKit.Light(s, time, 30f));
        var world = scene.Service<RenderWorld>();
        Light? sun = null;
        foreach (var l in world.Lights) if (l.Kind == LightKind.Directional) sun = l;
        Assert.NotNull(sun);
        var ambient = world.Settings.AmbientColor;
        float share = Light.DaylightShare(new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity, sun.Entity.Forward,
            new Vector3(ambient.R, ambient.G, ambient.B));
        Assert.InRange(share, least, most);
    }

    [Fact]
    public void EveryLampOfAPoliceCarFadesInDaylight()
    {
        var entry = FleetData.All.First(e => e.Beacon == BeaconPattern.Sirens);
        var model = CarModelBuilder.Build(entry);
        var lights = new List<Light>();
        model.Root.GetComponentsInChildren(lights, includeInactive: true);
        var beacons = model.Beacons!;
        var lamps = lights.Where(l => l.Kind == LightKind.Point).Select(l => l.Entity).ToList();
        Assert.Contains(beacons.redlight!, lamps);
        Assert.Contains(beacons.bluelight!, lamps);
        Assert.Contains(model.HeadlightLeft, lamps);
        Assert.All(lights, l => Assert.True(l.FadesInDaylight, l.Entity.Name + " is not drowned by daylight"));
    }
}
