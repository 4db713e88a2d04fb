using Ravavad.Content.Sounds;
using Ravavad.Vehicle;

namespace Ravavad.Content;

/// <summary>The parts the reference vehicles are put together from.</summary>
internal static class ReferenceParts
{
    /// <summary>A car's body and running gear; wheels and meshes in the order FR, FL, RR, RL.</summary>
    public sealed record Chassis(Entity Root, WheelCollider[] Wheels, MeshRenderer[] WheelMeshes,
        Material BrakeLights, Material HighBrakeLight, Entity SteeringWheel);

    /// <summary>The on-screen pedals and buttons and the dashboard.</summary>
    public sealed record ControlSet(Mybutton Gas, Mybutton Brake, Mybutton Left, Mybutton Right,
        Entity Needle, TextLabel RpmText, TextLabel GearText);

    /// <summary>
    /// A car body on four wheels: the root carries the physics body and the body's collider
    /// (with the model tag); the wheels hang from their mounting points at the root's height,
    /// their meshes are separate children so they can be placed on the wheels' poses.
    /// </summary>
    public static Chassis Car(CarFigures f)
    {
        var root = new Entity(f.Name) { Tag = f.Tag };
        root.Add(new RigidBody { Mass = f.Mass, CenterOfMass = f.CenterOfMass, LinearDrag = f.LinearDrag, Interpolation = true });
        root.Add(new BoxCollider { Size = f.BodySize, Center = new Vector3(0f, f.BodyHeight, 0f) });

        var paint = new Material(f.Name + " paint", f.Paint) { Specular = 0.7f };
        var trim = new Material(f.Name + " trim", f.Trim);
        var glass = new Material(f.Name + " glass", f.Glass) { Transparent = true, Specular = 0.9f };
        var brakeLights = new Material(f.Name + " brake lights", f.BrakeLight * 0.5f);
        var highBrakeLight = new Material(f.Name + " high brake light", f.BrakeLight * 0.5f);

        var size = f.BodySize;
        Part(root, "Body", new Vector3(0f, f.BodyHeight, 0f), ReferenceMeshes.Box(f.Name + " body", size), paint);
        var cabinSize = new Vector3(size.X * 0.85f, f.CabinHeight, size.Z * 0.5f);
        Part(root, "Cabin", new Vector3(0f, f.BodyHeight + (size.Y + f.CabinHeight) / 2f, -size.Z * 0.05f),
            ReferenceMeshes.Box(f.Name + " cabin", cabinSize), glass);
        var lamp = ReferenceMeshes.Box(f.Name + " lamp", new Vector3(0.3f, 0.12f, 0.05f));
        float rearFace = -size.Z / 2f - 0.02f;
        Part(root, "Brake light L", new Vector3(-size.X * 0.35f, f.BodyHeight + size.Y * 0.2f, rearFace), lamp, brakeLights);
        Part(root, "Brake light R", new Vector3(size.X * 0.35f, f.BodyHeight + size.Y * 0.2f, rearFace), lamp, brakeLights);
        Part(root, "High brake light", new Vector3(0f, f.BodyHeight + size.Y / 2f + f.CabinHeight * 0.9f, -size.Z * 0.3f),
            ReferenceMeshes.Box(f.Name + " high lamp", new Vector3(0.5f, 0.05f, 0.05f)), highBrakeLight);

        // The steering wheel turns about its own Z axis; its rim lies across that axis.
        var steeringWheel = root.CreateChild("Steering wheel");
        steeringWheel.LocalPosition = new Vector3(-size.X * 0.22f, f.BodyHeight + size.Y / 2f + 0.15f, size.Z * 0.08f);
        steeringWheel.LocalRotation = Euler.ToQuaternion(-25f, 0f, 0f);
        var rim = steeringWheel.CreateChild("Rim");
        rim.LocalRotation = Euler.AboutY(90f);
        rim.Add(new MeshRenderer(ReferenceMeshes.Wheel(f.Name + " steering wheel", 0.19f, 0.03f, 16), trim));

        float z = f.Wheelbase / 2f;
        var wheels = new[]
        {
            Wheel(root, "Wheel FR", new Vector3(f.FrontTrack / 2f, 0f, z), f.FrontWheelRadius, f),
            Wheel(root, "Wheel FL", new Vector3(-f.FrontTrack / 2f, 0f, z), f.FrontWheelRadius, f),
            Wheel(root, "Wheel RR", new Vector3(f.RearTrack / 2f, 0f, -z), f.RearWheelRadius, f),
            Wheel(root, "Wheel RL", new Vector3(-f.RearTrack / 2f, 0f, -z), f.RearWheelRadius, f),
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
        Wheel(root, name, mount, radius, f.WheelMass, f.SuspensionDistance, f.Spring, f.Damper, f.ForwardGrip, f.SidewaysGrip);

    /// <summary>A wheel collider on its own child entity at its mounting point.</summary>
    public static WheelCollider Wheel(Entity root, string name, Vector3 mount, float radius, float mass,
        float suspensionDistance, float spring, float damper, float forwardGrip, float sidewaysGrip)
    {
        var e = root.CreateChild(name);
        e.LocalPosition = mount;
        var wheel = new WheelCollider
        {
            radius = radius,
            mass = mass,
            suspensionDistance = suspensionDistance,
            suspensionSpring = new JointSpring { spring = spring, damper = damper, targetPosition = 0.5f },
        };
        wheel.forwardFriction.stiffness = forwardGrip;
        wheel.sidewaysFriction.stiffness = sidewaysGrip;
        return e.Add(wheel);
    }

    /// <summary>A visible wheel, placed where its collider's wheel hangs at rest.</summary>
    public static MeshRenderer WheelMesh(Entity root, string name, WheelCollider wheel, Mesh mesh, Material material)
    {
        var e = root.CreateChild(name);
        e.LocalPosition = wheel.Entity.LocalPosition - new Vector3(0f, wheel.suspensionDistance * (1f - wheel.suspensionSpring.targetPosition), 0f);
        return e.Add(new MeshRenderer(mesh, material));
    }

    static void Part(Entity root, string name, Vector3 at, Mesh mesh, Material material)
    {
        var e = root.CreateChild(name);
        e.LocalPosition = at;
        e.Add(new MeshRenderer(mesh, material));
    }

    /// <summary>
    /// The on-screen controls on a canvas of their own: steer left and right at the bottom
    /// left, brake and accelerator at the bottom right, the dashboard at the bottom centre
    /// (needle, engine speed and gear).
    /// </summary>
    public static ControlSet Controls(Entity root, float needleRest)
    {
        var canvasEntity = root.CreateChild("Controls");
        canvasEntity.Add(new Canvas { SortOrder = 10 });
        var left = Pedal(canvasEntity, "Steer left", "<", 0f, new Vector2(60f, 60f), new Vector2(220f, 220f));
        var right = Pedal(canvasEntity, "Steer right", ">", 0f, new Vector2(310f, 60f), new Vector2(220f, 220f));
        var brake = Pedal(canvasEntity, "Brake", "BRAKE", 1f, new Vector2(-300f, 60f), new Vector2(210f, 240f));
        var gas = Pedal(canvasEntity, "Accelerator", "GAS", 1f, new Vector2(-60f, 60f), new Vector2(210f, 320f));

        var dial = canvasEntity.CreateChild("Dashboard");
        var face = dial.Add(new Image { Color = new Color(0.05f, 0.05f, 0.07f, 0.8f), CornerRadius = 150f, RaycastTarget = false });
        face.Anchor(0.5f, 0f, new Vector2(0f, 30f), new Vector2(300f, 300f));
        var needle = dial.CreateChild("Needle");
        var needleImage = needle.Add(new Image { Color = new Color(1f, 0.3f, 0.1f), RaycastTarget = false });
        needleImage.Pivot = new Vector2(0.5f, 0f);
        needleImage.Size = new Vector2(10f, 125f);
        needle.Rotation = Euler.AboutZ(needleRest);
        var rpm = dial.CreateChild("Engine speed").Add(new TextLabel { Text = "0,000rpm", FontSize = 30f });
        rpm.Position = new Vector2(0f, -70f);
        rpm.Size = new Vector2(260f, 40f);
        var gear = dial.CreateChild("Gear").Add(new TextLabel { Text = "N", FontSize = 72f, Bold = true });
        gear.Position = new Vector2(0f, 40f);
        gear.Size = new Vector2(120f, 80f);
        return new ControlSet(gas, brake, left, right, needle, rpm, gear);
    }

    static Mybutton Pedal(Entity canvas, string name, string caption, float anchorX, Vector2 position, Vector2 size)
    {
        var e = canvas.CreateChild(name);
        e.Add(new Button()).Anchor(anchorX, 0f, position, size);
        var label = e.CreateChild("Caption").Add(new TextLabel { Text = caption, FontSize = 40f, Bold = true });
        label.Stretch();
        return e.Add(new Mybutton());
    }

    /// <summary>
    /// The engine's four sources on a child entity: the three loops play from the start (the
    /// mixer keeps them silent until the engine runs), the starter waits for the start.
    /// </summary>
    public static void EngineSound(Entity root, EngineSoundMixer mixer, CarFigures f, bool spatial)
    {
        var voice = new EngineVoice(f.Cylinders, f.IdleRpm, f.RedLine);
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

    static readonly Lazy<EntityTemplate> smoke = new(() =>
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
            Material = new Material("tyre smoke", new Color(0.85f, 0.85f, 0.85f, 0.6f)) { Transparent = true, Unlit = true },
        });
        return new EntityTemplate(e);
    });

    /// <summary>The smoke of a slipping tyre (one template serves every car).</summary>
    public static EntityTemplate Smoke() => smoke.Value;

    static readonly Dictionary<float, EntityTemplate> marks = new();

    /// <summary>The mark a slipping tyre of this width leaves on the road; it fades after 12 s.</summary>
    public static EntityTemplate TyreMark(float width)
    {
        lock (marks)
        {
            if (marks.TryGetValue(width, out var t)) return t;
            var e = new Entity("Tyre mark");
            e.Add(new TrailRenderer
            {
                Lifetime = 12f,
                Width = width,
                Color = new Color(0.06f, 0.06f, 0.06f, 0.85f),
                Material = new Material("tyre mark", new Color(0.06f, 0.06f, 0.06f, 0.85f)) { Transparent = true },
            });
            return marks[width] = new EntityTemplate(e);
        }
    }
}
