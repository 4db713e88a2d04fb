namespace Ravavad.Vehicle;

/// <summary>
/// The angle from where a car points to where it travels, measured about world up (in the
/// level plane), positive when it travels to the right of its heading: the controllers add it
/// to the front wheels' angle so that, with the controls centred, they point where the car is
/// going. Only the level directions count. The plain angle between the two directions would
/// also hold the body's pitch against its travel (the nose lifting at a launch, diving under
/// braking, a crest), and with its sign taken from a turn about up that is then 0, and counted
/// to the right, every launch would steer the car a degree to the right, which the
/// counter-steer grows into pulling several degrees off a straight line.
/// </summary>
internal static class SlideAngle
{
    public static float Degrees(Vector3 heading, Vector3 travel)
    {
        var h = new Vector2(heading.X, heading.Z);
        var t = new Vector2(travel.X, travel.Z);
        if (h.LengthSquared() * t.LengthSquared() < 1e-30f) return 0f;
        // x right, z forward: travel to the right of the heading gives a positive turn.
        float turn = h.Y * t.X - h.X * t.Y;
        return MathF.Atan2(turn, Vector2.Dot(h, t)) * Angles.Rad2Deg;
    }

    /// <summary>
    /// The velocity of the point midway between the two rear wheels' centres: the travel the
    /// counter-steer follows. In a turn without a slide the rear axle travels along the heading
    /// while the centre, ahead of it, travels to the inside, the more so the tighter the turn;
    /// the centre's travel would add that angle to the lock and tighten the turn further.
    /// </summary>
    public static Vector3 RearAxleTravel(RigidBody body, WheelCollider rearRight, WheelCollider rearLeft)
    {
        var rearAxle = 0.5f * (WheelEffects.MountingPoint(rearRight) + WheelEffects.MountingPoint(rearLeft));
        return body.GetPointVelocity(rearAxle);
    }
}
