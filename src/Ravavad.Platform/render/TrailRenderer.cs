using System.Numerics;
using Ravavad.Platform.Core;

namespace Ravavad.Platform.Render;

/// <summary>A point of a trail: where its entity was, when (game clock), and whether the ribbon breaks before it.</summary>
public struct TrailPoint
{
    public Vector3 Position;
    public Vector3 Up;
    public double Time;
    /// <summary>The ribbon does not join this point to the one before it (emission had stopped).</summary>
    public bool Break;
}

/// <summary>
/// A ribbon that follows its entity while emitting (tyre marks) and fades out as its points
/// reach <see cref="Lifetime"/>. When emission stops the drawn marks stay until they fade.
/// Points live in a fixed ring buffer: no allocation after creation.
/// </summary>
public sealed class TrailRenderer : Behaviour
{
    [NotCopied] TrailPoint[]? points;
    [NotCopied] int start, count;
    [NotCopied] bool breakNext = true;
    bool emitting;

    /// <summary>Seconds a point lasts.</summary>
    public float Lifetime { get; set; } = 5f;
    public float Width { get; set; } = 0.22f;
    /// <summary>A new point is added once the entity has moved this far.</summary>
    public float MinVertexDistance { get; set; } = 0.15f;
    public int MaxPoints { get; set; } = 512;
    public Color Color { get; set; } = new(0.08f, 0.08f, 0.08f, 0.85f);
    public Material? Material { get; set; }

    public bool Emitting
    {
        get => emitting;
        set
        {
            if (emitting && !value) breakNext = true;
            emitting = value;
        }
    }

    public int PointCount => count;

    /// <summary>Point i, oldest first.</summary>
    public ref readonly TrailPoint Point(int i) => ref points![(start + i) % points.Length];

    public void Clear() { start = 0; count = 0; breakNext = true; }

    protected override void OnCreated() => points = new TrailPoint[Math.Max(2, MaxPoints)];
    protected override void OnEnabled() => Scene!.Service<RenderWorld>().Trails.Add(this);
    protected override void OnDisabled() => Scene?.Service<RenderWorld>().Trails.Remove(this);

    protected override void OnLateFrame()
    {
        if (points == null) return;
        double now = Time.GameTimePrecise;
        while (count > 0 && now - points[start].Time >= Lifetime)
        {
            start = (start + 1) % points.Length;
            count--;
            if (count > 0) points[start].Break = true;
        }
        if (!emitting) return;
        var pos = Entity.Position;
        if (count > 0 && !breakNext)
        {
            ref readonly var last = ref Point(count - 1);
            if (Vector3.DistanceSquared(last.Position, pos) < MinVertexDistance * MinVertexDistance) return;
        }
        if (count == points.Length) { start = (start + 1) % points.Length; count--; }
        points[(start + count) % points.Length] = new TrailPoint { Position = pos, Up = Entity.Up, Time = now, Break = breakNext };
        count++;
        breakNext = false;
    }

    /// <summary>Opacity of a point by its age: 1 when new, 0 at the end of its lifetime.</summary>
    public float Fade(in TrailPoint p, double now) => Math.Clamp(1f - (float)((now - p.Time) / Lifetime), 0f, 1f);
}
