using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Ravavad.Platform.Physics;

// Trigger volumes: who came and went this step, delivered after the step.
public sealed partial class PhysicsWorld
{
    void UpdateTriggers()
    {
        eventCount = 0;
        for (int t = 0; t < triggers.Count; t++)
        {
            var trigger = triggers[t];
            var ts = trigger.State;
            if (ts?.Inside == null) continue;
            overlapScratch.Clear();
            bool triggerMoves = ts.Owner != null;
            for (int k = 0; k < ts.Shapes.Count; k++) CollectOverlaps(trigger, ts.Shapes[k], triggerMoves);

            var inside = ts.Inside;
            for (int i = inside.Count - 1; i >= 0; i--)
                if (!overlapScratch.Contains(inside[i])) { Queue(trigger, inside[i], entered: false); inside.RemoveAt(i); }
            for (int i = 0; i < overlapScratch.Count; i++)
                if (!inside.Contains(overlapScratch[i])) { Queue(trigger, overlapScratch[i], entered: true); inside.Add(overlapScratch[i]); }
        }
        overlapScratch.Clear();
    }

    void CollectOverlaps(Collider trigger, RigidBodyShape shape, bool triggerMoves)
    {
        var box = shape.WorldBoundingBox;
        proxyScratch.Clear();
        var sink = new ProxySink { Into = proxyScratch };
        world.DynamicTree.Query(ref sink, in box);
        var triggerBody = shape.RigidBody;
        var orientationA = triggerBody.Orientation;
        var positionA = triggerBody.Position;
        for (int i = 0; i < proxyScratch.Count; i++)
        {
            if (proxyScratch[i] is not RigidBodyShape other) continue;
            var collider = ShapeInfo.ColliderOf(other);
            if (collider == null || collider == trigger || collider.IsTrigger || overlapScratch.Contains(collider)) continue;
            var otherBody = other.RigidBody;
            if (ReferenceEquals(otherBody, triggerBody)) continue;
            // Static geometry standing in a static volume never comes or goes.
            if (!triggerMoves && otherBody.MotionType == MotionType.Static) continue;
            var orientationB = otherBody.Orientation;
            var positionB = otherBody.Position;
            if (NarrowPhase.Overlap(in shape, in other, in orientationA, in orientationB, in positionA, in positionB))
                overlapScratch.Add(collider);
        }
        proxyScratch.Clear();
    }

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
            events[i] = default;
            var entity = ev.Trigger.EntityOrNull;
            if (entity != null) loop.DeliverTrigger(entity, ev.Other, ev.Entered);
        }
        eventCount = 0;
    }
}
