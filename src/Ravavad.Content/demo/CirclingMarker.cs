namespace Ravavad.Content.Demo;

/// <summary>Drives its entity round a circle on the ground, so its trail draws a ring of marks.</summary>
public sealed class CirclingMarker : Behaviour
{
    public Vector3 center;
    public float radius = 7f;
    public float degreesPerSecond = 40f;
    public float angle;

    protected override void OnFrame()
    {
        angle += degreesPerSecond * Time.DeltaTime;
        float a = angle * Angles.Deg2Rad;
        Entity.Position = center + new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
        Entity.Rotation = Euler.AboutY(-angle);
    }
}
