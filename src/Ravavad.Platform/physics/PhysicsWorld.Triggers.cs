using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ravavad.Platform.Physics;

// Trigger volumes: who came and went this step, delivered after the step.
public sealed partial class PhysicsWorld
{
    // The boxes of the triggers, kept while static geometry stays as it is: a map's many
    // volumes are then passed over with a look at one flat array while no body is near them.
    JBoundingBox[] triggerBoxes = [];
    /// <summary>
    /// True while the trigger at the same index holds a collider. It keeps the trigger looked at
    /// after the last body has left its box, without which the exit would go unnoticed.
    /// </summary>
    bool[] triggerOccupied = [];
    /// <summary>
    /// staticGeneration counts up from 0, so -1 forces a measurement on first use.
    /// </summary>
    int triggerBoxGeneration = -1;

    void UpdateTriggers()
    {
        eventCount = 0;
        if (triggers.Count == 0) return;
        // Bodies have moved since any boxes were taken for the wheel rays, so they are measured
        // again here.
        MeasureBodyBoxes();
        if (triggerBoxGeneration != staticGeneration || triggerBoxes.Length < triggers.Count) MeasureTriggers();
        for (int t = 0; t < triggers.Count; t++)
        {
            if (!triggerOccupied[t] && !MeetsABody(in triggerBoxes[t])) continue;
            var trigger = triggers[t];
            var ts = trigger.State;
            if (ts?.Inside == null) continue;
            overlapScratch.Clear();
            bool triggerMoves = ts.Owner != null;
            for (int k = 0; k < ts.Shapes.Count; k++) CollectOverlaps(trigger, ts.Shapes[k], triggerMoves);

            var inside = ts.Inside;
            // Runs backwards so that RemoveAt does not skip an entry. Exits are queued before
            // entries for the same trigger.
            for (int i = inside.Count - 1; i >= 0; i--)
                if (!overlapScratch.Contains(inside[i])) { Queue(trigger, inside[i], entered: false); inside.RemoveAt(i); }
            for (int i = 0; i < overlapScratch.Count; i++)
                if (!inside.Contains(overlapScratch[i])) { Queue(trigger, overlapScratch[i], entered: true); inside.Add(overlapScratch[i]); }
            triggerOccupied[t] = inside.Count > 0;
        }
        overlapScratch.Clear();
    }

    void MeasureTriggers()
    {
        if (triggerBoxes.Length < triggers.Count)
        {
            // Grows to at least double: with room for 8, a ninth trigger gives 16.
            triggerBoxes = new JBoundingBox[Math.Max(triggers.Count, 2 * triggerBoxes.Length)];
            triggerOccupied = new bool[triggerBoxes.Length];
        }
        var everywhere = new JBoundingBox(new JVector(float.MinValue), new JVector(float.MaxValue));
        for (int t = 0; t < triggers.Count; t++)
        {
            var ts = triggers[t].State!;
            // Taken from Inside again, because a trigger may now have another index.
            triggerOccupied[t] = ts.Inside is { Count: > 0 };
            if (ts.Owner != null) { triggerBoxes[t] = everywhere; continue; }   // it moves: always looked at
            var box = NoBox;
            Enclose(ref box, ts.Shapes);
            triggerBoxes[t] = box;
        }
        triggerBoxGeneration = staticGeneration;
    }

    bool MeetsABody(in JBoundingBox box)
    {
        for (int b = 0; b < bodies.Count; b++)
            if (!JBoundingBox.Disjoint(in box, in bodies[b].State!.Bounds)) return true;
        return false;
    }

    /// <summary>
    /// A trigger owned by a body can run into static geometry too, so its box is looked up in the
    /// whole tree.
    /// </summary>
    void CollectOverlaps(Collider trigger, RigidBodyShape shape, bool triggerMoves)
    {
        if (!triggerMoves)
        {
            CollectBodiesIn(trigger, shape);
            return;
        }
        var box = shape.WorldBoundingBox;
        proxyScratch.Clear();
        var sink = new ProxySink { Into = proxyScratch };
        world.DynamicTree.Query(ref sink, in box);
        for (int i = 0; i < proxyScratch.Count; i++)
            if (proxyScratch[i] is RigidBodyShape other) TryOverlap(trigger, shape, other);
        proxyScratch.Clear();
    }

    /// <summary>
    /// A volume that stands still: static geometry in it never comes or goes, so only the
    /// bodies' shapes are tested, not the map's thousands of road and terrain pieces that a
    /// query of its box would return.
    /// </summary>
    void CollectBodiesIn(Collider trigger, RigidBodyShape shape)
    {
        var box = shape.WorldBoundingBox;
        for (int b = 0; b < bodies.Count; b++)
        {
            var s = bodies[b].State!;
            if (JBoundingBox.Disjoint(in box, in s.Bounds)) continue;
            var colliders = s.Colliders;
            for (int c = 0; c < colliders.Count; c++)
            {
                var shapes = colliders[c].State!.Shapes;
                for (int k = 0; k < shapes.Count; k++)
                {
                    var other = shapes[k];
                    var otherBox = other.WorldBoundingBox;
                    if (JBoundingBox.Disjoint(in box, in otherBox)) continue;
                    TryOverlap(trigger, shape, other);
                }
            }
        }
    }

    void TryOverlap(Collider trigger, RigidBodyShape shape, RigidBodyShape other)
    {
        var collider = ShapeInfo.ColliderOf(other);
        if (collider == null || collider == trigger || collider.IsTrigger || overlapScratch.Contains(collider)) return;
        var triggerBody = shape.RigidBody;
        var otherBody = other.RigidBody;
        if (ReferenceEquals(otherBody, triggerBody)) return;
        var orientationA = triggerBody.Orientation;
        var positionA = triggerBody.Position;
        var orientationB = otherBody.Orientation;
        var positionB = otherBody.Position;
        var verdict = TriggerShortcutAllowed ? Judge(other, otherBody, shape, triggerBody) : Verdict.Unsure;
        if (verdict != Verdict.Unsure) TriggerShortcuts++;
        if (verdict == Verdict.Meets
            || (verdict == Verdict.Unsure && NarrowPhase.Overlap(in shape, in other, in orientationA, in orientationB, in positionA, in positionB)))
            overlapScratch.Add(collider);
    }

    /// <summary>Tests set this off to compare the shortcut for a shape well inside or well clear of a zone with the library's test alone.</summary>
    internal bool TriggerShortcutAllowed = true;

    /// <summary>Overlaps decided by the shortcut (for tests).</summary>
    internal long TriggerShortcuts;

    /// <summary>How far (m) a shape's inner point must lie inside a zone's faces, or its reach outside them, for the shortcut to decide.</summary>
    const float ZoneMargin = 0.01f;

    enum Verdict { Unsure, Meets, Apart }

    /// <summary>
    /// Whether a shape surely meets a box zone (a point inside the shape lies inside the zone
    /// with room to spare) or is surely clear of it (that point lies farther outside it than any
    /// point of the shape reaches). A car in the zones along the road (on the mountain they
    /// cover the road end to end, one beside the next) then costs a few products a step, not
    /// the library's test. Anything nearer the zone's faces, or a zone that is not a box square
    /// to its body, is the library's to test.
    /// </summary>
    static Verdict Judge(RigidBodyShape shape, JBody body, RigidBodyShape zone, JBody zoneBody)
    {
        if (zone is not ColliderShape { IsBodyAlignedBox: true } box || shape is not ColliderShape placed) return Verdict.Unsure;
        var world = body.Position.ToV() + Vector3.Transform(placed.InnerPoint, body.Orientation.ToQ());
        var p = Vector3.Transform(world - zoneBody.Position.ToV(), Quaternion.Conjugate(zoneBody.Orientation.ToQ())) - box.BoxCentre;
        var beyond = Vector3.Abs(p) - box.BoxHalf;
        if (MathF.Max(beyond.X, MathF.Max(beyond.Y, beyond.Z)) <= -ZoneMargin) return Verdict.Meets;
        float outside = Vector3.Max(beyond, Vector3.Zero).Length();
        return outside >= placed.InnerReach + ZoneMargin ? Verdict.Apart : Verdict.Unsure;
    }

    /// <summary>
    /// Only records the change, so no handler runs while UpdateTriggers is walking the lists.
    /// </summary>
    void Queue(Collider trigger, Collider other, bool entered)
    {
        if (eventCount == events.Length) Array.Resize(ref events, events.Length * 2);
        events[eventCount++] = new TriggerEvent(trigger, other, entered);
    }

    void DeliverTriggerEvents()
    {
        var loop = Scene.Loop;
        for (int i = 0; i < eventCount; i++)
        {
            var ev = events[i];
            // Emptied so that the reused array does not keep the colliders alive.
            events[i] = default;
            // An event whose trigger no longer has an entity is dropped.
            var entity = ev.Trigger.EntityOrNull;
            if (entity != null) loop.DeliverTrigger(entity, ev.Other, ev.Entered);
        }
        eventCount = 0;
    }
}
