using Ravavad.Content.Fleet;
using Ravavad.Content.Geometry;
using Ravavad.Content.Maps;
using Ravavad.Platform.Loop;
using Ravavad.Vehicle;

namespace Ravavad.Content.Cars;

/// <summary>
/// Once a process, while the first driving map is built behind the loading bar: one car of the
/// fleet and the fleet's motorcycle drive side by side for a few seconds of game time in a
/// headless loop of their own, on flat ground, full throttle with the steering swung from lock
/// to lock. So the code of a vehicle's first seconds (placing it, the engine start and its
/// sequence, the clutch, the first gear changes, the motorcycle's lean and steering, smoke and
/// tyre marks, the dashboard, the drift score) is compiled and its types are loaded before the
/// player's car or motorcycle needs them; otherwise the first frames of a map are several times
/// as slow as the later ones. Nothing of it reaches the map or the player: the vehicles have
/// their own loop, clock, world, random numbers and in-memory log, and no window or sound
/// device mixes it.
/// </summary>
public static class CarWarmUp
{
    /// <summary>Steps of game time at the physics rate: long enough for the first up-shift and a slide.</summary>
    const int Frames = 150;
    const float Dt = 0.02f;

    static int done;

    /// <summary>
    /// What the warm-up vehicles went through: the car's engine state at the end, the highest
    /// gear it reached (0 first), whether one of its wheels slid; the motorcycle's top speed
    /// (m/s) and largest steer angle of its front wheel (degrees).
    /// </summary>
    internal readonly record struct Course(int EngineState, int HighestGear, bool Slid, float BikeTopSpeed, float BikeSteer);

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

    /// <summary>Builds the private car and motorcycle and drives them; what they went through, for the tests.</summary>
    internal static Course Drive()
    {
        using var host = new HeadlessHost();
        PlayerCarController? car = null;
        PlayerMotorcycleController? bike = null;
        host.Load(scene =>
        {
            FlatGround.Create(scene, 400f, 50f).Layer = GameLayers.Ground;
            var links = new RaceLinks();
            car = Place(scene, links, 0, 0f).GetComponent<PlayerCarController>();
            // 60 m aside: the two never meet in these seconds, however they slide.
            int motorcycle = MotorcycleIndex();
            if (motorcycle >= 0) bike = Place(scene, links, motorcycle, 60f).GetComponent<PlayerMotorcycleController>();
        }, "Warm-up");
        if (car is not { gasPedal: { } gas, rightButton: { } right, leftButton: { } left }) return default;
        Mybutton[] pedals = bike is { gasPedal: { } bikeGas, rightButton: { } bikeRight, leftButton: { } bikeLeft }
            ? [gas, right, left, bikeGas, bikeRight, bikeLeft]
            : [gas, right, left];
        foreach (var pedal in pedals)
        {
            pedal.sensitivity = 0f;
            pedal.dampenPress = 0f;
        }
        int gear = 0;
        bool slid = false;
        float bikeSpeed = 0f, bikeSteer = 0f;
        for (int i = 0; i < Frames; i++)
        {
            // A second straight for the engine start and the first gear, then lock to lock.
            bool turning = i >= 50;
            bool toRight = turning && i / 25 % 2 == 0;
            for (int p = 0; p < pedals.Length; p += 3)
            {
                Hold(pedals[p], true);
                Hold(pedals[p + 1], toRight);
                Hold(pedals[p + 2], turning && !toRight);
            }
            host.Step(1, Dt);
            gear = Math.Max(gear, car.currentGear);
            var smoke = car.playerWheelParticles;
            slid |= smoke.PlayerRRWheel is { IsEmitting: true } || smoke.PlayerRLWheel is { IsEmitting: true };
            if (bike is { playerRB: { } bikeBody, playerColliders.FrontWheel: { } front })
            {
                bikeSpeed = MathF.Max(bikeSpeed, bikeBody.Velocity.Length());
                bikeSteer = MathF.Max(bikeSteer, MathF.Abs(front.steerAngle));
            }
        }
        return new Course(car.isEngineRunning, gear, slid, bikeSpeed, bikeSteer);
    }

    static Entity Place(Scene scene, RaceLinks links, int index, float x)
    {
        var entry = FleetData.All[index];
        return scene.Instantiate(PlayerCars.Template(index, links),
            new Vector3(x, entry.Dimensions.OriginHeight + 0.02f, 0f), Quaternion.Identity);
    }

    /// <summary>The fleet's first motorcycle, or -1 when it has none.</summary>
    static int MotorcycleIndex()
    {
        for (int i = 0; i < PlayerCars.Count && i < FleetData.All.Count; i++)
            if (FleetData.All[i].IsMotorcycle) return i;
        return -1;
    }

    static void Hold(Mybutton pedal, bool pressed)
    {
        pedal.isPressed = pressed;
        pedal.dampenPress = pressed ? 1f : 0f;
    }
}
