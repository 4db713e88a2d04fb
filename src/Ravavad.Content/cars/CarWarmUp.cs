using Ravavad.Content.Fleet;
using Ravavad.Content.Geometry;
using Ravavad.Content.Maps;
using Ravavad.Platform.Loop;
using Ravavad.Vehicle;

namespace Ravavad.Content.Cars;

/// <summary>
/// Once a process, while the first driving map is built behind the loading bar: one car of the
/// fleet drives for a few seconds of game time in a headless loop of its own, on flat ground,
/// full throttle with the steering swung from lock to lock. So the code of a car's first
/// seconds (placing it, the engine start and its sequence, the clutch, the first gear changes,
/// smoke and tyre marks, the dashboard, the drift score) is compiled and its types are loaded
/// before the player's car needs them; otherwise the first frames of a map are several times
/// as slow as the later ones. Nothing of it reaches the map or the player: the car has its own
/// loop, clock, world, random numbers and in-memory log, and no window or sound device mixes it.
/// </summary>
public static class CarWarmUp
{
    /// <summary>Steps of game time at the physics rate: long enough for the first up-shift and a slide.</summary>
    const int Frames = 150;
    const float Dt = 0.02f;

    static int done;

    /// <summary>What the warm-up car went through: the engine state at the end, the highest gear reached (0 first), and whether a wheel slid.</summary>
    internal readonly record struct Course(int EngineState, int HighestGear, bool Slid);

    /// <summary>Runs the warm-up unless this process has run it already (also when it failed).</summary>
    public static void Once()
    {
        if (Interlocked.Exchange(ref done, 1) != 0) return;
        try { Drive(); }
        catch (Exception)
        {
            // A car that cannot be built or driven here will say so where the map places it; a
            // warm-up that fails leaves only the first frames slower.
        }
    }

    /// <summary>Builds the private car and drives it; what it went through, for the tests.</summary>
    internal static Course Drive()
    {
        using var host = new HeadlessHost();
        PlayerCarController? car = null;
        host.Load(scene =>
        {
            FlatGround.Create(scene, 400f, 50f).Layer = GameLayers.Ground;
            var entry = FleetData.All[0];
            var root = scene.Instantiate(PlayerCars.Template(0, new RaceLinks()),
                new Vector3(0f, entry.Dimensions.OriginHeight + 0.02f, 0f), Quaternion.Identity);
            car = root.GetComponent<PlayerCarController>();
        }, "Warm-up");
        if (car is not { gasPedal: { } gas, rightButton: { } right, leftButton: { } left }) return default;
        foreach (var pedal in (ReadOnlySpan<Mybutton>)[gas, right, left])
        {
            pedal.sensitivity = 0f;
            pedal.dampenPress = 0f;
        }
        gas.isPressed = true;
        gas.dampenPress = 1f;
        int gear = 0;
        bool slid = false;
        for (int i = 0; i < Frames; i++)
        {
            // A second straight for the engine start and the first gear, then lock to lock.
            bool turning = i >= 50;
            right.isPressed = turning && i / 25 % 2 == 0;
            left.isPressed = turning && !right.isPressed;
            right.dampenPress = right.isPressed ? 1f : 0f;
            left.dampenPress = left.isPressed ? 1f : 0f;
            host.Step(1, Dt);
            gear = Math.Max(gear, car.currentGear);
            var smoke = car.playerWheelParticles;
            slid |= smoke.PlayerRRWheel is { IsEmitting: true } || smoke.PlayerRLWheel is { IsEmitting: true };
        }
        return new Course(car.isEngineRunning, gear, slid);
    }
}
