using System.Numerics;
using Ravavad.Platform.Core;
using Ravavad.Platform.Maths;

namespace Ravavad.Platform.Render;

/// <summary>
/// A view of the scene. Enabled cameras draw in order of <see cref="Depth"/>. Matrices follow
/// System.Numerics' row-vector convention (clip = point × WorldToCamera × Projection) and
/// OpenGL's spaces: camera space is right-handed and looks down −z, so the world's
/// left-handedness is converted here, in the view matrix, and nowhere in the game code.
/// A behaviour may override either matrix until it resets it.
/// </summary>
public sealed class Camera : Component
{
    Matrix4x4? viewOverride;
    Matrix4x4? projectionOverride;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 2000f;
    public float Depth { get; set; }

    /// <summary>Width over height of what the camera draws; the renderer sets it each frame.</summary>
    public float Aspect { get; set; } = 16f / 9f;

    /// <summary>Normalised viewport: x, y (from the bottom left), width, height.</summary>
    public Vector4 Viewport { get; set; } = new(0, 0, 1, 1);

    /// <summary>Render into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Layers this camera draws (bit i for layer i).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Clear to this colour instead of the scene's sky.</summary>
    public Color? ClearColor { get; set; }

    public Matrix4x4 WorldToCameraMatrix
    {
        get => viewOverride ?? ViewFromPose();
        set => viewOverride = value;
    }

    public Matrix4x4 ProjectionMatrix
    {
        get => projectionOverride ?? Perspective(FieldOfView, Aspect, NearClip, FarClip);
        set => projectionOverride = value;
    }

    /// <summary>Back to the matrix derived from the entity's pose.</summary>
    public void ResetWorldToCameraMatrix() => viewOverride = null;

    /// <summary>Back to the matrix derived from field of view, aspect and clip planes.</summary>
    public void ResetProjectionMatrix() => projectionOverride = null;

    Matrix4x4 ViewFromPose()
    {
        var e = Entity;
        var pose = Matrix4x4.CreateFromQuaternion(e.Rotation);
        pose.Translation = e.Position;
        Matrix4x4.Invert(pose, out var worldToLocal);
        // Local camera axes (x right, y up, z forward) to OpenGL's (looking down −z).
        return worldToLocal * Matrix4x4.CreateScale(1, 1, -1);
    }

    /// <summary>An OpenGL perspective projection (depth −1..1), row-vector form.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * Angles.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    protected override void OnEnabled() => Scene!.Service<RenderWorld>().Cameras.Add(this);
    protected override void OnDisabled() => Scene?.Service<RenderWorld>().Cameras.Remove(this);
}
