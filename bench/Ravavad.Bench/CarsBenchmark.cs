using System.Diagnostics;
using System.Numerics;
using Ravavad.Content.Cars;
using Ravavad.Content.Fleet;
using Ravavad.Content.Geometry;
using Ravavad.Content.Maps;
using Ravavad.Platform.Core;
using Ravavad.Platform.Loop;
using Ravavad.Platform.Maths;
using Ravavad.Platform.Physics;
using Ravavad.Platform.Scenes;
using Ravavad.Vehicle;

namespace Ravavad.Bench;

/// <summary>
/// The cost of N complete fleet cars (the player's car templates: body, wheels, drivetrain,
/// sound, effects, display, drift scoring and views) in the headless loop, frames of one
/// physics step at 50 steps a second. On flat ground the cars stand far apart and drive at full
/// throttle with a gentle weave; on the downhill mountain road they follow the road at a
/// steady pace. Each figure is taken after a warm-up of the same scene; the first second of a
/// fresh process is measured before anything else runs, against the same scene warm.
/// </summary>
public sealed class CarsBenchmark : IConfigurableBenchmark
{
    public string Name => "cars";

    /// <summary>With --first only the cold second is measured, and each of its frames' cost is listed on standard error.</summary>
    bool firstOnly;

    public string? Configure(IReadOnlyList<string> options)
    {
        foreach (var option in options)
        {
            if (option == "--first") firstOnly = true;
            else return "unknown option " + option + " (takes --first)";
        }
        return null;
    }

    const float Step = 0.02f;
    const int WarmUpSteps = 1000;
    /// <summary>Measured rounds of this many steps; the fastest counts, as the one least disturbed by the rest of the machine.</summary>
    const int Rounds = 5;
    const int RoundSteps = 200;

    public void Run(Report report)
    {
        // RAVAVAD_CARS_PROFILE=N (or downhill_N) runs that one scene for a minute of steps, for a profiler.
        var profile = Environment.GetEnvironmentVariable("RAVAVAD_CARS_PROFILE");
        if (!string.IsNullOrEmpty(profile))
        {
            bool downhill = profile.StartsWith("downhill_", StringComparison.Ordinal);
            int count = int.Parse(downhill ? profile["downhill_".Length..] : profile, System.Globalization.CultureInfo.InvariantCulture);
            using var scene = downhill ? Fleet.OnMountainRoad(count) : Fleet.OnFlatGround(count);
            scene.Time(WarmUpSteps);
            report.Figure("profiled_seconds", scene.Time(3000));
            return;
        }

        // First, while the process is fresh: one second of game time of 20 cars, then the same steady.
        double cold, steady;
        if (firstOnly)
        {
            // What the game's warm-up adds to the first map's load, on a fresh process.
            var clock = Stopwatch.StartNew();
            CarWarmUp.Once();
            Console.Error.WriteLine($"car warm-up: {clock.Elapsed.TotalMilliseconds:0} ms");
        }
        using (var fleet = Fleet.OnFlatGround(20))
        {
            Fleet.CompileDriver();
            var frames = new double[50];
            cold = 0;
            for (int i = 0; i < frames.Length; i++) cold += frames[i] = fleet.Time(1);
            fleet.Time(WarmUpSteps);
            steady = double.MaxValue;
            for (int r = 0; r < Rounds; r++) steady = Math.Min(steady, fleet.Time(50));
            if (firstOnly)
            {
                for (int i = 0; i < frames.Length; i++)
                    Console.Error.WriteLine($"frame {i,2}: {frames[i] * 1e3,7:0.000} ms (steady {steady * 1e3 / 50:0.000})");
            }
        }
        report.Figure("first_second_slowdown", cold / steady);
        if (firstOnly) return;

        double allocated = 0;
        foreach (int n in (int[])[1, 5, 20, 50])
            allocated = Math.Max(allocated, Measure(report, n.ToString(), Fleet.OnFlatGround(n), n));
        foreach (int n in (int[])[1, 20])
            allocated = Math.Max(allocated, Measure(report, "downhill_" + n, Fleet.OnMountainRoad(n), n));
        report.Figure("alloc_bytes_per_step", allocated);
    }

    static double Measure(Report report, string name, Fleet fleet, int cars)
    {
        using (fleet)
        {
            fleet.Time(WarmUpSteps);
            long freeBefore = fleet.FreeFlightSteps;
            long before = GC.GetAllocatedBytesForCurrentThread();
            double best = double.MaxValue;
            for (int r = 0; r < Rounds; r++) best = Math.Min(best, fleet.Time(RoundSteps));
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            report.Figure("us_per_car_step_" + name, best * 1e6 / RoundSteps / cars);
            report.Figure("steps_per_second_" + name, RoundSteps / best);
            report.Figure("free_flight_share_" + name, (double)(fleet.FreeFlightSteps - freeBefore) / (Rounds * RoundSteps));
            return (double)bytes / (Rounds * RoundSteps);
        }
    }

    /// <summary>A scene of fleet cars and the script that drives them, a frame at a time.</summary>
    sealed class Fleet : IDisposable
    {
        /// <summary>Columns of cars on flat ground: a multiple of the models, so each column holds one.</summary>
        const int Columns = 8;

        /// <summary>The four-wheeled cars the maps' traffic is made of, in turn.</summary>
        static readonly int[] Models = [0, 3, 8, 48];

        readonly HeadlessHost host = new();
        readonly List<PlayerCarController> cars = [];
        readonly RoadPath? road;
        readonly List<float> along = [];
        int frame;

        Fleet(RoadPath? road) => this.road = road;

        /// <summary>
        /// N cars in 8 columns 400 m apart across a flat square of 6 km, heading +z from its far
        /// edge, rows 120 m apart. A column holds one model, so its cars run the same course one
        /// behind another and never meet (a faster model behind a slower one would catch it up);
        /// the columns' weaves differ a little in phase, so that they drift aside alike (some
        /// 700 m by the end) and stay apart.
        /// </summary>
        public static Fleet OnFlatGround(int n)
        {
            var fleet = new Fleet(null);
            fleet.host.Load(scene =>
            {
                // As a driving map's build does, behind the loading bar.
                CarWarmUp.Once();
                FlatGround.Create(scene, 6000f, 50f).Layer = GameLayers.Ground;
                var links = new RaceLinks();
                for (int i = 0; i < n; i++)
                {
                    var position = new Vector3(-1400f + 400f * (i % Columns), 0f, -2800f + 120f * (i / Columns));
                    fleet.Place(scene, links, i, position, Quaternion.Identity);
                }
            });
            fleet.Settle();
            return fleet;
        }

        /// <summary>N cars on the downhill mountain road from its start, 40 m apart in the driving lane.</summary>
        public static Fleet OnMountainRoad(int n)
        {
            var layout = MountainRoadLayout.Shared;
            var fleet = new Fleet(layout.Road);
            fleet.host.Load(scene =>
            {
                CarWarmUp.Once();
                MountainMap.Build(scene, MapLight.Sunrise, downhill: true);
                var links = new RaceLinks();
                for (int i = 0; i < n; i++)
                {
                    float s = layout.DownhillStart + 40f * i;
                    var direction = layout.Road.DirectionAt(s);
                    var position = layout.Road.PointAt(s) + RoadPath.RightOf(direction) * MountainRoadLayout.StartLane + new Vector3(0f, 0.5f, 0f);
                    var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Z));
                    fleet.Place(scene, links, i, position, rotation);
                    fleet.along.Add(s);
                }
            });
            fleet.Settle();
            return fleet;
        }

        void Place(Scene scene, RaceLinks links, int i, Vector3 position, Quaternion rotation)
        {
            int index = Models[i % Models.Length];
            var entry = FleetData.All[index];
            var root = scene.Instantiate(PlayerCars.Template(index, links), position + new Vector3(0f, entry.Dimensions.OriginHeight + 0.02f, 0f), rotation);
            var car = root.GetComponent<PlayerCarController>()!;
            foreach (var pedal in (ReadOnlySpan<Mybutton?>)[car.gasPedal, car.rightButton, car.leftButton])
            {
                pedal!.isPressed = true;
                pedal.sensitivity = 0f;
                pedal.dampenPress = 0f;
            }
            cars.Add(car);
        }

        /// <summary>
        /// Compiles the benchmark's own driving and timing code, so that the first timed second
        /// counts what the game compiles and does, not the compilation of the script that drives it.
        /// </summary>
        public static void CompileDriver()
        {
            const System.Reflection.BindingFlags Any = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static;
            foreach (var name in (string[])["Drive", "Time"])
                System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(typeof(Fleet).GetMethod(name, Any)!.MethodHandle);
            System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(typeof(ThreadClock).GetMethod(nameof(ThreadClock.Now), Any)!.MethodHandle);
            ThreadClock.Now();
        }

        void Settle() => host.Step(2, Step);

        /// <summary>Steps so far that moved the bodies without the library's full step.</summary>
        public long FreeFlightSteps => PhysicsWorld.For(host.Scene!).FreeFlightSteps;

        /// <summary>Runs frames of one step each and returns the time they took (see <see cref="ThreadClock"/>), in seconds.</summary>
        public double Time(int steps)
        {
            double start = ThreadClock.Now();
            for (int i = 0; i < steps; i++)
            {
                Drive();
                host.Step(1, Step);
            }
            return ThreadClock.Now() - start;
        }

        void Drive()
        {
            float t = frame++ * Step;
            for (int i = 0; i < cars.Count; i++)
            {
                var car = cars[i];
                float steer;
                if (road == null)
                {
                    car.gasPedal!.dampenPress = 1f;
                    steer = 0.15f * MathF.Sin(2f * MathF.PI * (t / 7f + 0.25f + i % Columns * 0.01f));
                }
                else
                {
                    // Along the lane at about 50 km/h: aim at the lane 15 m ahead of where the car has got to.
                    var e = car.Entity;
                    float speed = car.playerRB!.Velocity.Length();
                    along[i] += speed * Step;
                    float ahead = along[i] + 15f;
                    var direction = road.DirectionAt(ahead);
                    var target = road.PointAt(ahead) + RoadPath.RightOf(direction) * MountainRoadLayout.StartLane - e.Position;
                    float angle = Angles.SignedAngle(new Vector3(e.Forward.X, 0f, e.Forward.Z), new Vector3(target.X, 0f, target.Z), Vector3.UnitY);
                    steer = Math.Clamp(angle / 30f, -1f, 1f);
                    car.gasPedal!.dampenPress = speed < 14f ? 0.6f : 0f;
                }
                car.rightButton!.dampenPress = MathF.Max(steer, 0f);
                car.leftButton!.dampenPress = MathF.Max(-steer, 0f);
            }
        }

        public void Dispose() => host.Dispose();
    }
}
