using Ravavad.Platform.Input;

namespace Ravavad.Run;

/// <summary>
/// What a map tells the rescue: how low a car may go before it has left the world, and where
/// the nearest road is.
/// </summary>
public interface IRescueGround
{
    /// <summary>The world's floor: a car below this height has fallen out of the map.</summary>
    float FloorHeight { get; }

    /// <summary>
    /// The road point nearest to a position (on the paved surface) and the road's horizontal
    /// direction there; false when the map has no road.
    /// </summary>
    bool TryNearestRoadPoint(Vector3 position, out Vector3 point, out Vector3 direction);
}

/// <summary>
/// Puts a stranded car back on the road: when the player presses the rescue key (Backspace, or
/// the controller's back button), at once when the car has fallen below the world's floor, and
/// when it has lain overturned and still for <see cref="stuckSeconds"/>. The car lands on the
/// nearest point of the road, facing along it the way it was heading, at rest (its wheels no
/// longer turning), and the rescue is logged. An AI car carries one with no key, for the last
/// two and for being stuck on its wheels (<see cref="strandedSeconds"/>). It lives on the car's root, beside its physics body; game time drives it, so
/// nothing happens while the game is paused or finished.
/// </summary>
public sealed class CarRescue : Behaviour
{
    /// <summary>The car's physics body.</summary>
    public RigidBody? body;

    /// <summary>The map's floor and roads.</summary>
    public IRescueGround? ground;

    public KeyCode rescueKey = KeyCode.Backspace;
    public KeyCode rescueButton = KeyCode.JoystickButton6;

    /// <summary>How high above the road surface the car's origin is put; the car then settles on its wheels.</summary>
    public float placeHeight = 1f;

    /// <summary>How long an overturned car must lie still before it is rescued without asking.</summary>
    public float stuckSeconds = 3f;

    /// <summary>Below this speed (m/s) an overturned car counts as still.</summary>
    public float stillSpeed = 1f;

    /// <summary>
    /// A car whose up axis points less upward than this (the cosine of its tilt) is overturned:
    /// on its roof, or on its side, where it cannot drive on either.
    /// </summary>
    public float overturnedUp = 0.3f;

    /// <summary>How long the car has lain overturned and still.</summary>
    public float stuckFor;

    /// <summary>
    /// For a car nobody drives by hand (the AI car): every this many seconds it must have got
    /// <see cref="strandedDistance"/> metres further, or it is rescued, stuck on its wheels
    /// (pinned against a rail, lodged on a slope beyond it). 0 never: the player may stand still.
    /// </summary>
    public float strandedSeconds;

    /// <summary>
    /// How far a car with <see cref="strandedSeconds"/> must get in that time: enough that one
    /// creeping along beyond a rail at under a metre a second, its wheels spinning on the slope,
    /// counts as stuck, while one driving at walking pace gets three times as far.
    /// </summary>
    public float strandedDistance = 10f;

    float strandedFor;
    Vector3 strandedFrom;

    /// <summary>Rescues so far.</summary>
    public int rescues;

    readonly List<WheelCollider> wheels = new(4);
    readonly List<TrailRenderer> trails = new(4);
    bool missingReported;

    protected override void OnFrame()
    {
        if (Time.DeltaTime <= 0f) return;   // paused or finished
        if (body == null || ground == null)
        {
            // Said once: the car simply cannot be rescued, and a line a frame would bury the log.
            if (missingReported) return;
            missingReported = true;
            Log.Fault($"Content fault: CarRescue on '{Entity.Path}' has no {(body == null ? "body" : "ground")}; the car cannot be rescued");
            return;
        }
        if (Input.GetKeyDown(rescueKey) || Input.GetKeyDown(rescueButton)) { Rescue("the rescue key was pressed"); return; }
        if (body.Position.Y < ground.FloorHeight) { Rescue("it fell below the world's floor"); return; }
        bool overturned = Entity.Up.Y < overturnedUp;
        if (overturned && body.Velocity.LengthSquared() < stillSpeed * stillSpeed)
        {
            stuckFor += Time.DeltaTime;
            if (stuckFor >= stuckSeconds) { Rescue($"it lay overturned for {stuckSeconds:0.#} s"); return; }
        }
        else stuckFor = 0f;
        if (strandedSeconds <= 0f) return;
        if (strandedFor == 0f) strandedFrom = body.Position;
        strandedFor += Time.DeltaTime;
        if (strandedFor < strandedSeconds) return;
        strandedFor = 0f;
        if (Vector3.DistanceSquared(body.Position, strandedFrom) < strandedDistance * strandedDistance)
            Rescue($"it got less than {strandedDistance:0.#} m in {strandedSeconds:0.#} s");
    }

    /// <summary>Rescues the car now (a button may call this).</summary>
    public void RescueNow() => Rescue("the rescue button was pressed");

    void Rescue(string why)
    {
        if (body == null || ground == null) return;
        var from = body.Position;
        if (!ground.TryNearestRoadPoint(from, out var point, out var direction))
        {
            Log.Warning($"Could not rescue the car on '{Entity.Path}' ({why}): the map has no road");
            return;
        }
        // Along the road the way the car was heading, so a rescue never turns it round.
        var heading = Entity.Forward;
        if (heading.X * direction.X + heading.Z * direction.Z < 0f) direction = -direction;
        float yaw = MathF.Atan2(direction.X, direction.Z) * Angles.Rad2Deg;
        body.Position = point + new Vector3(0f, placeHeight, 0f);
        body.Rotation = Euler.ToQuaternion(0f, yaw, 0f);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        // At rest means the wheels too: one still spinning from the crash would drive the car off.
        wheels.Clear();
        Entity.GetComponentsInChildren(wheels);
        for (int i = 0; i < wheels.Count; i++) wheels[i].StopSpin();
        wheels.Clear();
        // A tyre mark being laid would be drawn on from the wreck to the road.
        Entity.GetComponentsInChildren(trails);
        for (int i = 0; i < trails.Count; i++) trails[i].Clear();
        trails.Clear();
        stuckFor = 0f;
        strandedFor = 0f;
        rescues++;
        Log.Info($"Rescued the car on '{Entity.Path}' because {why}: from ({from.X:0.#}, {from.Y:0.#}, {from.Z:0.#}) to the road at ({point.X:0.#}, {point.Y:0.#}, {point.Z:0.#})");
    }
}
