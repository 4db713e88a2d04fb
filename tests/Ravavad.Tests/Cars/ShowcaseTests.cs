/*
 * Loads the showcase scene, runs a few frames and checks what a viewer would see. The line-up
 * gives fleet indices, these give the entries, and each entry's key finds its car among the
 * scene's roots, so a key must name exactly one root. Every car is then projected through the
 * camera, measured against the cars before it, and its beacon lenses are compared with its entry.
 */
using Ravavad.Content.Fleet;
using Ravavad.Content.Showcase;
using Ravavad.Platform.Render;

namespace Ravavad.Tests.Cars;

public class ShowcaseTests
{
    /// <summary>
    /// The showcase stands eight vehicles of eight kinds on its floor, under a sun, within its
    /// camera's view and clear of one another, the emergency vehicles with their beacons lit.
    /// </summary>
    [Fact]
    public void TheShowcaseStandsEightKindsOfVehicleInViewWithTheBeaconsLit()
    {
        using var host = new HeadlessHost();
        var scene = host.Load([CarShowcase.Scene]);
        // Beacon lenses are dark when built, so frames must pass before the lamps are checked.
        host.Step(5);
        Assert.Equal("Showcase", scene.Name);
        var entries = CarShowcase.LineUp.Select(l => FleetData.All[l.index]).ToList();
        Assert.Equal(8, entries.Select(e => e.Body).Distinct().Count());
        Assert.Contains(entries, e => e.Beacon != BeaconPattern.None && e.Livery == Livery.Police);
        Assert.Contains(entries, e => e.Beacon != BeaconPattern.None && e.Livery == Livery.Medical);

        var camera = scene.Roots.Single(r => r.GetComponent<Camera>() != null).GetComponent<Camera>()!;
        var viewProjection = camera.WorldToCameraMatrix * camera.ProjectionMatrix;
        var cars = entries.Select(e => scene.Roots.Single(r => r.Name == e.Key)).ToList();
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            // W must be positive, because a point behind the camera can divide to a fair-looking
            // value: -8.5 / -10 is 0.85, just like 8.5 / 10. The limit of 0.9 keeps the car's
            // origin off the picture's edge, which lies at 1.
            var clip = Vector4.Transform(new Vector4(car.Position, 1f), viewProjection);
            Assert.True(clip.W > 0 && MathF.Abs(clip.X / clip.W) < 0.9f && MathF.Abs(clip.Y / clip.W) < 0.9f, $"{car.Name} is out of the picture");
            float half = FleetData.All[CarShowcase.LineUp[i].index].Dimensions.Width / 2f;
            for (int j = 0; j < i; j++)
            {
                // Height is dropped because origins stand at different heights. Cars 1.8 m and 2 m
                // wide need more than 1.9 m between their centres.
                float apart = Vector3.Distance(car.Position with { Y = 0f }, cars[j].Position with { Y = 0f });
                Assert.True(apart > half + FleetData.All[CarShowcase.LineUp[j].index].Dimensions.Width / 2f, $"{car.Name} stands in {cars[j].Name}");
            }
            var lenses = BeaconLenses(car);
            // All is true on an empty list, so the count is needed to fail a beacon car that has
            // no lenses.
            Assert.Equal(entries[i].Beacon != BeaconPattern.None, lenses.Count > 0 && lenses.All(m => m.IsKeywordEnabled(Material.EmissionKeyword)));
        }
        Assert.Contains(scene.Roots, r => r.GetComponent<Light>() is { Kind: LightKind.Directional });
        Assert.DoesNotContain(host.Log.Recent, e => e.Level == LogLevel.Error);
    }

    /// <summary>The materials of a model's beacon lenses (its parts named "Beacon ...").</summary>
    static List<Material> BeaconLenses(Entity car)
    {
        var renderers = new List<MeshRenderer>();
        car.GetComponentsInChildren(renderers, includeInactive: true);
        return renderers.Where(r => r.Entity.Name.StartsWith("Beacon ", StringComparison.Ordinal)).Select(r => r.Material!).Distinct().ToList();
    }
}
