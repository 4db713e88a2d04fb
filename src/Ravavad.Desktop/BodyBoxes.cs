using Ravavad.Platform.Core;
using Ravavad.Platform.Physics;
using Ravavad.Platform.Render;
using Vector3 = System.Numerics.Vector3;

namespace Ravavad.Desktop;

/// <summary>
/// This frame's moving bodies, each as the box round every renderer it carries (a car: body,
/// cabin, wheels, driver), so a lamp can tell whether it stands inside one. Cleared and filled
/// again every frame; allocation-free once it has seen as many bodies.
/// </summary>
sealed class BodyBoxes
{
    readonly Dictionary<Entity, int> numbers = new();
    Bounds[] boxes = new Bounds[16];
    int count;

    public void Clear()
    {
        numbers.Clear();
        count = 0;
    }

    /// <summary>
    /// Takes a renderer's world box into the box of the rigid body that carries its entity (the
    /// nearest one at or above it); returns that body's number, or -1 when no body carries it.
    /// </summary>
    public int Add(Entity entity, in Bounds box)
    {
        var carrier = entity.GetComponentInParent<RigidBody>()?.Entity;
        if (carrier == null) return -1;
        if (numbers.TryGetValue(carrier, out int n))
        {
            boxes[n] = boxes[n].Encapsulate(box);
            return n;
        }
        if (count == boxes.Length) Array.Resize(ref boxes, count * 2);
        n = count++;
        boxes[n] = box;
        numbers[carrier] = n;
        return n;
    }

    /// <summary>Whether the point lies inside the box of body number <paramref name="body"/> (never for -1).</summary>
    public bool Encloses(int body, Vector3 point) => body >= 0 && body < count && boxes[body].Contains(point);
}
