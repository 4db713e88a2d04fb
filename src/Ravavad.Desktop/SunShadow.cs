using System.Numerics;
using Raylib_cs;

namespace Ravavad.Desktop;

/// <summary>
/// The sun's shadow map: once a frame, the depth of everything that casts a shadow, seen along
/// the sunlight through an orthographic box that follows the main camera (its centre snapped to
/// whole texels, so shadows do not shimmer as the camera moves). The lit shader compares
/// against it. Skipped where the GPU cannot render into a depth texture.
/// </summary>
sealed unsafe class SunShadow : IDisposable
{
    public const int Size = 2048;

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

    readonly uint framebuffer;
    readonly uint depth;
    readonly Shader shader;
    Raylib_cs.Material material;
    float half = 30f, range = 200f;

    public SunShadow()
    {
        framebuffer = Rlgl.LoadFramebuffer();
        depth = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Available = framebuffer != 0 && depth != 0 && Rlgl.FramebufferComplete(framebuffer);
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    public bool Available { get; }

    /// <summary>The depth texture, for the lit shader's second texture slot.</summary>
    public uint DepthTexture => depth;

    /// <summary>World to the shadow map's clip space (row vectors), valid after <see cref="Begin"/>.</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>One texel in shadow-map coordinates (0..1).</summary>
    public static float Texel => 1f / Size;

    /// <summary>Depth bias for the current box: about one texel of world distance, in map depth.</summary>
    public float Bias => (2f * half / Size) / range;

    /// <summary>How far off the surface lookups start: two texels, in metres.</summary>
    public float NormalOffset => 2f * (2f * half / Size);

    /// <summary>Starts the depth pass for a sun direction, around a point, covering a square of 2 × halfSize metres.</summary>
    public void Begin(Vector3 sunDirection, Vector3 center, float halfSize)
    {
        half = MathF.Max(1f, halfSize);
        range = 4f * half + 200f;
        var up = MathF.Abs(sunDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rotation = Matrix4x4.CreateLookAt(Vector3.Zero, sunDirection, up);
        // Snap the box's centre to whole texels in the light's plane.
        var c = Vector3.Transform(center, rotation);
        float texel = 2f * half / Size;
        c.X = MathF.Round(c.X / texel) * texel;
        c.Y = MathF.Round(c.Y / texel) * texel;
        var view = rotation * Matrix4x4.CreateTranslation(-c.X, -c.Y, -c.Z - range * 0.5f);
        var projection = new Matrix4x4(
            1f / half, 0, 0, 0,
            0, 1f / half, 0, 0,
            0, 0, -2f / range, 0,
            0, 0, -1, 1);
        ViewProjection = view * projection;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        Raylib.BeginMode3D(new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60, Projection = CameraProjection.Perspective });
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Both faces cast: a shadow should not depend on which way a caster's triangles wind.
        Rlgl.DisableBackfaceCulling();
    }

    public void Draw(Raylib_cs.Mesh mesh, Matrix4x4 world) => Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(world));

    public void End(int screenWidth, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndMode3D();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(framebuffer);   // also frees the attached depth texture
        Raylib.UnloadShader(shader);
    }
}
