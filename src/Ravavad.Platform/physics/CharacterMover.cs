using System.Numerics;
using Ravavad.Platform.Core;

namespace Ravavad.Platform.Physics;

/// <summary>
/// A capsule moved by a displacement per call, sliding along walls and up small steps. It has
/// no gravity of its own. The capsule stands upright along the world's up axis at
/// <see cref="Center"/> (in the entity's space); solid colliders on the layers of
/// <see cref="CollisionMask"/> stop it, except those on its own entity and descendants.
/// Bodies are not pushed, and the capsule is not an obstacle for them.
/// </summary>
public sealed class CharacterMover : Component
{
    /// <summary>The capsule keeps this gap to what it touches (m).</summary>
    public const float SkinWidth = 0.01f;
    const int MaxSlides = 4;

    public float Radius { get; set; } = 0.3f;
    public float Height { get; set; } = 1.8f;
    public Vector3 Center { get; set; } = new(0, 0.9f, 0);
    /// <summary>The highest step (m) the capsule climbs onto when something blocks it low down.</summary>
    public float StepOffset { get; set; } = 0.3f;
    public int CollisionMask { get; set; } = Layers.Everything;

    /// <summary>True when the last move met an obstacle.</summary>
    public bool Collided { get; private set; }

    public void Move(Vector3 displacement)
    {
        Collided = false;
        var e = Entity;
        var scene = e.Scene;
        if (scene == null || !e.IsLive || !Maths.Vectors.IsFinite(displacement))
        {
            if (Maths.Vectors.IsFinite(displacement)) e.Position += displacement;
            return;
        }
        var world = PhysicsWorld.For(scene);
        float radius = MathF.Max(Radius, 0.01f);
        float half = MathF.Max(0f, Height / 2f - radius);
        var offset = e.TransformPoint(Center) - e.Position;
        var center = e.Position + offset;

        center = Depenetrate(world, center, radius, half);
        var horizontal = new Vector3(displacement.X, 0f, displacement.Z);
        var vertical = new Vector3(0f, displacement.Y, 0f);

        var moved = Slide(world, center, horizontal, radius, half);
        if (Collided && StepOffset > 0f && horizontal.LengthSquared() > 1e-12f)
            moved = TryStep(world, center, horizontal, radius, half, moved);
        moved = Slide(world, moved, vertical, radius, half);
        e.Position = moved - offset;
    }

    /// <summary>
    /// Moves the capsule along a displacement, sliding along what it meets. A level move stays
    /// level: it slides along obstacles as if they were upright walls and leaves climbing to
    /// the step.
    /// </summary>
    Vector3 Slide(PhysicsWorld world, Vector3 center, Vector3 displacement, float radius, float half)
    {
        bool level = displacement.Y == 0f;
        var remaining = displacement;
        for (int i = 0; i < MaxSlides; i++)
        {
            float length = remaining.Length();
            if (length < 1e-6f) break;
            var dir = remaining / length;
            if (!world.SweepCapsule(center, radius, half, dir, length + SkinWidth, CollisionMask, Entity, out var normal, out float travelled, out _))
            {
                center += remaining;
                break;
            }
            if (normal == Vector3.Zero)
            {
                // Touching at the start: step out of the contact and try again.
                var freed = Depenetrate(world, center, radius, half);
                if (freed == center) break;
                center = freed;
                continue;
            }
            Collided = true;
            float advance = MathF.Max(0f, travelled - SkinWidth);
            center += dir * MathF.Min(advance, length);
            // What is left slides along the surface.
            remaining = dir * (length - MathF.Min(advance, length));
            if (level)
            {
                normal = new Vector3(normal.X, 0f, normal.Z);
                if (normal.LengthSquared() < 1e-8f) break;
                normal = Vector3.Normalize(normal);
            }
            remaining -= normal * Vector3.Dot(remaining, normal);
            // Never slide back against the way the call asked to go.
            if (Vector3.Dot(remaining, displacement) < 0f) break;
        }
        return center;
    }

    /// <summary>Climbs over something low: up by the step height, across, then back down onto it.</summary>
    Vector3 TryStep(PhysicsWorld world, Vector3 start, Vector3 horizontal, float radius, float half, Vector3 blocked)
    {
        bool collided = Collided;
        var up = Vector3.UnitY * StepOffset;
        if (world.SweepCapsule(start, radius, half, Vector3.UnitY, StepOffset + SkinWidth, CollisionMask, Entity, out _, out _, out _))
            return blocked;
        Collided = false;
        var raised = Slide(world, start + up, horizontal, radius, half);
        float gained = Vector3.Distance(new Vector3(raised.X, 0, raised.Z), new Vector3(start.X, 0, start.Z));
        float before = Vector3.Distance(new Vector3(blocked.X, 0, blocked.Z), new Vector3(start.X, 0, start.Z));
        if (gained <= before + 1e-4f)
        {
            Collided = collided;
            return blocked;
        }
        // Back down, at most by the step height: the capsule stands on the step.
        var down = raised;
        if (world.SweepCapsule(raised, radius, half, -Vector3.UnitY, StepOffset + SkinWidth, CollisionMask, Entity, out _, out float drop, out _))
            down = raised - Vector3.UnitY * MathF.Max(0f, drop - SkinWidth);
        else down = raised - up;
        Collided = true;
        return down;
    }

    /// <summary>
    /// Pushes the capsule out until it keeps the skin's gap to everything: a capsule that
    /// touches the floor could not be swept along it.
    /// </summary>
    Vector3 Depenetrate(PhysicsWorld world, Vector3 center, float radius, float half)
    {
        for (int i = 0; i < MaxSlides; i++)
        {
            if (!world.CapsulePenetration(center, radius + SkinWidth, half, CollisionMask, Entity, out var pushOut, out float depth)) break;
            center += pushOut * (depth + 1e-4f);
            if (depth > SkinWidth) Collided = true;
        }
        return center;
    }
}
