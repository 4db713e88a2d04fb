using System.Numerics;
using Raylib_cs;
using Ravavad.Platform.Render;

namespace Ravavad.Desktop;

/// <summary>
/// The sun's shadow map: the depth of everything that casts a shadow, seen along the sunlight
/// through an orthographic box that follows the main camera (its centre snapped to whole texels,
/// so shadows do not shimmer as the camera moves). The lit shader compares against it inside
/// that box. Skipped where the GPU cannot render into a depth texture.
///
/// Filling the map with the ground, the road and the buildings every frame costs more than
/// anything else in the shadow, and none of it moves; so the casters that never move (the
/// merged static chunks) go into a map of their own that reaches past the camera's box on every
/// side, drawn again only when the box drifts near its edge, the sun turns or that set of
/// casters changes. The map the shader reads is a copy of it with the moving casters drawn over
/// it each frame, and only the patch they covered the frame before is copied back first. Both
/// maps share one view, so their texels lie exactly where the box's would.
/// </summary>
sealed unsafe class SunShadow : IDisposable
{
    /// <summary>Texels across the camera's box.</summary>
    public const int BoxTexels = 2048;

    /// <summary>Texels across each map: the box can drift a quarter of its width to either side of the static map's centre.</summary>
    public const int Size = BoxTexels * 5 / 4;

    const int Drift = (Size - BoxTexels) / 2;
    const int FootprintMargin = 2;   // texels around a moving caster that the filter and the normal offset can reach
    const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, AnyFramebuffer = 0x8D40;
    const uint DepthBit = 0x100, Nearest = 0x2600;

    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    const string FragmentSource = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    readonly uint staticFramebuffer, staticDepth;
    readonly uint framebuffer, depth;
    readonly Shader shader;
    Raylib_cs.Material material;
    readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blit;

    float half = 30f, range = 200f;
    Matrix4x4 rotation, view, projection;
    Vector3 sun;
    Vector2 staticCentre;       // the static map's centre in the light's plane, metres
    float staticDepthOrigin;    // and along the light
    float staticHalf;
    ulong staticKey;
    bool staticValid, staticStale;
    int prevX0, prevY0, prevX1, prevY1;   // the patch the moving casters covered last frame
    int x0, y0, x1, y1;                   // and this frame

    public SunShadow()
    {
        framebuffer = Rlgl.LoadFramebuffer();
        depth = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = framebuffer != 0 && depth != 0 && Rlgl.FramebufferComplete(framebuffer);
        var copy = GlDriver.Function("glBlitFramebuffer");
        if (copy != 0)
        {
            staticFramebuffer = Rlgl.LoadFramebuffer();
            staticDepth = Rlgl.LoadTextureDepth(Size, Size, false);
            Rlgl.FramebufferAttach(staticFramebuffer, staticDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            if (staticFramebuffer != 0 && staticDepth != 0 && Rlgl.FramebufferComplete(staticFramebuffer))
                blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)copy;
        }
        Rlgl.DisableFramebuffer();
        Available = ok;
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    public bool Available { get; }

    /// <summary>Whether the static casters are kept between frames (the driver can copy depth between maps).</summary>
    public bool KeepsStatic => blit != null;

    /// <summary>The depth texture, for the lit shader's second texture slot.</summary>
    public uint DepthTexture => depth;

    /// <summary>World to the maps' clip space (row vectors), valid after <see cref="Place"/>.</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>World to the camera's box (row vectors): what can cast into it this frame.</summary>
    public Matrix4x4 BoxViewProjection { get; private set; }

    /// <summary>The camera's box in map coordinates: centre x, y and half width, height (0..1).</summary>
    public Vector4 Box { get; private set; }

    /// <summary>One texel in shadow-map coordinates (0..1).</summary>
    public static float Texel => 1f / Size;

    /// <summary>Depth bias for the current box: about one texel of world distance, in map depth.</summary>
    public float Bias => (2f * half / BoxTexels) / range;

    /// <summary>How far off the surface lookups start: two texels, in metres.</summary>
    public float NormalOffset => 2f * (2f * half / BoxTexels);

    /// <summary>
    /// Places this frame's box for a sun direction around a point, covering a square of
    /// 2 × halfSize metres, and moves the static map with it when the box has drifted too far.
    /// </summary>
    public void Place(Vector3 sunDirection, Vector3 center, float halfSize)
    {
        half = MathF.Max(1f, halfSize);
        range = 4f * half + 200f;
        float texel = 2f * half / BoxTexels;
        var up = MathF.Abs(sunDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        rotation = Matrix4x4.CreateLookAt(Vector3.Zero, sunDirection, up);
        // Snap the box's centre to whole texels in the light's plane.
        var c = Vector3.Transform(center, rotation);
        c.X = MathF.Round(c.X / texel) * texel;
        c.Y = MathF.Round(c.Y / texel) * texel;
        float reach = (Drift - 1) * texel;
        staticStale = !staticValid || sunDirection != sun || half != staticHalf
            || MathF.Abs(c.X - staticCentre.X) > reach || MathF.Abs(c.Y - staticCentre.Y) > reach
            || MathF.Abs(c.Z - staticDepthOrigin) > reach;
        if (staticStale)
        {
            sun = sunDirection;
            staticHalf = half;
            staticCentre = new Vector2(c.X, c.Y);
            staticDepthOrigin = c.Z;
        }
        float mapHalf = half * Size / BoxTexels;
        var depthShift = -staticDepthOrigin - range * 0.5f;
        view = rotation * Matrix4x4.CreateTranslation(-staticCentre.X, -staticCentre.Y, depthShift);
        projection = Orthographic(mapHalf, range);
        ViewProjection = view * projection;
        BoxViewProjection = rotation * Matrix4x4.CreateTranslation(-c.X, -c.Y, depthShift) * Orthographic(half, range);
        var offset = (new Vector2(c.X, c.Y) - staticCentre) / (2f * mapHalf);
        float share = 0.5f * BoxTexels / Size;
        Box = new Vector4(0.5f + offset.X, 0.5f + offset.Y, share, share);
        x0 = y0 = Size;
        x1 = y1 = 0;
    }

    static Matrix4x4 Orthographic(float half, float range) => new(
        1f / half, 0, 0, 0,
        0, 1f / half, 0, 0,
        0, 0, -2f / range, 0,
        0, 0, -1, 1);

    /// <summary>
    /// Whether the static casters must be drawn again this frame: the map moved, or the casters
    /// in it changed (<paramref name="key"/> sums up which they are and where).
    /// </summary>
    public bool NeedsStatic(ulong key)
    {
        bool needs = staticStale || key != staticKey || !KeepsStatic;
        staticKey = key;
        return needs;
    }

    /// <summary>Starts drawing the static casters: into their own map, or straight into the one the shader reads.</summary>
    public void BeginStatic()
    {
        Begin(KeepsStatic ? staticFramebuffer : framebuffer);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>Ends the static casters; the map the shader reads starts from them again.</summary>
    public void EndStatic()
    {
        End();
        staticValid = true;
        if (!KeepsStatic) return;
        Copy(0, 0, Size, Size);
        prevX0 = prevY0 = Size;
        prevX1 = prevY1 = 0;
    }

    /// <summary>Grows this frame's patch of moving casters by one caster's world box.</summary>
    public void AddMoving(in Bounds box)
    {
        var m = ViewProjection;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            var p = Vector3.Transform(corner, m);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        x0 = Math.Min(x0, ToTexel(minX) - FootprintMargin);
        y0 = Math.Min(y0, ToTexel(minY) - FootprintMargin);
        x1 = Math.Max(x1, ToTexel(maxX) + 1 + FootprintMargin);
        y1 = Math.Max(y1, ToTexel(maxY) + 1 + FootprintMargin);
    }

    static int ToTexel(float clip) => (int)MathF.Floor(Math.Clamp((clip * 0.5f + 0.5f) * Size, -1f, Size + 1f));

    /// <summary>
    /// Starts drawing the moving casters over the static ones, inside this frame's patch, after
    /// copying last frame's patch back from the static map. False when there is nothing to draw.
    /// </summary>
    public bool BeginMoving()
    {
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0);
        x1 = Math.Min(Size, x1); y1 = Math.Min(Size, y1);
        if (KeepsStatic && prevX1 > prevX0 && prevY1 > prevY0) Copy(prevX0, prevY0, prevX1, prevY1);
        prevX0 = x0; prevY0 = y0; prevX1 = x1; prevY1 = y1;
        if (x1 <= x0 || y1 <= y0) return false;
        Begin(framebuffer);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    public void EndMoving()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        End();
    }

    public void Draw(Raylib_cs.Mesh mesh, Matrix4x4 world) => Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(world));

    /// <summary>Back to the screen's framebuffer and viewport.</summary>
    public void Finish(int screenWidth, int screenHeight)
    {
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }

    void Begin(uint target)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(target);
        Rlgl.Viewport(0, 0, Size, Size);
        Raylib.BeginMode3D(new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60, Projection = CameraProjection.Perspective });
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Both faces cast: a shadow should not depend on which way a caster's triangles wind.
        Rlgl.DisableBackfaceCulling();
    }

    static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndMode3D();
        Rlgl.DisableFramebuffer();
    }

    // Copies a patch of the static map into the one the shader reads.
    void Copy(int ax, int ay, int bx, int by)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, staticFramebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, framebuffer);
        blit(ax, ay, bx, by, ax, ay, bx, by, DepthBit, Nearest);
        Rlgl.BindFramebuffer(AnyFramebuffer, 0);
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(framebuffer);   // also frees the attached depth texture
        if (staticFramebuffer != 0) Rlgl.UnloadFramebuffer(staticFramebuffer);
        Raylib.UnloadShader(shader);
    }
}
