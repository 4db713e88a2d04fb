namespace Ravavad.AI;

/// <summary>
/// A trigger volume before a slow section of a route: a car whose driver sits on the entering
/// collider's own entity is told it is inside, and told it is out again when it leaves. The flag
/// is a plain switch: leaving any zone clears it, even inside another zone that overlaps.
/// </summary>
public sealed class BrakingZone : Behaviour
{
    protected override void OnTriggerEntered(Collider other)
    {
        var driver = other.Entity.GetComponent<AiCarController>();
        if (driver != null) driver.isInsideBraking = true;
    }

    protected override void OnTriggerLeft(Collider other)
    {
        var driver = other.Entity.GetComponent<AiCarController>();
        if (driver != null) driver.isInsideBraking = false;
    }
}
