namespace Ravavad.Content.Demo;

/// <summary>
/// Circles a point at a steady pace and keeps looking at it. "Horizontal" speeds the orbit up
/// or reverses it, "Vertical" and the mouse wheel move the camera in and out.
/// </summary>
public sealed class OrbitingCamera : Behaviour
{
    public Vector3 target = new(0, 1, 0);
    public float radius = 10f;
    public float height = 4.5f;
    public float degreesPerSecond = 15f;
    public float angle = 35f;
    public float minRadius = 4f;
    public float maxRadius = 30f;

    protected override void OnLateFrame()
    {
        float dt = Time.DeltaTime;
        angle += (degreesPerSecond + Input.GetAxis("Horizontal") * 45f) * dt;
        radius = Math.Clamp(radius - Input.GetAxis("Vertical") * 6f * dt - Input.MouseWheel, minRadius, maxRadius);
        Place();
    }

    protected override void OnFirstFrame() => Place();

    void Place()
    {
        float a = angle * Angles.Deg2Rad;
        Entity.Position = target + new Vector3(MathF.Sin(a) * radius, height - target.Y, -MathF.Cos(a) * radius);
        Entity.LookAt(target, Vector3.UnitY);
    }
}
