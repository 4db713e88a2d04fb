using System.Numerics;

namespace Ravavad.Platform.Physics;

public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;
}

/// <summary>Layer masks: bit i set means layer i is included.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Everything = -1;
    public static int Mask(params int[] layers)
    {
        int m = 0;
        foreach (var l in layers) m |= 1 << l;
        return m;
    }
}
