namespace Ravavad.Cameras;

/// <summary>
/// Puts the walker back at its spawn point, facing its parent's forward direction, every time
/// it is switched on (the first time included).
/// </summary>
public sealed class PlayerPositionReset : Behaviour
{
    public Vector3 playerInitialPosition;

    protected override void OnCreated()
    {
        playerInitialPosition = Entity.Position;
        Entity.LocalRotation = Quaternion.Identity;
    }

    protected override void OnEnabled()
    {
        Entity.Position = playerInitialPosition;
        Entity.LocalRotation = Quaternion.Identity;
    }
}
