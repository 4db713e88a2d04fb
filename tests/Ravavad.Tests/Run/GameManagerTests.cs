/*
 * Checks where Game_Manager places the chosen car, given the scene name and the carIndex
 * preference. Map builds a host with that preference, loads one scene holding the manager and
 * steps it once; PlacedCar then finds the result by its name among the scene's roots. The cases
 * cover the poses of each map, rows shared between cars or maps, unknown scene names and indices
 * without a template. Each test disposes the host that Map returns.
 */
using Ravavad.Run;

namespace Ravavad.Tests.Run;

public class GameManagerTests
{
    /// <summary>Opens a scene of the given name holding a bootstrap with templates "Car0".."Car{count-1}".</summary>
    static (HeadlessHost host, Game_Manager manager) Map(string sceneName, int? carIndex, int count = 50, int emptySlot = -1)
    {
        var host = new HeadlessHost();
        // Stored before the load so that the manager finds it. A null carIndex leaves the
        // preference unset, as for a player who never chose a car.
        if (carIndex is int i) host.Preferences.SetInt("carIndex", i);
        var cars = new List<ITemplate?>();
        for (int c = 0; c < count; c++)
        {
            // The builder runs after the loop, and a for variable is shared by its closures;
            // capturing c itself would name every car "Car50" when count is 50.
            int n = c;
            // The default emptySlot of -1 matches no c, so every slot gets a template.
            cars.Add(c == emptySlot ? null : new BuilderTemplate("Car" + n, () => new Entity("Car" + n)));
        }
        Game_Manager manager = null!;
        host.Load(s => manager = s.CreateEntity("GameManager").Add(new Game_Manager { cars = cars }), sceneName);
        host.Step();
        return (host, manager);
    }

    /// <summary>
    /// Returns the first root whose name starts with "Car", or null if nothing was placed. The
    /// "GameManager" entity does not match, and a car placed under a parent would be missed.
    /// </summary>
    static Entity? PlacedCar(HeadlessHost host)
    {
        foreach (var root in host.Scene!.Roots) if (root.Name.StartsWith("Car", StringComparison.Ordinal)) return root;
        return null;
    }

    [Theory]
    [InlineData("AirportMap", 10, 114f, 3.9f, 152f, 0f, -90f, 0f)]           // car 10 starts elsewhere on the airport
    [InlineData("AirportMap", 6, -420f, 5.6f, 151f, 0f, -90f, 0f)]
    [InlineData("AirportMap", 45, -420f, 4.4f, 151f, 0f, -90f, 0f)]
    [InlineData("RavavadMallMap", 21, 14.55097f, -57.64f, 55.85901f, 0f, 0f, 0f)]
    [InlineData("RavavadMallMap", 37, 11f, -57.2f, 60f, 0f, 0f, 0f)]
    [InlineData("RavavadMallMap", 38, 11f, -56.67f, 60f, 0f, 0f, 0f)]
    [InlineData("RavavadMallMap", 40, 20f, -58f, 60f, 0f, 0f, 0f)]
    [InlineData("VararSunriseDH", 10, -3081.57f, 316.454f, -2586.991f, 4.618f, 5.244f, 0.021f)]
    [InlineData("VararNightDH", 21, -3076.771f, 313.309f, -2535.662f, 4.032f, 11.713f, 0.318f)]
    [InlineData("VararNightDH", 39, -3079f, 316.43f, -2563.472f, 4.4f, 4f, 0f)]
    [InlineData("VararSunriseUH", 6, -21f, -0.7f, -15.5f, -0.7f, -127.3f, 0f)]
    [InlineData("VararNightUH", 36, -21.75f, -1.1f, -15.96f, 0f, -126.8f, 0f)]
    [InlineData("VararNightUH", 49, -21.75f, -1.73f, -15.96f, 0f, -126.8f, 0f)]
    [InlineData("VararSunriseDH", null, -3079f, 315.3f, -2563.472f, 4f, 4f, 0f)] // never chosen: car 0, the last row
    public void TheChosenCarStartsAtItsMapsPose(string scene, int? carIndex, float x, float y, float z, float rx, float ry, float rz)
    {
        var (host, manager) = Map(scene, carIndex);
        using var _ = host;
        int expectedIndex = carIndex ?? 0;
        var car = PlacedCar(host);
        Assert.NotNull(car);
        Assert.Equal("Car" + expectedIndex, car.Name);
        Assert.Null(car.Parent);
        Assert.Equal(expectedIndex, manager.index);
        Assert.Equal(scene, manager.sceneName!.Name);
        // Near x = -3081.57 neighbouring floats are about 0.00024 apart, so there this tolerance
        // accepts only the very same float.
        Assert.True(Vector3.Distance(new Vector3(x, y, z), car.Position) < 1e-4f, $"placed at {car.Position}");
        // Compares the turn between the two rotations, because different Euler angles can describe
        // one pose: -90 and 270 degrees about y are equal.
        float off = Rotations.AngleBetween(Euler.ToQuaternion(rx, ry, rz), car.Rotation);
        Assert.True(off < 0.01f, $"rotation {car.EulerAngles} is {off} degrees off");
    }

    [Theory]
    [InlineData("RavavadMallMap")]
    [InlineData("AirportMap")]
    [InlineData("VararSunriseDH")]
    [InlineData("VararSunriseUH")]
    public void CarsFortyToFortyNineShareTheLastRow(string scene)
    {
        Vector3? pose = null;
        for (int car = 40; car <= 49; car++)
        {
            var (host, _) = Map(scene, car);
            using var __ = host;
            var placed = PlacedCar(host)!.Position;
            // Car 40 sets the pose, and cars 41 to 49 must match it exactly.
            pose ??= placed;
            Assert.Equal(pose.Value, placed);
        }
        // Car 0 has no row of its own either and falls to the same last row.
        var (zero, _) = Map(scene, 0);
        using var ___ = zero;
        Assert.Equal(pose!.Value, PlacedCar(zero)!.Position);
    }

    [Theory]
    [InlineData("VararSunriseDH", "VararNightDH")]
    [InlineData("VararSunriseUH", "VararNightUH")]
    public void NightAndSunriseShareOneTable(string sunrise, string night)
    {
        // Mixes several indices with car 0, which takes the last row, so more than one row of the
        // table is compared.
        foreach (int car in new[] { 6, 10, 21, 36, 38, 0 })
        {
            var (a, _) = Map(sunrise, car);
            var (b, _) = Map(night, car);
            using var __ = a;
            using var ___ = b;
            Assert.Equal(PlacedCar(a)!.Position, PlacedCar(b)!.Position);
            Assert.Equal(PlacedCar(a)!.Rotation, PlacedCar(b)!.Rotation);
        }
    }

    /// <summary>
    /// The first two names differ from a known map only in case or by a trailing space, so the
    /// match must be exact.
    /// </summary>
    [Theory]
    [InlineData("airportmap")]
    [InlineData("AirportMap ")]
    [InlineData("Garage")]
    public void AnotherSceneNamePlacesNothingAndReadsNoIndex(string scene)
    {
        var (host, manager) = Map(scene, 10);
        using var _ = host;
        Assert.Null(PlacedCar(host));
        // The preference holds 10, so an index still at 0 shows that it was not read.
        Assert.Equal(0, manager.index);
        Assert.DoesNotContain(host.Log.Recent, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// With 50 templates the valid indices are 0 to 49, so 50 is the first one past the end and -1
    /// the first one before the start.
    /// </summary>
    [Theory]
    [InlineData(50, 50, -1)]
    [InlineData(-1, 50, -1)]
    [InlineData(7, 50, 7)]     // an empty slot
    [InlineData(0, 0, -1)]     // an empty list
    public void AnIndexWithoutATemplateLogsAndPlacesNothing(int carIndex, int count, int emptySlot)
    {
        var (host, manager) = Map("AirportMap", carIndex, count, emptySlot);
        using var _ = host;
        Assert.Null(PlacedCar(host));
        // The index keeps the unusable value as read; it is neither clamped nor reset to 0.
        Assert.Equal(carIndex, manager.index);
        Assert.True(host.Log.Contains("Game_Manager", LogLevel.Error));
        host.Step(3); // the scene runs on
        Assert.Equal("AirportMap", host.Scenes.ActiveSceneName);
    }
}
