using System.Numerics;
using Ravavad.Platform.Core;

namespace Ravavad.Platform.Render;

/// <summary>
/// Triangle geometry shared by renderers: positions, normals, texture coordinates, optional
/// vertex colours, and three indices per triangle (clockwise seen from the front, in our
/// left-handed world). Texture v runs from 0 at the bottom of an image to 1 at its top.
/// Bump <see cref="Version"/> after changing the arrays in place.
/// </summary>
public sealed class Mesh : IShared
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length)
            throw new ArgumentException($"mesh '{name}': {vertices.Length} vertices but {normals.Length} normals and {uvs.Length} uvs");
        if (colors != null && colors.Length != vertices.Length)
            throw new ArgumentException($"mesh '{name}': {vertices.Length} vertices but {colors.Length} colours");
        if (indices.Length % 3 != 0) throw new ArgumentException($"mesh '{name}': {indices.Length} indices is not a whole number of triangles");
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"mesh '{name}': index {i} is outside its {vertices.Length} vertices");
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        RecalculateBounds();
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public Color[]? Colors { get; }
    public int[] Indices { get; }
    public int TriangleCount => Indices.Length / 3;
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    /// <summary>The box round the vertices, in the mesh's own space.</summary>
    public Bounds Bounds => new(BoundsMin, BoundsMax);

    /// <summary>Changes whenever the geometry does, so the renderer knows to upload it again.</summary>
    public int Version { get; private set; }

    public void MarkChanged()
    {
        Version++;
        RecalculateBounds();
    }

    void RecalculateBounds()
    {
        if (Vertices.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = min;
        BoundsMax = max;
    }
}
