namespace Ravavad.Run;

/// <summary>
/// A ghost car: moves its entity along a recorded path, pose by pose at the recorded times,
/// counting game time on from <see cref="time"/>. It follows game time, so it stands still
/// while the game is paused or after the finish. It has no body and no collider; at the end
/// of the path it stays where the path ends.
/// </summary>
public sealed class GhostCar : Behaviour
{
    public GhostPath? path;

    /// <summary>Game time on the recorded path: where the ghost starts, then counted on by every frame.</summary>
    public float time;

    int cursor;

    protected override void OnFirstFrame()
    {
        cursor = 0;
        Place();
    }

    protected override void OnFrame()
    {
        time += Time.DeltaTime;
        Place();
    }

    void Place()
    {
        if (path == null || path.Count == 0) return;
        path.Sample(time, ref cursor, out var position, out var rotation);
        Entity.Position = position;
        Entity.Rotation = rotation;
    }
}
