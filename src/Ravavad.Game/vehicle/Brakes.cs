namespace Ravavad.Vehicle;

/// <summary>How the cars turn throttle into braking and share the brake torque out.</summary>
internal static class Brakes
{
    /// <summary>Share of the brake torque on each front wheel; each rear wheel gets the rest.</summary>
    public const float FrontShare = 0.7f;
    public const float RearShare = 0.3f;

    /// <summary>Forward speeds within this many m/s of a standstill never brake.</summary>
    public const float DeadBand = 0.5f;

    /// <summary>
    /// Throttle against the direction of travel brakes with its size. Near a standstill nothing
    /// brakes, so negative throttle drives the car backwards, and backing up it keeps doing so.
    /// </summary>
    public static float Demand(float forwardSpeed, float throttle)
    {
        if (forwardSpeed < -DeadBand && throttle > 0f) return MathF.Abs(throttle);
        if (forwardSpeed > DeadBand && throttle < 0f) return MathF.Abs(throttle);
        return 0f;
    }

    /// <summary>Front wheels 70 %, rear wheels 30 % of brakePower × demand, each.</summary>
    public static void Split(WheelCollider frontRight, WheelCollider frontLeft, WheelCollider rearRight, WheelCollider rearLeft, float brakePower, float demand)
    {
        float front = brakePower * demand * FrontShare;
        float rear = brakePower * demand * RearShare;
        frontRight.brakeTorque = front;
        frontLeft.brakeTorque = front;
        rearRight.brakeTorque = rear;
        rearLeft.brakeTorque = rear;
    }
}
