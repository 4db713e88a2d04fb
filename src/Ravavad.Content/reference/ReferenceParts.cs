using Ravavad.Content.Cars;
using Ravavad.Content.Sounds;
using Ravavad.Vehicle;

namespace Ravavad.Content;

/// <summary>
/// The parts vehicles are put together from: the reference vehicles' bodies, and what every
/// player vehicle shares with them whatever its body (the controller set up from its figures,
/// the engine sound, smoke and tyre marks, the anti-roll bar).
/// </summary>
internal static class ReferenceParts
{
    /// <summary>A car's body and running gear; wheels and meshes in the order FR, FL, RR, RL.</summary>
    public sealed record Chassis(Entity Root, WheelCollider[] Wheels, MeshRenderer[] WheelMeshes,
        Material BrakeLights, Material HighBrakeLight, Entity SteeringWheel)
    {
        public RunningGear Gear => new(Wheels, WheelMeshes, BrakeLights, HighBrakeLight, SteeringWheel);
    }

    /// <summary>
    /// What a player car's controller drives: wheels and meshes FR, FL, RR, RL, the brake-lamp
    /// materials, and the cabin's steering wheel with its angle at full lock (the sign picks
    /// the way it turns about its own z axis).
    /// </summary>
    public sealed record RunningGear(WheelCollider[] Wheels, MeshRenderer[] WheelMeshes,
        Material BrakeLights, Material HighBrakeLight, Entity? SteeringWheel, float SteeringWheelRotation = 60f);

    /// <summary>
    /// The player car's behaviours on its root, which carries the physics body: the controller
    /// set up from the figures and wired to its wheels and the display's controls, the engine
    /// sound, the anti-roll bar where the figures have one, and the speed readout.
    /// </summary>
    public static PlayerCarController PlayerCar(Entity root, CarFigures f, RunningGear gear, CarHud.Controls controls, ITemplate tyreMark)
    {
        var car = root.Add(FitDrivetrain(new PlayerCarController
        {
            steeringCurve = Curve.Smooth(f.SteeringCurve),
            gasPedal = controls.Gas,
            brakePedal = controls.Brake,
            leftButton = controls.Left,
            rightButton = controls.Right,
            brakeMaterial = gear.BrakeLights,
            brakeMaterial2 = gear.HighBrakeLight,
            brakingColor = f.BrakeLight,
            brakeColorIntensity = f.BrakeLightIntensity,
            steeringWheel = gear.SteeringWheel,
            steeringWheelRotation = gear.SteeringWheelRotation,
            steeringAxis = PlayerCarController.SteeringAxis.Z,
        }, f.Engine, f.BrakePower, tyreMark, controls));
        var w = gear.Wheels;
        var m = gear.WheelMeshes;
        for (int i = 0; i < w.Length; i++)
        {
            car.ColliderAt(i) = w[i];
            car.MeshAt(i) = m[i];
        }

        EngineSound(root, root.Add(new PlayerEngineAudio()), f, spatial: false);
        if (f.AntiRoll > 0f)
            root.Add(new AntiRollBar { WheelL = w[1], WheelR = w[0], WheelRL = w[3], WheelRR = w[2], AntiRoll = f.AntiRoll });
        SpeedReadout(root, controls);
        return car;
    }

    /// <summary>
    /// The player's motorcycle controller on the root, set up from its figures and wired to its
    /// two wheels and the display's controls, and the speed readout.
    /// </summary>
    public static PlayerMotorcycleController Motorcycle(Entity root, MotorcycleFigures f, WheelCollider front, WheelCollider rear,
        Entity frontMesh, Entity rearMesh, CarHud.Controls controls, ITemplate tyreMark)
    {
        var bike = root.Add(FitDrivetrain(new PlayerMotorcycleController
        {
            leanTorque = f.LeanTorque,
            gasPedal = controls.Gas,
            brakePedal = controls.Brake,
            leftButton = controls.Left,
            rightButton = controls.Right,
            isEngineRunning = f.IsEngineRunning,
        }, f.Engine, f.BrakePower, tyreMark, controls));
        bike.playerColliders.FrontWheel = front;
        bike.playerColliders.RearWheel = rear;
        bike.playerWheelMeshes.FrontWheel = frontMesh;
        bike.playerWheelMeshes.RearWheel = rearMesh;
        SpeedReadout(root, controls);
        return bike;
    }

    /// <summary>
    /// A controller's engine, gearbox, brakes and wheel effects from the figures, and its
    /// dashboard (engine-speed and gear labels, the needle and its sweep) where it has one.
    /// </summary>
    public static T FitDrivetrain<T>(T car, EngineFigures e, float brakePower, ITemplate tyreMark, CarHud.Controls? controls = null)
        where T : DrivetrainController
    {
        car.smokePrefab = Smoke();
        car.motorPower = e.MotorPower;
        car.brakePower = brakePower;
        car.redLine = e.RedLine;
        car.idleRPM = e.IdleRpm;
        car.gearRatios = (float[])e.GearRatios.Clone();
        car.differentialRatio = e.DifferentialRatio;
        car.hpToRPMCurve = Curve.Smooth(e.PowerCurve);
        car.increaseGearRPM = e.IncreaseGearRpm;
        car.decreaseGearRPM = e.DecreaseGearRpm;
        car.changeGearTime = e.ChangeGearTime;
        car.tireTrail = tyreMark;
        if (controls != null)
        {
            car.rpmText = controls.RpmText;
            car.gearText = controls.GearText;
            car.rpmNeedle = controls.Needle;
            car.minNeedleRotation = e.MinNeedleRotation;
            car.maxNeedleRotation = e.MaxNeedleRotation;
        }
        return car;
    }

    static void SpeedReadout(Entity root, CarHud.Controls controls) =>
        root.Add(new Speedometer { playerRB = root.GetComponent<RigidBody>(), speedText = controls.SpeedText });

    /// <summary>
    /// A car body on four wheels: the root carries the physics body; the hull and the cabin
    /// carry the colliders (with the model tag) and their meshes; the wheels hang from their
    /// mounting points, and their meshes are separate children so they can be placed on the
    /// wheels' poses.
    /// </summary>
    public static Chassis Car(CarFigures f)
    {
        var root = new Entity(f.Name) { Tag = f.Tag };
        root.Add(new RigidBody { Mass = f.Mass, CenterOfMass = f.CenterOfMass, LinearDrag = f.LinearDrag, Interpolation = true });

        var paint = new Material(f.Name + " paint", f.Paint) { Specular = 0.7f };
        var trim = new Material(f.Name + " trim", f.Trim);
        var glass = new Material(f.Name + " glass", f.Glass) { Transparent = true, Specular = 0.9f };
        var brakeLights = new Material(f.Name + " brake lights", f.BrakeLight * 0.5f);
        var highBrakeLight = new Material(f.Name + " high brake light", f.BrakeLight * 0.5f);

        var hull = Part(root, "Hull", new Vector3(0f, f.HullHeight, 0f), ReferenceMeshes.Box(f.Name + " hull", f.HullSize), paint);
        hull.Tag = f.Tag;
        hull.Add(new BoxCollider { Size = f.HullSize });
        var cabin = Part(root, "Cabin", f.CabinCenter, ReferenceMeshes.Box(f.Name + " cabin", f.CabinSize), glass);
        cabin.Tag = f.Tag;
        cabin.Add(new BoxCollider { Size = f.CabinSize });

        var lamp = ReferenceMeshes.Box(f.Name + " lamp", new Vector3(0.3f, 0.12f, 0.05f));
        float rearFace = -f.HullSize.Z / 2f - 0.03f;
        float lampHeight = f.HullHeight + f.HullSize.Y * 0.25f;
        Part(root, "Brake light L", new Vector3(-f.HullSize.X * 0.36f, lampHeight, rearFace), lamp, brakeLights);
        Part(root, "Brake light R", new Vector3(f.HullSize.X * 0.36f, lampHeight, rearFace), lamp, brakeLights);
        var cabinTop = f.CabinCenter + new Vector3(0f, f.CabinSize.Y / 2f - 0.06f, -f.CabinSize.Z / 2f - 0.03f);
        Part(root, "High brake light", cabinTop, ReferenceMeshes.Box(f.Name + " high lamp", new Vector3(0.5f, 0.05f, 0.05f)), highBrakeLight);

        // The steering wheel turns about its own Z axis; its rim lies across that axis.
        var steeringWheel = root.CreateChild("Steering wheel");
        steeringWheel.LocalPosition = new Vector3(-f.CabinSize.X * 0.25f, f.CabinCenter.Y - f.CabinSize.Y * 0.2f, f.CabinCenter.Z + f.CabinSize.Z * 0.3f);
        steeringWheel.LocalRotation = Euler.ToQuaternion(-25f, 0f, 0f);
        var rim = steeringWheel.CreateChild("Rim");
        rim.LocalRotation = Euler.AboutY(90f);
        rim.Add(new MeshRenderer(ReferenceMeshes.Wheel(f.Name + " steering wheel", 0.19f, 0.03f, 16), trim));

        float z = f.Wheelbase / 2f;
        var wheels = new[]
        {
            Wheel(root, "Wheel FR", new Vector3(f.FrontTrack / 2f, f.MountHeight, z), f.FrontWheelRadius, f),
            Wheel(root, "Wheel FL", new Vector3(-f.FrontTrack / 2f, f.MountHeight, z), f.FrontWheelRadius, f),
            Wheel(root, "Wheel RR", new Vector3(f.RearTrack / 2f, f.MountHeight, -z), f.RearWheelRadius, f),
            Wheel(root, "Wheel RL", new Vector3(-f.RearTrack / 2f, f.MountHeight, -z), f.RearWheelRadius, f),
        };
        var frontMesh = ReferenceMeshes.Wheel(f.Name + " front wheel", f.FrontWheelRadius, f.WheelWidth);
        var rearMesh = f.RearWheelRadius == f.FrontWheelRadius ? frontMesh : ReferenceMeshes.Wheel(f.Name + " rear wheel", f.RearWheelRadius, f.WheelWidth);
        var meshes = new[]
        {
            WheelMesh(root, "Wheel mesh FR", wheels[0], frontMesh, trim),
            WheelMesh(root, "Wheel mesh FL", wheels[1], frontMesh, trim),
            WheelMesh(root, "Wheel mesh RR", wheels[2], rearMesh, trim),
            WheelMesh(root, "Wheel mesh RL", wheels[3], rearMesh, trim),
        };
        return new Chassis(root, wheels, meshes, brakeLights, highBrakeLight, steeringWheel);
    }

    static WheelCollider Wheel(Entity root, string name, Vector3 mount, float radius, CarFigures f) =>
        Wheel(root, name, mount, radius, f.WheelMass, f.SuspensionDistance, f.Suspension, f.ForwardFriction, f.SidewaysFriction);

    /// <summary>A wheel collider on its own child entity at its mounting point.</summary>
    public static WheelCollider Wheel(Entity root, string name, Vector3 mount, float radius, float mass,
        float suspensionDistance, JointSpring suspension, WheelFrictionCurve forward, WheelFrictionCurve sideways)
    {
        var e = root.CreateChild(name);
        e.LocalPosition = mount;
        return e.Add(new WheelCollider
        {
            radius = radius,
            mass = mass,
            suspensionDistance = suspensionDistance,
            suspensionSpring = suspension,
            forwardFriction = forward,
            sidewaysFriction = sideways,
        });
    }

    /// <summary>A visible wheel, placed where its collider's wheel hangs at rest.</summary>
    public static MeshRenderer WheelMesh(Entity root, string name, WheelCollider wheel, Mesh mesh, Material material)
    {
        var e = root.CreateChild(name);
        e.LocalPosition = wheel.Entity.LocalPosition - new Vector3(0f, wheel.suspensionDistance * wheel.suspensionSpring.targetPosition, 0f);
        return e.Add(new MeshRenderer(mesh, material));
    }

    static Entity Part(Entity root, string name, Vector3 at, Mesh mesh, Material material)
    {
        var e = root.CreateChild(name);
        e.LocalPosition = at;
        e.Add(new MeshRenderer(mesh, material));
        return e;
    }

    /// <summary>
    /// The engine's four sources on a child entity: the three loops play from the start (the
    /// mixer keeps them silent until the engine runs), the starter waits for the start.
    /// </summary>
    public static void EngineSound(Entity root, EngineSoundMixer mixer, CarFigures f, bool spatial)
    {
        var voice = new EngineVoice(f.Engine.Cylinders, f.Engine.IdleRpm, f.Engine.RedLine);
        var sounds = EngineSounds.For(voice, voice.RunningRpm(f.RunningMaxPitch));
        var rig = root.CreateChild("Engine sound");
        float blend = spatial ? 1f : 0f;
        AudioSource Source(string name, AudioClip clip, bool loop) =>
            rig.CreateChild(name).Add(new AudioSource { Clip = clip, Loop = loop, PlayOnEnable = loop, Volume = loop ? 0f : 1f, SpatialBlend = blend });
        mixer.idleSound = Source("Idle", sounds.Idle, loop: true);
        mixer.runningSound = Source("Running", sounds.Running, loop: true);
        mixer.reverseSound = Source("Reverse", sounds.Reverse, loop: true);
        mixer.startingSound = Source("Starter", sounds.Starter, loop: false);
        mixer.idleMaxVolume = f.IdleMaxVolume;
        mixer.runningMaxVolume = f.RunningMaxVolume;
        mixer.runningMaxPitch = f.RunningMaxPitch;
        mixer.reverseMaxVolume = f.ReverseMaxVolume;
        mixer.reverseMaxPitch = f.ReverseMaxPitch;
    }

    static readonly Material smokeMaterial =
        new("tyre smoke", new Color(0.85f, 0.85f, 0.85f, 0.6f)) { Transparent = true, Unlit = true };

    static readonly ITemplate smoke = new BuilderTemplate("Tyre smoke", () =>
    {
        var e = new Entity("Tyre smoke");
        e.Add(new ParticleSystem
        {
            EmissionRate = 35f,
            StartLifetime = 1.6f,
            StartSpeed = 0.8f,
            StartSize = 0.35f,
            EndSize = 2.4f,
            Spread = 0.6f,
            Material = smokeMaterial,
        });
        return e;
    });

    /// <summary>The smoke of a slipping tyre (one template and one material serve every car).</summary>
    public static ITemplate Smoke() => smoke;

    static readonly Material markMaterial =
        new("tyre mark", new Color(0.06f, 0.06f, 0.06f, 0.85f)) { Transparent = true };

    static readonly Dictionary<(float width, float drop), ITemplate> marks = new();

    /// <summary>
    /// The mark a slipping tyre of this width leaves on the road; it fades after 12 s. A mark is
    /// made under the wheel's mounting point, one radius down; <paramref name="drop"/> lowers
    /// the ribbon further, to the road, for a wheel whose rest lies that far below its mount.
    /// </summary>
    public static ITemplate TyreMark(float width, float drop = 0f)
    {
        lock (marks)
        {
            if (marks.TryGetValue((width, drop), out var t)) return t;
            return marks[(width, drop)] = new BuilderTemplate("Tyre mark", () =>
            {
                var e = new Entity("Tyre mark");
                var ribbon = drop > 0f ? e.CreateChild("Ribbon") : e;
                ribbon.LocalPosition = new Vector3(0f, -drop, 0f);
                ribbon.Add(new TrailRenderer
                {
                    Lifetime = 12f,
                    Width = width,
                    Color = new Color(0.06f, 0.06f, 0.06f, 0.85f),
                    Material = markMaterial,
                });
                return e;
            });
        }
    }
}
