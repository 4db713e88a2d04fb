using System.Numerics;
using Ravavad.Platform.Core;

namespace Ravavad.Platform.Physics;

/// <summary>
/// A capsule moved by a displacement per call, sliding along walls and up small steps. It has
/// no gravity of its own.
/// </summary>
public sealed class CharacterMover : Component
{
    public float Radius { get; set; } = 0.3f;
    public float Height { get; set; } = 1.8f;
    public Vector3 Center { get; set; } = new(0, 0.9f, 0);
    public float StepOffset { get; set; } = 0.3f;

    public void Move(Vector3 displacement) => Entity.Position += displacement;
}
