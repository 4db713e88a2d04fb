/*
 * Checks which scenes receive an AI car, at what pose, and how its template is drawn. Each test
 * loads a scene that has a map's name but holds only the manager, steps it one frame, and then
 * looks for root entities built from the numbered templates. Since each template names its entity
 * after its own position in the list, a placed car can be matched to the index the manager drew.
 */
using Ravavad.AI;

namespace Ravavad.Tests.AI;

public class AIGameManagerTests
{
    /// <summary>
    /// The seed goes to the host, so a test can vary the draw by varying the seed. The caller owns
    /// the returned host and must dispose it.
    /// </summary>
    static (HeadlessHost host, AIGameManager manager) Scene(string name, int count, int seed = 12345)
    {
        var host = new HeadlessHost(seed);
        var cars = new List<ITemplate?>();
        for (int c = 0; c < count; c++)
        {
            // A for loop shares one variable among its lambdas; without this copy, every template
            // would build an entity named after the final count.
            int n = c;
            cars.Add(new BuilderTemplate("AI" + n, () => new Entity("AI" + n)));
        }
        AIGameManager manager = null!;
        host.Load(s => manager = s.CreateEntity("AI Game Manager").Add(new AIGameManager { cars = cars }), name);
        host.Step();
        return (host, manager);
    }

    static List<Entity> Placed(HeadlessHost host)
    {
        var found = new List<Entity>();
        // The manager's own entity also starts with "AI", so it has to be left out by name.
        foreach (var root in host.Scene!.Roots) if (root.Name.StartsWith("AI", StringComparison.Ordinal) && root.Name != "AI Game Manager") found.Add(root);
        return found;
    }

    [Theory]
    [InlineData("AirportMap", -424f, 4.58f, 155f, 0f, -90f, 0f)]
    [InlineData("VararSunriseDH", -3083f, 315f, -2557f, 4f, 4f, 0f)]
    [InlineData("VararNightDH", -3083f, 315f, -2557f, 4f, 4f, 0f)]
    [InlineData("VararSunriseUH", -20f, -1.759f, -20f, 0f, -125f, 0f)]
    [InlineData("VararNightUH", -20f, -1.759f, -20f, 0f, -125f, 0f)]
    public void OneAiCarStartsAtTheMapsAiPose(string map, float x, float y, float z, float rx, float ry, float rz)
    {
        var (host, manager) = Scene(map, 4);
        using var _ = host;
        var placed = Assert.Single(Placed(host));
        Assert.Equal("AI" + manager.index, placed.Name);
        Assert.Same(host.Scene, manager.sceneName);
        Assert.True(Vector3.Distance(new Vector3(x, y, z), placed.Position) < 1e-3f, $"placed at {placed.Position}");
        Assert.True(Rotations.AngleBetween(Euler.ToQuaternion(new Vector3(rx, ry, rz)), placed.Rotation) < 0.01f);
        // Ten further frames must not place a second car.
        host.Step(10);
        Assert.Single(Placed(host));
    }

    [Theory]
    [InlineData("RavavadMallMap")]
    [InlineData("MainMenu")]
    [InlineData("airportmap")]
    public void OtherScenesGetNoAiCar(string name)
    {
        var (host, _) = Scene(name, 4);
        using var _h = host;
        Assert.Empty(Placed(host));
    }

    [Fact]
    public void OneTemplateIsAlwaysPlacedAndAnEmptyListPlacesNoneWithAFault()
    {
        for (int seed = 0; seed < 20; seed++)
        {
            var (host, manager) = Scene("AirportMap", 1, seed);
            using var _ = host;
            Assert.Equal("AI0", Assert.Single(Placed(host)).Name);
        }
        var (empty, _) = Scene("AirportMap", 0);
        using var _e = empty;
        Assert.Empty(Placed(empty));
        Assert.Contains(empty.Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("no AI car"));
    }

    [Fact]
    public void TheDrawIsUniformOverTheTemplates()
    {
        var counts = new int[4];
        const int loads = 800;
        for (int seed = 0; seed < loads; seed++)
        {
            // Disposed at the end of each pass, so the 800 hosts don't pile up.
            var (host, manager) = Scene("VararNightUH", 4, seed);
            using var _ = host;
            counts[manager.index]++;
        }
        // 200 expected each; four standard deviations is about 49.
        foreach (int c in counts) Assert.InRange(c, 150, 250);
    }
}
