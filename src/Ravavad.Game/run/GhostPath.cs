namespace Ravavad.Run;

/// <summary>
/// The path a car drove: its pose (position and rotation) at every physics step, each with the
/// run's game time, in the order they were taken. Kept compact as floats (time, position xyz,
/// rotation xyzw) and written to a file as one base64 blob. Reading a pose between two samples
/// blends them; before the first it is the first, after the last the last.
/// </summary>
public sealed class GhostPath
{
    /// <summary>Floats per sample: time, position (3), rotation (4).</summary>
    public const int Stride = 8;

    readonly float[] data;

    public GhostPath(int capacity) => data = new float[Math.Max(1, capacity) * Stride];

    GhostPath(float[] data, int count) { this.data = data; Count = count; }

    /// <summary>Samples held.</summary>
    public int Count { get; private set; }

    public int Capacity => data.Length / Stride;

    /// <summary>Time of the last sample (0 when empty).</summary>
    public float Duration => Count == 0 ? 0f : data[(Count - 1) * Stride];

    /// <summary>Adds a sample; false (and nothing kept) when the path is full or the time runs backwards.</summary>
    public bool Add(float time, Vector3 position, Quaternion rotation)
    {
        if (Count == Capacity) return false;
        if (Count > 0 && time < data[(Count - 1) * Stride]) return false;
        int i = Count * Stride;
        data[i] = time;
        data[i + 1] = position.X; data[i + 2] = position.Y; data[i + 3] = position.Z;
        data[i + 4] = rotation.X; data[i + 5] = rotation.Y; data[i + 6] = rotation.Z; data[i + 7] = rotation.W;
        Count++;
        return true;
    }

    public void Clear() => Count = 0;

    public float TimeAt(int index) => data[index * Stride];

    public Vector3 PositionAt(int index)
    {
        int i = index * Stride;
        return new Vector3(data[i + 1], data[i + 2], data[i + 3]);
    }

    public Quaternion RotationAt(int index)
    {
        int i = index * Stride;
        return new Quaternion(data[i + 4], data[i + 5], data[i + 6], data[i + 7]);
    }

    /// <summary>
    /// The pose at <paramref name="time"/>. <paramref name="cursor"/> is the caller's place in the
    /// path (start at 0): moving forwards in time, each read costs a step or two.
    /// </summary>
    public void Sample(float time, ref int cursor, out Vector3 position, out Quaternion rotation)
    {
        if (Count == 0) { position = Vector3.Zero; rotation = Quaternion.Identity; return; }
        if ((uint)cursor >= (uint)Count || TimeAt(cursor) > time) cursor = 0;
        while (cursor + 1 < Count && TimeAt(cursor + 1) <= time) cursor++;
        if (cursor + 1 >= Count || time <= TimeAt(cursor))
        {
            position = PositionAt(cursor);
            rotation = RotationAt(cursor);
            return;
        }
        float t0 = TimeAt(cursor), t1 = TimeAt(cursor + 1);
        float k = t1 > t0 ? (time - t0) / (t1 - t0) : 0f;
        position = Vector3.Lerp(PositionAt(cursor), PositionAt(cursor + 1), k);
        rotation = Quaternion.Slerp(RotationAt(cursor), RotationAt(cursor + 1), k);
    }

    /// <summary>A copy holding exactly the samples taken.</summary>
    public GhostPath Trimmed()
    {
        var copy = new float[Math.Max(1, Count) * Stride];
        Array.Copy(data, copy, Count * Stride);
        return new GhostPath(copy, Count);
    }

    /// <summary>The samples as little-endian floats in base64.</summary>
    public string ToBase64()
    {
        var bytes = new byte[Count * Stride * sizeof(float)];
        for (int i = 0; i < Count * Stride; i++)
            System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * sizeof(float)), data[i]);
        return Convert.ToBase64String(bytes);
    }

    /// <summary>
    /// Reads a blob written by <see cref="ToBase64"/>. Throws <see cref="InvalidDataException"/>
    /// for one that is not base64, not whole samples, holds a number that is not finite, or
    /// whose times run backwards.
    /// </summary>
    public static GhostPath FromBase64(string text)
    {
        byte[] bytes;
        try { bytes = Convert.FromBase64String(text); }
        catch (FormatException) { throw new InvalidDataException("the ghost path is not base64"); }
        const int sampleBytes = Stride * sizeof(float);
        if (bytes.Length % sampleBytes != 0) throw new InvalidDataException("the ghost path does not hold whole samples");
        int count = bytes.Length / sampleBytes;
        var data = new float[Math.Max(1, count) * Stride];
        for (int i = 0; i < count * Stride; i++)
        {
            float v = System.Buffers.Binary.BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(i * sizeof(float)));
            if (!float.IsFinite(v)) throw new InvalidDataException("the ghost path holds a number that is not finite");
            data[i] = v;
        }
        for (int s = 1; s < count; s++)
            if (data[s * Stride] < data[(s - 1) * Stride]) throw new InvalidDataException("the ghost path's times run backwards");
        return new GhostPath(data, count);
    }
}
