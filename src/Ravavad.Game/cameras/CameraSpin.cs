namespace Ravavad.Cameras;

/// <summary>
/// The showroom's orbit: while a finger (or the mouse) is down, its sideways movement spins this
/// pivot about the world's up axis, and a camera that is its child circles the car.
/// </summary>
public sealed class CameraSpin : Behaviour
{
    /// <summary>Degrees per pixel of horizontal movement per second.</summary>
    public float rotationSpeed = 10f;

    protected override void OnFrame()
    {
        if (Input.TouchCount < 1) return;
        float dx = Input.GetTouch(0).DeltaPosition.X;
        Entity.RotateWorld(Vector3.UnitY, dx * rotationSpeed * Time.DeltaTime);
    }
}
