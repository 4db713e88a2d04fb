using Ravavad.Platform.Audio;
using Ravavad.Platform.Input;
using Ravavad.Platform.Physics;
using Ravavad.Platform.Render;
using Ravavad.Platform.UI;
using Ravavad.Vehicle;

namespace Ravavad.Tests.Vehicle;

/// <summary>
/// A player car with every part the controller needs and nothing the physics would move: its
/// body and wheel colliders are switched off, so the physics world leaves them alone and they
/// keep the velocity and rpm a test gives them (the controller works on them all the same).
/// Figures are round: ratios of 1, so the engaged engine speed is the wheels' rpm.
/// </summary>
public sealed class PlayerCarRig : IDisposable
{
    public readonly HeadlessHost Host = new();
    public PlayerCarController Car = null!;
    public PlayerEngineAudio Sound = null!;
    public RigidBody Body = null!;
    public WheelCollider FR = null!, FL = null!, RR = null!, RL = null!;
    public Mybutton Gas = null!, Brake = null!, Left = null!, Right = null!;
    public Entity Needle = null!, SteeringWheel = null!;
    public TextLabel RpmText = null!, GearText = null!;
    public AudioSource Idle = null!, Running = null!, Reverse = null!, Starter = null!;
    public Material BrakeLight = null!, HighBrakeLight = null!;

    public const float RedLine = 7000f, IdleRpm = 800f, UpShift = 6000f, DownShift = 2500f, BrakePower = 1000f;

    public PlayerCarRig(Action<PlayerCarRig>? adjust = null)
    {
        Host.Load(scene =>
        {
            var root = scene.CreateEntity("Car");
            Body = root.Add(new RigidBody { Mass = 1200f, Enabled = false });
            WheelCollider Wheel(string name) => root.CreateChild(name).Add(new WheelCollider { Enabled = false });
            FR = Wheel("FR"); FL = Wheel("FL"); RR = Wheel("RR"); RL = Wheel("RL");
            MeshRenderer Mesh(string name) => root.CreateChild(name).Add(new MeshRenderer());

            var canvas = root.CreateChild("Controls");
            canvas.Add(new Canvas());
            Mybutton Button(string name) => canvas.CreateChild(name).Add(new Mybutton());
            Gas = Button("Gas"); Brake = Button("Brake"); Left = Button("Left"); Right = Button("Right");
            // The dashboard is turned, so a needle set relative to it would show.
            var dashboard = canvas.CreateChild("Dashboard");
            dashboard.LocalRotation = Euler.AboutZ(30f);
            Needle = dashboard.CreateChild("Needle");
            RpmText = dashboard.CreateChild("Rpm").Add(new TextLabel());
            GearText = dashboard.CreateChild("Gear").Add(new TextLabel());
            SteeringWheel = root.CreateChild("Steering wheel");
            SteeringWheel.LocalRotation = Euler.ToQuaternion(-20f, 0f, 0f);

            BrakeLight = new Material("brake", Color.Red);
            HighBrakeLight = new Material("high brake", Color.Red);

            Car = root.Add(new PlayerCarController
            {
                motorPower = 100f,
                brakePower = BrakePower,
                steeringCurve = Curve.Linear((0f, 30f), (100f, 10f)),
                gasPedal = Gas, brakePedal = Brake, leftButton = Left, rightButton = Right,
                redLine = RedLine,
                idleRPM = IdleRpm,
                rpmText = RpmText, gearText = GearText, rpmNeedle = Needle,
                minNeedleRotation = 120f, maxNeedleRotation = -120f,
                gearRatios = [1f, 1f, 1f, 1f],
                differentialRatio = 1f,
                hpToRPMCurve = Curve.Constant(1f),
                increaseGearRPM = UpShift,
                decreaseGearRPM = DownShift,
                brakeMaterial = BrakeLight, brakeMaterial2 = HighBrakeLight,
                brakingColor = new Color(1f, 0.2f, 0.1f, 0.8f),
                brakeColorIntensity = 1f,
                steeringWheel = SteeringWheel,
            });
            Car.playerColliders.PlayerFRWheel = FR;
            Car.playerColliders.PlayerFLWheel = FL;
            Car.playerColliders.PlayerRRWheel = RR;
            Car.playerColliders.PlayerRLWheel = RL;
            Car.playerWheelMeshes.PlayerFRWheel = Mesh("FR mesh");
            Car.playerWheelMeshes.PlayerFLWheel = Mesh("FL mesh");
            Car.playerWheelMeshes.PlayerRRWheel = Mesh("RR mesh");
            Car.playerWheelMeshes.PlayerRLWheel = Mesh("RL mesh");
            // The effect records filled by hand: the switching step needs every effect.
            var p = Car.playerWheelParticles;
            ParticleSystem Smoke(string name) => root.CreateChild(name).Add(new ParticleSystem());
            TrailRenderer Trail(string name) => root.CreateChild(name).Add(new TrailRenderer());
            p.PlayerFRWheel = Smoke("FR smoke"); p.PlayerFLWheel = Smoke("FL smoke");
            p.PlayerRRWheel = Smoke("RR smoke"); p.PlayerRLWheel = Smoke("RL smoke");
            p.PlayerFRWheelTrail = Trail("FR mark"); p.PlayerFLWheelTrail = Trail("FL mark");
            p.PlayerRRWheelTrail = Trail("RR mark"); p.PlayerRLWheelTrail = Trail("RL mark");

            var sound = root.CreateChild("Engine sound");
            AudioSource Source(string name, bool loop) => sound.CreateChild(name).Add(new AudioSource { Loop = loop, PlayOnEnable = loop });
            Idle = Source("Idle", true); Running = Source("Running", true); Reverse = Source("Reverse", true); Starter = Source("Starter", false);
            Sound = root.Add(new PlayerEngineAudio
            {
                idleSound = Idle, runningSound = Running, reverseSound = Reverse, startingSound = Starter,
                idleMaxVolume = 0.5f, runningMaxVolume = 0.9f, runningMaxPitch = 2f,
                reverseMaxVolume = 0.7f, reverseMaxPitch = 1.6f,
            });
            adjust?.Invoke(this);
        });
    }

    /// <summary>
    /// Engine figures like the fleet's: five real gear ratios, a final drive of 3.9 and a power
    /// curve that rises to its peak at 88 % of the red line and falls beyond it, in straight
    /// lines so that a test can work a figure out by hand.
    /// </summary>
    public static void RealisticEngine(PlayerCarRig rig)
    {
        var car = rig.Car;
        car.motorPower = 150f;
        car.redLine = 6000f;
        car.idleRPM = 850f;
        car.gearRatios = [3.6f, 2.1f, 1.4f, 1.0f, 0.8f];
        car.differentialRatio = 3.9f;
        car.hpToRPMCurve = Curve.Linear((0f, 0.12f), (0.4f, 0.65f), (0.88f, 1f), (1.15f, 0.55f));
        car.increaseGearRPM = 5400f;
        car.decreaseGearRPM = 2300f;
    }

    public InputState Input => Host.Loop.Input;

    /// <summary>Holds an on-screen button at a fixed value (it keeps it while held).</summary>
    public static void Hold(Mybutton button, float value)
    {
        button.isPressed = true;
        button.dampenPress = value;
        button.sensitivity = 0f;
    }

    /// <summary>Frames of 0.02 s: exactly one physics step each, before the frame's hooks.</summary>
    public void Frames(int count) => Host.Step(count, 0.02f);

    /// <summary>Full throttle until the engine has started and the clutch has closed.</summary>
    public void StartAndEngage()
    {
        Hold(Gas, 1f);
        Frames(1);
        Car.clutch = 1f;
    }

    public bool Logged(string text) => Host.Log.Contains(text, LogLevel.Error);

    public void Dispose() => Host.Dispose();
}
