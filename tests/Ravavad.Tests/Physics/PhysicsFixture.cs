using Ravavad.Platform.Physics;

namespace Ravavad.Tests.Physics;

/// <summary>Small scenes for the physics tests, stepped on the headless loop.</summary>
internal static class PhysicsFixture
{
    /// <summary>Physics steps of 0.02 s: one per frame when frames are this long.</summary>
    public const float Step = GameTime.DefaultFixedDeltaTime;

    public static Entity Box(Scene scene, string name, Vector3 position, Vector3 size, float mass = 0f)
    {
        var e = scene.CreateEntity(name);
        e.LocalPosition = position;
        e.Add(new BoxCollider { Size = size });
        if (mass > 0) e.Add(new RigidBody { Mass = mass });
        return e;
    }

    /// <summary>Runs whole physics steps, one per frame.</summary>
    public static void Steps(this HeadlessHost host, int steps) => host.Step(steps, Step);

    public static void Seconds(this HeadlessHost host, float seconds) => host.Steps((int)MathF.Round(seconds / Step));

    public static PhysicsWorld Physics(this HeadlessHost host) => PhysicsWorld.For(host.Scene!);

    /// <summary>A behaviour that records the trigger events of its entity.</summary>
    public sealed class TriggerLog : Behaviour
    {
        public readonly List<string> Events = new();
        protected override void OnTriggerEntered(Collider other) => Events.Add("enter " + other.Entity.Name);
        protected override void OnTriggerLeft(Collider other) => Events.Add("leave " + other.Entity.Name);
    }
}
