/*
 * Checks the moving parts of the menu scene: MenuCarRandom, which places a car from its template
 * list, and Rotate, which turns an entity in physics steps. Each test loads a small scene and
 * steps it.
 */
using Ravavad.Frontend;

namespace Ravavad.Tests.Frontend;

public class MenuDressingTests
{
    /// <summary>
    /// A list of one leaves the random choice a single outcome, so different seeds must give the
    /// same scene.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(12345)]
    public void WithOneTemplateTheMenuAlwaysShowsThatCarAtItsOwnPose(int seed)
    {
        using var host = new HeadlessHost(seed);
        var template = new BuilderTemplate("Menu Car", () => new Entity("Menu Car") { LocalPosition = new Vector3(1f, 0.2f, -3f) });
        host.Load(s => s.CreateEntity("Dressing").Add(new MenuCarRandom { randomCarList = [template] }));
        host.Step(2);
        var car = host.Scene!.Find("Menu Car");
        Assert.NotNull(car);
        Assert.Null(car!.Parent);
        Assert.Equal(new Vector3(1f, 0.2f, -3f), car.Position);
        Assert.Single(host.Scene.Roots, r => r.Name == "Menu Car");
    }

    [Fact]
    public void AnEmptyListIsLoggedAndNothingIsShown()
    {
        using var host = new HeadlessHost();
        host.Load(s => s.CreateEntity("Dressing").Add(new MenuCarRandom { randomCarList = [] }));
        host.Step(2);
        Assert.True(host.Log.Contains("no car templates", LogLevel.Error));
        // The one root left is the Dressing entity itself.
        Assert.Single(host.Scene!.Roots);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void TheTurntableTurnsClockwiseAtTwentyFiveDegreesASecondWhateverTheFrameRate(float dt)
    {
        using var host = new HeadlessHost();
        Entity table = null!;
        host.Load(s => { table = s.CreateEntity("Turntable"); table.Add(new Rotate()); });
        host.StepSeconds(3.6f, dt); // 180 physics steps: a quarter turn
        // 25 degrees a second for 3.6 s is 90 degrees, or 180 steps of 0.5. Summed frame times may
        // fall one step short or over, so the expected angle comes from the actual count.
        Assert.InRange(host.Time.PhysicsStepCount, 179, 181);
        float yaw = host.Time.PhysicsStepCount * 0.5f;
        var expected = new Vector3(MathF.Sin(yaw * MathF.PI / 180f), 0f, MathF.Cos(yaw * MathF.PI / 180f));
        Assert.True(Vector3.Distance(expected, table.Forward) < 1e-3f, $"forward {table.Forward}, expected {expected}");
        Assert.True(table.Forward.X > 0.99f); // +z turned towards +x: clockwise seen from above
    }
}
