namespace Ravavad.Content.Menu;

/// <summary>
/// The main menu's camera: circles the car on show at a slow, steady pace with a gentle rise
/// and fall, and looks a little to the left of it, so the car stands beside the menu's buttons
/// rather than behind them. It reads no input.
/// </summary>
public sealed class MenuCameraOrbit : Behaviour
{
    public Vector3 target = new(0f, 0.8f, 0f);
    public float radius = 8.5f;
    public float height = 2.1f;
    /// <summary>How far the height swings up and down over one bob period.</summary>
    public float bob = 0.35f;
    public float bobPeriod = 14f;
    public float degreesPerSecond = 6f;
    /// <summary>Turns the view left of the target by this many degrees.</summary>
    public float lookAside = 14f;
    public float angle = 210f;

    float elapsed;

    protected override void OnFirstFrame() => Place();

    protected override void OnLateFrame()
    {
        // Real time: the menu is never paused, and a scene reached from a frozen run still turns.
        float dt = Time.UnscaledDeltaTime;
        angle = (angle + degreesPerSecond * dt) % 360f;
        elapsed += dt;
        Place();
    }

    void Place()
    {
        float a = angle * Angles.Deg2Rad;
        float y = height + bob * MathF.Sin(elapsed * MathF.Tau / bobPeriod);
        Entity.Position = target + new Vector3(MathF.Sin(a) * radius, y - target.Y, MathF.Cos(a) * radius);
        Entity.LookAt(target, Vector3.UnitY);
        Entity.RotateWorld(Vector3.UnitY, -lookAside);
    }
}
