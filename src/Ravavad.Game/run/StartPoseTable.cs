namespace Ravavad.Run;

/// <summary>A world position and Euler angles in degrees (pitch x, yaw y, roll z).</summary>
public readonly record struct StartPose(Vector3 Position, Vector3 Rotation)
{
    public StartPose(float x, float y, float z, float rx, float ry, float rz) : this(new Vector3(x, y, z), new Vector3(rx, ry, rz)) { }

    public Quaternion Orientation => Euler.ToQuaternion(Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Orientation);
}

/// <summary>A row of a start table: the car indexes it is for (none: every other index) and the pose.</summary>
public sealed record StartPoseRow(int[] CarIndexes, StartPose Pose);

/// <summary>The start poses of a group of maps: a row per special car, the last row for every other car.</summary>
public sealed class StartPoseTable(string[] scenes, StartPoseRow[] rows)
{
    public IReadOnlyList<string> Scenes { get; } = scenes;
    public IReadOnlyList<StartPoseRow> Rows { get; } = rows;

    public StartPose For(int carIndex)
    {
        for (int row = 0; row < Rows.Count - 1; row++)
            if (Array.IndexOf(Rows[row].CarIndexes, carIndex) >= 0) return Rows[row].Pose;
        return Rows[^1].Pose;
    }
}
