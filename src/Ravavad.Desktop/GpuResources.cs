using Raylib_cs;
using Ravavad.Platform.Render;
using GameMesh = Ravavad.Platform.Render.Mesh;
using GameTexture = Ravavad.Platform.Render.Texture2D;
using GameRenderTexture = Ravavad.Platform.Render.RenderTexture;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Ravavad.Desktop;

/// <summary>
/// The GPU copies of meshes, textures and render targets. Each is uploaded the first time it
/// is drawn and again when its Version changes; copies that no live renderer has held for a
/// while (their scene has gone) are released. A renderer out of view still holds its copies, so
/// turning round on a long road does not upload the road behind again. Lookups allocate nothing.
/// </summary>
sealed unsafe class GpuResources : IDisposable
{
    // Our meshes index with 32 bits; the window library's with 16, so big meshes go up in parts.
    const int MaxPartVertices = 65535;
    const int EvictAfterFrames = 600;

    sealed class GpuMesh
    {
        public int Version;
        public RlMesh[] Parts = [];
        public int LastUsed;
    }

    sealed class GpuTexture
    {
        public int Version;
        public RlTexture Texture;
        public int LastUsed;
    }

    readonly Dictionary<GameMesh, GpuMesh> meshes = new(256);
    readonly Dictionary<GameTexture, GpuTexture> textures = new(64);
    readonly Dictionary<GameRenderTexture, RenderTexture2D> targets = new(4);
    readonly List<GameMesh> staleMeshes = new();
    readonly List<GameTexture> staleTextures = new();
    int frame;

    public RlTexture White { get; } = new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>Called once a frame; releases copies nothing has drawn for a while.</summary>
    public void NextFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        foreach (var (m, g) in meshes) if (frame - g.LastUsed > EvictAfterFrames) staleMeshes.Add(m);
        foreach (var m in staleMeshes) { Unload(meshes[m]); meshes.Remove(m); }
        staleMeshes.Clear();
        foreach (var (t, g) in textures) if (frame - g.LastUsed > EvictAfterFrames) staleTextures.Add(t);
        foreach (var t in staleTextures) { Raylib.UnloadTexture(textures[t].Texture); textures.Remove(t); }
        staleTextures.Clear();
    }

    /// <summary>Whether this frame the renderers should say which copies they still hold.</summary>
    public bool AskingWhatIsHeld => frame % (EvictAfterFrames / 4) == 1;

    /// <summary>A live renderer holds this mesh and its material's picture, drawn this frame or not.</summary>
    public void Hold(GameMesh mesh, GameTexture? texture)
    {
        if (meshes.TryGetValue(mesh, out var m)) m.LastUsed = frame;
        if (texture != null && textures.TryGetValue(texture, out var t)) t.LastUsed = frame;
    }

    public RlMesh[] Mesh(GameMesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var g))
        {
            g = new GpuMesh { Version = mesh.Version - 1 };
            meshes.Add(mesh, g);
        }
        if (g.Version != mesh.Version)
        {
            Unload(g);
            g.Parts = Upload(mesh);
            g.Version = mesh.Version;
        }
        g.LastUsed = frame;
        return g.Parts;
    }

    public RlTexture Texture(GameTexture texture)
    {
        if (!textures.TryGetValue(texture, out var g))
        {
            g = new GpuTexture { Version = texture.Version, Texture = UploadTexture(texture) };
            textures.Add(texture, g);
        }
        else if (g.Version != texture.Version)
        {
            fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(g.Texture, p);
            if (texture.Smooth) Raylib.GenTextureMipmaps(ref g.Texture);
            g.Version = texture.Version;
        }
        g.LastUsed = frame;
        return g.Texture;
    }

    public RenderTexture2D Target(GameRenderTexture rt)
    {
        if (!targets.TryGetValue(rt, out var t))
        {
            t = Raylib.LoadRenderTexture(rt.Width, rt.Height);
            Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
            targets.Add(rt, t);
        }
        return t;
    }

    static RlTexture UploadTexture(GameTexture texture)
    {
        RlTexture t;
        fixed (byte* p = texture.Pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(image);
        }
        if (texture.Smooth)
        {
            Raylib.GenTextureMipmaps(ref t);
            Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(t, TextureFilter.Point);
        Raylib.SetTextureWrap(t, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return t;
    }

    // Scratch of the uploads, grown to the largest mesh and kept: a mesh that comes into view
    // while driving costs its parts' array, not a copy of its vertex numbering.
    int[] identity = [];
    int[] localOf = [], stamp = [], local = [], globals = [];
    readonly List<RlMesh> parts = new(4);
    int lastPart;

    RlMesh[] Upload(GameMesh mesh)
    {
        var idx = mesh.Indices;
        if (idx.Length == 0) return [];
        int vertexCount = mesh.Vertices.Length;
        if (vertexCount <= MaxPartVertices)
        {
            if (identity.Length < vertexCount)
            {
                identity = new int[Math.Max(vertexCount, identity.Length * 2)];
                for (int i = 0; i < identity.Length; i++) identity[i] = i;
            }
            return [UploadPart(mesh, identity, vertexCount, idx, 0, idx.Length)];
        }

        // Split: walk the triangles, giving each part its own vertices until it is full. A part
        // is known by its number in the stamps, counted on from the last upload's.
        if (stamp.Length < vertexCount)
        {
            localOf = new int[vertexCount];
            stamp = new int[vertexCount];
        }
        if (local.Length < idx.Length) local = new int[idx.Length];
        if (globals.Length == 0) globals = new int[MaxPartVertices];
        parts.Clear();
        int part = ++lastPart, used = 0, partStart = 0, written = 0;
        for (int t = 0; t < idx.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++) if (stamp[idx[t + k]] != part) fresh++;
            if (used + fresh > MaxPartVertices)
            {
                parts.Add(UploadPart(mesh, globals, used, local, partStart, written - partStart));
                part = ++lastPart;
                used = 0;
                partStart = written;
            }
            for (int k = 0; k < 3; k++)
            {
                int v = idx[t + k];
                if (stamp[v] != part) { stamp[v] = part; localOf[v] = used; globals[used++] = v; }
                local[written++] = localOf[v];
            }
        }
        if (written > partStart) parts.Add(UploadPart(mesh, globals, used, local, partStart, written - partStart));
        return parts.ToArray();
    }

    // Copies one part into memory the window library owns, uploads it, and frees the CPU copy of
    // the vertices. The indices stay: drawing checks them to know the mesh is indexed.
    static RlMesh UploadPart(GameMesh mesh, int[] globals, int vertexCount, int[] indices, int start, int count)
    {
        var m = new RlMesh(vertexCount, count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        var colors = mesh.Colors;
        if (colors != null) m.AllocColors();
        for (int i = 0; i < vertexCount; i++)
        {
            int g = globals[i];
            var p = mesh.Vertices[g];
            var n = mesh.Normals[g];
            var uv = mesh.Uvs[g];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = n.X; m.Normals[i * 3 + 1] = n.Y; m.Normals[i * 3 + 2] = n.Z;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
            if (colors != null)
            {
                var c = colors[g];
                m.Colors[i * 4] = ToByte(c.R); m.Colors[i * 4 + 1] = ToByte(c.G);
                m.Colors[i * 4 + 2] = ToByte(c.B); m.Colors[i * 4 + 3] = ToByte(c.A);
            }
        }
        for (int i = 0; i < count; i++) m.Indices[i] = (ushort)indices[start + i];
        Raylib.UploadMesh(ref m, false);
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        if (m.Colors != null) { Raylib.MemFree(m.Colors); m.Colors = null; }
        return m;
    }

    public static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    static void Unload(GpuMesh g)
    {
        foreach (var p in g.Parts) Raylib.UnloadMesh(p);
        g.Parts = [];
    }

    public void Dispose()
    {
        foreach (var g in meshes.Values) Unload(g);
        meshes.Clear();
        foreach (var g in textures.Values) Raylib.UnloadTexture(g.Texture);
        textures.Clear();
        foreach (var t in targets.Values) Raylib.UnloadRenderTexture(t);
        targets.Clear();
    }
}
