using Ravavad.Vehicle;

namespace Ravavad.AI;

/// <summary>
/// Drives an AI car along its route. Every frame it aims at the current waypoint (passing on to
/// the next once nearer than <see cref="waypointRange"/>), eases off the throttle the sharper it
/// must turn at speed, holds about half of <see cref="maximumSpeed"/> inside a braking zone,
/// smooths the throttle, and hands throttle and the raw angle to the car body on its entity.
/// </summary>
public sealed class AiCarController : Behaviour
{
    public WaypointContainer? waypointContainer;
    /// <summary>The route's own list, shared with the route and every other driver on it.</summary>
    public List<Entity>? waypoints;
    public int currentWaypoint;
    public CarController? carController;
    /// <summary>A waypoint counts as reached nearer than this, metres. Content must set it.</summary>
    public float waypointRange;
    /// <summary>Signed degrees from the heading to the waypoint, positive to the right; the steering request.</summary>
    public float currentAngle;
    public float gasInput;
    public float gasDampen;
    /// <summary>Inside a braking zone; written by the zones.</summary>
    public bool isInsideBraking;
    public float maximumAngle = 45f;
    /// <summary>In the car body's speed units (120 is 20 m/s); in a zone the throttle is 0 at half of it.</summary>
    public float maximumSpeed = 120f;

    protected override void OnFirstFrame()
    {
        carController = Entity.GetComponent<CarController>();
        waypoints = Require.Set(waypointContainer, nameof(waypointContainer)).waypoints;
        currentWaypoint = 0;
    }

    protected override void OnFrame()
    {
        var route = Require.Set(waypoints, nameof(waypoints));
        if (route.Count == 0) throw new InvalidOperationException("the route has no waypoints");
        var body = Require.Set(carController, nameof(carController));

        var position = Entity.Position;
        if (Vector3.Distance(position, route[currentWaypoint].Position) < waypointRange)
        {
            currentWaypoint++;
            if (currentWaypoint == route.Count) currentWaypoint = 0;
        }

        var heading = Entity.Forward;
        var toTarget = route[currentWaypoint].Position - position;
        currentAngle = Angles.SignedAngle(heading, toTarget, Vector3.UnitY);

        float s = body.speed;
        gasInput = Vectors.Clamp01(1f - MathF.Abs(currentAngle * s * 0.02f) / maximumAngle);
        if (isInsideBraking) gasInput *= 1f - 2f * Vectors.Clamp01(s / maximumSpeed);

        gasDampen += (gasInput - gasDampen) * Vectors.Clamp01(3f * Time.DeltaTime);
        body.SetInput(gasDampen, currentAngle, 0f, 0f);
    }
}
