using Ravavad.Frontend;

namespace Ravavad.Content.Garage;

/// <summary>
/// Moves the orbit camera back for a long vehicle on show, so a bus or a truck fits the view
/// from every side as a car does; cars keep the camera where the showroom puts it. The camera
/// keeps its pitch and aims at the same share of the vehicle's height.
/// </summary>
public sealed class ShowroomFraming : Behaviour
{
    /// <summary>The orbit camera, a child of the spinning pivot.</summary>
    public Entity? orbitCamera;
    public CarSelection? selection;
    /// <summary>Per car index: its length and its height, in metres.</summary>
    public float[] lengths = [], heights = [];
    /// <summary>Where the camera stands for a car up to <see cref="FullLength"/> long, and its pitch.</summary>
    public float baseDistance = 7.6f, baseHeight = 1.1f, pitchDegrees = 8f;
    /// <summary>The pivot's height above the floor, and how far up the vehicle the camera aims.</summary>
    public float pivotHeight = 0.9f, aimShare = 0.5f;
    /// <summary>The longest vehicle the base distance frames; a longer one is seen from as far again as it is longer.</summary>
    public const float FullLength = 5f;
    /// <summary>The farthest the camera goes, inside the hall's walls.</summary>
    public float maxDistance = 18.5f;

    int framed = -1;

    protected override void OnFrame()
    {
        var s = selection ?? throw new InvalidOperationException("selection is not set");
        var camera = orbitCamera ?? throw new InvalidOperationException("orbitCamera is not set");
        if (s.index == framed || (uint)s.index >= (uint)lengths.Length) return;
        framed = s.index;
        float length = lengths[s.index];
        if (length <= FullLength)
        {
            camera.LocalPosition = new Vector3(0f, baseHeight, -baseDistance);
            return;
        }
        float distance = MathF.Min(maxDistance, baseDistance * length / FullLength);
        float aim = MathF.Max(pivotHeight + baseHeight - baseDistance * MathF.Tan(pitchDegrees * MathF.PI / 180f), aimShare * heights[s.index]);
        float height = aim - pivotHeight + distance * MathF.Tan(pitchDegrees * MathF.PI / 180f);
        camera.LocalPosition = new Vector3(0f, height, -distance);
    }
}
