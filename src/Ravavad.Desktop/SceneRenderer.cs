using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Ravavad.Platform.Loop;
using Ravavad.Platform.Render;
using Ravavad.Platform.Scenes;
using Camera = Ravavad.Platform.Render.Camera;
using Color = Ravavad.Platform.Render.Color;
using GameMaterial = Ravavad.Platform.Render.Material;
using RlColor = Raylib_cs.Color;

namespace Ravavad.Desktop;

/// <summary>
/// Draws the open scenes (the active one and the one of entities that survive loads): every
/// enabled camera in depth order, each with its before-cull, before-render and after-render
/// moments, into its viewport or render target; meshes with the lit shader, nearest first,
/// then transparent meshes back to front, smoke billboards and tyre-mark ribbons. Each camera
/// draws only the renderers whose world box meets its frustum (with a margin, so nothing pops
/// at the picture's edges) and lies nearer than the fog's full density; the sun's shadow pass
/// only those in its shadow box. Allocation-free once warm.
/// </summary>
sealed unsafe class SceneRenderer : IDisposable
{
    const int CullFront = 0, CullBack = 1;   // rlgl's face names
    const int Quads = 0x0007;                // rlgl's quad primitive

    /// <summary>Metres a renderer's box is grown by before it is tested against a view.</summary>
    public const float CullMargin = 1f;

    // A renderer with what this frame needs of it, gathered once for every camera and the shadow.
    struct Drawable
    {
        public MeshRenderer Renderer;
        public Ravavad.Platform.Render.Mesh Mesh;
        public GameMaterial Material;
        public Matrix4x4 World;
        public Bounds Box;         // world box, for culling
        public Vector3 Center;     // bounding sphere, for choosing lamps
        public float Radius;
        public int Layer;
        public bool Static;        // a merged chunk: nothing moves it
        public int Body;           // the moving body it belongs to (BodyBoxes), or -1
    }

    struct Lamp
    {
        public Vector4 Position;   // xyz, range
        public Vector4 Color;      // rgb × intensity
        public bool Fades;         // daylight drowns it
    }

    readonly GameLoop loop;
    readonly GpuResources gpu;
    readonly LitShader lit;
    readonly SunShadow shadow;
    readonly GraphicsQuality quality;
    readonly ScaledView scaled;
    Raylib_cs.Material material;
    readonly Raylib_cs.Texture2D puff;
    readonly Scene?[] scenes = new Scene?[2];
    readonly List<Camera> cameras = new(8);
    readonly List<Camera> sceneCameras = new(8);
    readonly List<object> clearedTargets = new(4);
    Drawable[] drawables = new Drawable[256];
    int drawableCount;
    int[] opaque = new int[256];
    float[] opaqueKey = new float[256];
    int opaqueCount;
    int[] transparent = new int[64];
    float[] transparentDistance = new float[64];
    int transparentCount;
    Lamp[] lamps = new Lamp[16];
    int lampCount;
    readonly Vector4[] lampPositions = new Vector4[LitShader.MaxLamps];
    readonly Vector4[] lampColors = new Vector4[LitShader.MaxLamps];
    readonly int[] chosen = new int[LitShader.MaxLamps];
    readonly float[] chosenScore = new float[LitShader.MaxLamps];
    long uploadedLampKey;
    readonly BodyBoxes bodies = new();

    // This frame's lighting, shared by every camera.
    Vector3 sunDirection, sunColor, ambient;
    /// <summary>
    /// Keeps its last value when neither scene has a RenderWorld, so it is never null.
    /// </summary>
    RenderSettings settings = new();

    // This camera's.
    Frustum frustum;
    Vector3 cameraPosition, cameraRight, cameraUp;
    int cullingMask;
    bool invertCulling;

    /// <summary>With smoothInPass, the view is always drawn into a picture and its edges smoothed as it is shown.</summary>
    public SceneRenderer(GameLoop loop, GpuResources gpu, bool smoothInPass)
    {
        scaled = new ScaledView(smoothInPass);
        this.loop = loop;
        this.gpu = gpu;
        lit = new LitShader();
        shadow = new SunShadow();
        quality = GraphicsQuality.Of(loop);
        material = Raylib.LoadMaterialDefault();
        puff = MakePuff();
    }

    /// <summary>
    /// Counts mesh parts, those drawn into the shadow map included. Triangles leaves the shadow
    /// pass out, and neither counts sky, particles or trails.
    /// </summary>
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }

    /// <summary>Draws every camera of the open scenes; returns whether any drew to the screen.</summary>
    public bool Render()
    {
        DrawCalls = 0;
        Triangles = 0;
        gpu.NextFrame();
        scenes[0] = loop.Scenes.ActiveScene;
        scenes[1] = loop.Scenes.Persistent;
        // Lights come first because they also pick the settings. DrawShadow needs all three
        // collections: the sun, the first screen camera and the casters.
        CollectLights();
        CollectCameras();
        CollectDrawables();
        DrawShadow();
        clearedTargets.Clear();
        scaled.Prepare(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), quality.RenderScale);
        bool screen = false;
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            // Asked right before each draw, since the moments of an earlier camera in this loop
            // can run code that switches this one off.
            if (!cam.IsActiveAndEnabled) continue;
            // The |= operator evaluates its right side even when screen is already true; a
            // short-circuiting || would skip the cameras after the first one on the screen.
            screen |= RenderCamera(cam);
        }
        return screen;
    }

    /// <summary>Shows the view's picture over the window, where the view went into one.</summary>
    public void Present() => scaled.Present(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    /// <summary>
    /// Merges both scenes' cameras by insertion, lowest depth first. With 0 and 10 from the active
    /// scene, a persistent camera of depth 5 starts at the end, moves the 10 up one slot and lands
    /// between them. The strict comparison keeps equal depths in the order they came.
    /// </summary>
    void CollectCameras()
    {
        cameras.Clear();
        for (int s = 0; s < scenes.Length; s++)
        {
            var world = scenes[s]?.TryService<RenderWorld>();
            if (world == null) continue;
            world.SortedCameras(sceneCameras);
            for (int i = 0; i < sceneCameras.Count; i++)
            {
                var c = sceneCameras[i];
                int j = cameras.Count;
                cameras.Add(c);
                while (j > 0 && cameras[j - 1].Depth > c.Depth) { cameras[j] = cameras[j - 1]; j--; }
                cameras[j] = c;
            }
        }
    }

    // The sun's depth pass, around the first camera that draws to the screen.
    void DrawShadow()
    {
        Camera? main = null;
        for (int i = 0; i < cameras.Count && main == null; i++)
            if (cameras[i].IsActiveAndEnabled && cameras[i].TargetTexture == null) main = cameras[i];
        if (!shadow.Available || !settings.Shadows || !quality.Shadows || sunColor == Vector3.Zero || main == null)
        {
            // The shared material outlives the frame, so its shadow slot must be emptied too, or
            // last frame's depth texture would still be bound. DrawMesh binds no map whose texture
            // id is 0.
            lit.SetShadow(Matrix4x4.Identity, 0, 0, 0, new Vector4(0.5f));
            material.Maps[1].Texture.Id = 0;
            return;
        }
        // The rows of the inverted view are the camera's axes in the world. The third points
        // backwards, hence the minus sign.
        Matrix4x4.Invert(main.WorldToCameraMatrix, out var cameraToWorld);
        var forward = -new Vector3(cameraToWorld.M31, cameraToWorld.M32, cameraToWorld.M33);
        // The shadow is centred ahead of the camera, where most of the view lies. A ShadowDistance
        // of 100 gives a half of 50 and a centre 30 m ahead; a distance of 6 would give 3, which
        // is raised to 5.
        float half = MathF.Max(5f, settings.ShadowDistance * 0.5f);
        shadow.Place(sunDirection, cameraToWorld.Translation + forward * (half * 0.6f), half);
        // Static chunks are tested against the whole map's view and moving casters against the box
        // alone, each with the same test wherever it is repeated below.
        var whole = Frustum.FromViewProjection(shadow.ViewProjection);
        var box = Frustum.FromViewProjection(shadow.BoxViewProjection);
        // What the static map holds: which chunks, their meshes' versions and where they stand.
        ulong key = 14695981039346656037UL;
        for (int i = 0; i < drawableCount; i++)
        {
            ref var d = ref drawables[i];
            // This test must stay the same as the one before DrawCaster in the static pass, or the
            // key would describe other chunks than the map holds. Each step xors and then
            // multiplies, so the order of the chunks counts as well.
            if (!d.Static || !CastsShadow(d) || !whole.Intersects(d.Box, CullMargin)) continue;
            key = (key ^ (uint)RuntimeHelpers.GetHashCode(d.Renderer)) * 1099511628211UL;
            key = (key ^ (uint)d.Mesh.Version) * 1099511628211UL;
            key = (key ^ BitConverter.SingleToUInt32Bits(d.World.M41 + 3f * d.World.M42 + 7f * d.World.M43)) * 1099511628211UL;
        }
        // The static chunks are drawn again only when the shadow asks for it with this key;
        // otherwise the depth from an earlier frame is kept.
        if (shadow.NeedsStatic(key))
        {
            shadow.BeginStatic();
            for (int i = 0; i < drawableCount; i++)
            {
                ref var d = ref drawables[i];
                if (d.Static && CastsShadow(d) && whole.Intersects(d.Box, CullMargin)) DrawCaster(d);
            }
            shadow.EndStatic();
        }
        // The boxes of the moving casters are handed over first, because BeginMoving decides from
        // there whether a moving pass runs at all. The pass then repeats the same test to draw
        // them.
        for (int i = 0; i < drawableCount; i++)
        {
            ref var d = ref drawables[i];
            if (!d.Static && CastsShadow(d) && box.Intersects(d.Box, CullMargin)) shadow.AddMoving(d.Box.Expanded(CullMargin));
        }
        if (shadow.BeginMoving())
        {
            for (int i = 0; i < drawableCount; i++)
            {
                ref var d = ref drawables[i];
                if (!d.Static && CastsShadow(d) && box.Intersects(d.Box, CullMargin)) DrawCaster(d);
            }
            shadow.EndMoving();
        }
        shadow.Finish(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        lit.SetShadow(shadow.ViewProjection, SunShadow.Texel, shadow.Bias, shadow.NormalOffset, shadow.Box);
        // Only a description wrapped round the existing depth texture, so that DrawMesh binds it
        // with the material. Nothing is loaded here, and SunShadow keeps the texture.
        material.Maps[1].Texture = new Raylib_cs.Texture2D { Id = shadow.DepthTexture, Width = SunShadow.Size, Height = SunShadow.Size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
    }

    /// <summary>
    /// The one rule for the static key, the static pass and the moving pass, so the three agree on
    /// what casts.
    /// </summary>
    static bool CastsShadow(in Drawable d) => d.Renderer.CastShadows && !d.Material.Transparent && !d.Material.Unlit;

    void DrawCaster(in Drawable d)
    {
        var parts = gpu.Mesh(d.Mesh);
        for (int p = 0; p < parts.Length; p++)
        {
            shadow.Draw(parts[p], d.World);
            DrawCalls++;
        }
    }

    void CollectLights()
    {
        lampCount = 0;
        bool haveSun = false;
        sunDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        sunColor = Vector3.Zero;
        settings = scenes[0]?.TryService<RenderWorld>()?.Settings ?? scenes[1]?.TryService<RenderWorld>()?.Settings ?? settings;
        ambient = Rgb(settings.AmbientColor);
        for (int s = 0; s < scenes.Length; s++)
        {
            var world = scenes[s]?.TryService<RenderWorld>();
            if (world == null) continue;
            var lights = world.Lights;
            for (int i = 0; i < lights.Count; i++)
            {
                var l = lights[i];
                if (!l.IsActiveAndEnabled) continue;
                var c = Rgb(l.Color) * l.Intensity;
                if (l.Kind == LightKind.Directional)
                {
                    if (haveSun) continue;
                    haveSun = true;
                    sunDirection = Vector3.Normalize(l.Entity.Forward);
                    sunColor = c;
                    continue;
                }
                if (lampCount == lamps.Length) Array.Resize(ref lamps, lamps.Length * 2);
                lamps[lampCount++] = new Lamp { Position = new Vector4(l.Entity.Position, MathF.Max(0.01f, l.Range)), Color = new Vector4(c, 1), Fades = l.FadesInDaylight };
            }
        }
        // Lamps that daylight drowns are dimmed by it, and left out where nothing of them is left.
        float share = Light.DaylightShare(sunColor, sunDirection, ambient);
        if (share >= 1f) return;
        int kept = 0;
        for (int i = 0; i < lampCount; i++)
        {
            ref var lamp = ref lamps[i];
            if (lamp.Fades)
            {
                if (share <= 0f) continue;
                lamp.Color *= new Vector4(share, share, share, 1);
            }
            lamps[kept++] = lamp;
        }
        lampCount = kept;
    }

    // Returns true when the camera drew to the screen.
    bool RenderCamera(Camera cam)
    {
        var entity = cam.Entity;
        var targetModel = cam.TargetTexture;
        RenderTexture2D target = default;
        int fbW, fbH;
        if (targetModel != null)
        {
            target = gpu.Target(targetModel);
            fbW = target.Texture.Width;
            fbH = target.Texture.Height;
        }
        else if (scaled.Active)
        {
            target = scaled.Target;
            fbW = target.Texture.Width;
            fbH = target.Texture.Height;
        }
        else
        {
            fbW = Raylib.GetRenderWidth();
            fbH = Raylib.GetRenderHeight();
        }
        var vp = cam.Viewport;
        // The viewport is given in fractions of the target. On a target 1280 wide, X 0.75 and Z
        // 0.5 give vx 960 and a width of 640, cut to the 320 pixels that are left.
        int vx = Math.Clamp((int)MathF.Round(vp.X * fbW), 0, fbW);
        int vy = Math.Clamp((int)MathF.Round(vp.Y * fbH), 0, fbH);
        int vw = Math.Clamp((int)MathF.Round(vp.Z * fbW), 0, fbW - vx);
        int vh = Math.Clamp((int)MathF.Round(vp.W * fbH), 0, fbH - vy);
        if (vw <= 0 || vh <= 0) return false;
        // Before the first moment, so a behaviour that rebuilds the projection there sees this frame's shape.
        cam.Aspect = vw / (float)vh;
        loop.DeliverCameraMoment(entity, CameraMoment.BeforeCull);
        // The moment just delivered may have disabled the camera. Nothing is bound yet, so leaving
        // here needs no clean-up, and the two later moments are not delivered.
        if (!cam.IsActiveAndEnabled) return false;

        // Read after BeforeCull, so what a behaviour changes there counts in this frame. View,
        // projection and mask are fixed from here on; changing them in BeforeRender comes too late
        // for this pass.
        var view = cam.WorldToCameraMatrix;
        var projection = cam.ProjectionMatrix;
        var viewProjection = view * projection;
        frustum = Frustum.FromViewProjection(viewProjection);
        Matrix4x4.Invert(view, out var cameraToWorld);
        cameraRight = new Vector3(cameraToWorld.M11, cameraToWorld.M12, cameraToWorld.M13);
        cameraUp = new Vector3(cameraToWorld.M21, cameraToWorld.M22, cameraToWorld.M23);
        cameraPosition = cameraToWorld.Translation;
        cullingMask = cam.CullingMask;

        loop.DeliverCameraMoment(entity, CameraMoment.BeforeRender);
        // Read after BeforeRender, so a behaviour can flip the culling in that moment, as a
        // mirrored view needs.
        invertCulling = Graphics.Of(loop).InvertCulling;

        // The moments are delivered outside the texture mode, two before it and one after, because
        // raylib's texture modes do not nest.
        bool offscreen = targetModel != null || scaled.Active;
        if (offscreen) Raylib.BeginTextureMode(target);
        Clear(cam, (object?)targetModel ?? (scaled.Active ? scaled : this), fbH, vx, vy, vw, vh, viewProjection, cameraToWorld);

        // Entered for its save and restore of the 2D matrices; ours replace its own at once.
        Raylib.BeginMode3D(new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60, Projection = CameraProjection.Perspective });
        Rlgl.Viewport(vx, vy, vw, vh);
        // System.Numerics multiplies row vectors and raylib column vectors, so each matrix is
        // transposed on its way over.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // Our triangles wind clockwise seen from the front and the view mirrors z, so in
        // OpenGL's terms the faces to drop are the counter-clockwise ("front") ones.
        Rlgl.SetCullFace(invertCulling ? CullBack : CullFront);

        var fogOn = settings.Fog;
        lit.SetFrame(sunDirection, sunColor, ambient, cameraPosition,
            new Vector4(settings.FogStart, settings.FogEnd, fogOn ? 1 : 0, 0), Rgb(settings.FogColor));
        // The key is built from indexes into this frame's lamps, and one left from the last frame
        // could match different lamps.
        uploadedLampKey = -1;

        // The order matters: opaque meshes fill the depth buffer, and the later steps test against
        // it without writing to it. DrawMeshes also fills the list that DrawTransparent sorts and
        // draws.
        DrawMeshes();
        DrawTransparent();
        DrawParticles();
        DrawTrails();

        // Queued quads are drawn with the state in force when the batch is flushed, so this comes
        // before the state is put back. The depth mask must be on again for the next camera, as a
        // clear leaves depth untouched while it is off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, fbW, fbH);
        Rlgl.DisableBackfaceCulling();
        if (offscreen) Raylib.EndTextureMode();

        loop.DeliverCameraMoment(entity, CameraMoment.AfterRender);
        // A view in the scaled picture counts as the screen too, because Present shows it over the
        // window.
        return targetModel == null;
    }

    // The first camera on a target clears it to the sky (a gradient down to the horizon);
    // later ones only clear depth in their viewport, unless they have a clear colour of their own.
    void Clear(Camera cam, object target, int fbH, int vx, int vy, int vw, int vh, Matrix4x4 viewProjection, Matrix4x4 cameraToWorld)
    {
        // The target is noted even when the camera has a colour of its own, so a later camera does
        // not paint the sky over its picture.
        bool first = !clearedTargets.Contains(target);
        if (first) clearedTargets.Add(target);
        // A clear ignores the viewport and would wipe the whole target; the scissor confines it to
        // this camera's rectangle.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, vy, vw, vh);
        if (cam.ClearColor is { } own)
        {
            Rlgl.ClearColor(GpuResources.ToByte(own.R), GpuResources.ToByte(own.G), GpuResources.ToByte(own.B), GpuResources.ToByte(own.A));
            Rlgl.ClearScreenBuffers();
            Rlgl.DisableScissorTest();
            return;
        }
        if (!first)
        {
            // ClearScreenBuffers clears colour and depth together. With colour writes masked only
            // the depth goes, and the earlier camera's picture stays underneath.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
            Rlgl.DisableScissorTest();
            return;
        }
        var sky = settings.SkyColor;
        // With fog the horizon takes the fog's colour, so distant surfaces fade into the backdrop.
        // Without it the sky is lightened: a channel of 0.4 becomes 0.61.
        var horizon = settings.Fog ? settings.FogColor : Color.Lerp(sky, Color.White, 0.35f);
        Rlgl.ClearColor(GpuResources.ToByte(horizon.R), GpuResources.ToByte(horizon.G), GpuResources.ToByte(horizon.B), 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();

        // Where the horizon crosses the view: project a far point straight ahead, level.
        var forward = -new Vector3(cameraToWorld.M31, cameraToWorld.M32, cameraToWorld.M33);
        var level = new Vector3(forward.X, 0, forward.Z);
        // Looking straight up or down there is no level direction, and the plain horizon colour
        // stays.
        if (level.LengthSquared() < 1e-8f) return;
        var far = cameraToWorld.Translation + Vector3.Normalize(level) * 10000f;
        var clip = Vector4.Transform(new Vector4(far, 1), viewProjection);
        if (clip.W <= 1e-6f) return;
        float ndcY = clip.Y / clip.W;
        // OpenGL counts vy from the bottom, raylib's 2D drawing from the top. For a full view 720
        // high, a horizon at ndcY 0.5 lies (1 − 0.75) × 720 = 180 pixels down; at 1.2 it comes to
        // −72, is clamped to 0, and no sky is drawn.
        int top = fbH - (vy + vh);
        float horizonY = top + (1f - (ndcY + 1f) * 0.5f) * vh;   // pixels from the top
        float skyBottom = Math.Clamp(horizonY, top, top + vh);
        if (skyBottom > top)
        {
            Raylib.DrawRectangleGradientV(vx, top, vw, (int)MathF.Ceiling(skyBottom - top), ToRl(sky), ToRl(horizon));
            Rlgl.DrawRenderBatchActive();
        }
    }

    void CollectDrawables()
    {
        drawableCount = 0;
        bodies.Clear();
        // The bodies' boxes only keep lamps off the parts inside them: with no lamp this frame
        // (a sunlit road, where daylight drowns them all), no part needs its body found.
        bool anyLamp = lampCount > 0;
        bool holding = gpu.AskingWhatIsHeld;
        for (int s = 0; s < scenes.Length; s++)
        {
            var world = scenes[s]?.TryService<RenderWorld>();
            if (world == null) continue;
            var renderers = world.Renderers;
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                var mesh = r.Mesh;
                var mat = r.Material;
                if (mesh == null || mat == null || !r.IsActiveAndEnabled) continue;
                if (holding) gpu.Hold(mesh, mat.MainTexture);
                if (drawableCount == drawables.Length) Array.Resize(ref drawables, drawables.Length * 2);
                ref var d = ref drawables[drawableCount++];
                var e = r.Entity;
                d.Renderer = r;
                d.Mesh = mesh;
                d.Material = mat;
                d.World = e.LocalToWorld;
                d.Layer = e.Layer;
                d.Static = e.Parent is { } parent && parent.Parent == null && parent.Name == StaticBatching.RootName;
                d.Box = r.WorldBounds;
                d.Body = d.Static || !anyLamp ? -1 : bodies.Add(e, d.Box);
                Sphere(mesh, d.World, out d.Center, out d.Radius);
            }
        }
        // Drop references left from a busier frame, so gone renderers can be collected.
        for (int i = drawableCount; i < drawables.Length && drawables[i].Renderer != null; i++) drawables[i] = default;
    }

    // Whether this camera can see any of the box: in its frustum, and short of the fog's full
    // density, where every surface takes the fog's colour whatever it is.
    bool Visible(in Bounds box)
    {
        if (!frustum.Intersects(box, CullMargin)) return false;
        return !settings.Fog || box.DistanceTo(cameraPosition) <= settings.FogEnd + CullMargin;
    }

    void DrawMeshes()
    {
        transparentCount = 0;
        opaqueCount = 0;
        for (int i = 0; i < drawableCount; i++)
        {
            ref var d = ref drawables[i];
            if ((cullingMask & (1 << d.Layer)) == 0 || !Visible(d.Box)) continue;
            if (d.Material.Transparent)
            {
                if (transparentCount == transparent.Length)
                {
                    Array.Resize(ref transparent, transparent.Length * 2);
                    Array.Resize(ref transparentDistance, transparent.Length);
                }
                transparent[transparentCount] = i;
                transparentDistance[transparentCount++] = Vector3.DistanceSquared(d.Center, cameraPosition);
                continue;
            }
            if (opaqueCount == opaque.Length)
            {
                Array.Resize(ref opaque, opaque.Length * 2);
                Array.Resize(ref opaqueKey, opaque.Length);
            }
            // Nearest first, so the depth test spares the shading of what lies behind. A box is
            // ranked by its far side: small pieces on a surface (markings on a road, a road on the
            // ground) go before the large one under them.
            opaque[opaqueCount] = i;
            opaqueKey[opaqueCount++] = Vector3.Distance(d.Box.Center, cameraPosition) + d.Box.Extents.Length();
        }
        Array.Sort(opaqueKey, opaque, 0, opaqueCount);
        for (int k = 0; k < opaqueCount; k++)
        {
            ref var d = ref drawables[opaque[k]];
            DrawOne(d.Mesh, d.Material, d.World, d.Center, d.Radius, d.Body);
        }
    }

    void DrawTransparent()
    {
        if (transparentCount == 0) return;
        // Farthest first; insertion sort keeps it allocation-free and stable.
        for (int i = 1; i < transparentCount; i++)
        {
            int x = transparent[i];
            float dx = transparentDistance[i];
            int j = i - 1;
            while (j >= 0 && transparentDistance[j] < dx) { transparent[j + 1] = transparent[j]; transparentDistance[j + 1] = transparentDistance[j]; j--; }
            transparent[j + 1] = x;
            transparentDistance[j + 1] = dx;
        }
        Rlgl.DisableDepthMask();
        for (int i = 0; i < transparentCount; i++)
        {
            ref var d = ref drawables[transparent[i]];
            DrawOne(d.Mesh, d.Material, d.World, d.Center, d.Radius, d.Body);
        }
        Rlgl.EnableDepthMask();
    }

    void DrawOne(Ravavad.Platform.Render.Mesh mesh, GameMaterial mat, Matrix4x4 world, Vector3 center, float radius, int body)
    {
        var parts = gpu.Mesh(mesh);
        if (parts.Length == 0) return;
        var c = mat.Color;
        var em = mat.EffectiveEmission;
        Raylib_cs.Texture2D texture;
        float bottomUp = 0f;
        if (mat.RenderTexture != null) { texture = gpu.Target(mat.RenderTexture).Texture; bottomUp = 1f; }
        else if (mat.MainTexture != null) texture = gpu.Texture(mat.MainTexture);
        else texture = gpu.White;
        if (!mat.Unlit) ChooseLamps(center, radius, body);
        var features = lit.For(texture.Id != gpu.White.Id, mat.Unlit, mat.Specular > 0, mat.DoubleSided);
        material.Shader = lit.Use(features, new Vector4(c.R, c.G, c.B, c.A), new Vector4(em.R, em.G, em.B, em.A),
            new Vector4(0, mat.Specular, bottomUp, 0));
        material.Maps[0].Texture = texture;
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
        var transform = Matrix4x4.Transpose(world);
        for (int p = 0; p < parts.Length; p++)
        {
            Raylib.DrawMesh(parts[p], material, transform);
            DrawCalls++;
            Triangles += parts[p].TriangleCount;
        }
        if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    // The few lamps that reach this object, uploaded only when the set changes. They are ranked
    // by their distance, in ranges, from the part of the object nearest the viewer: for a small
    // object that is the object itself; for a long piece of road it is the stretch in front of
    // the camera, so the lamps of the car on it win over street lamps further along. A part of a
    // moving body takes no lamp from inside that body's box (the lamps of a car close behind,
    // thrown ahead of it, stand in the cabin of the car in front).
    void ChooseLamps(Vector3 center, float radius, int body)
    {
        var toCamera = cameraPosition - center;
        float cameraDistance = toCamera.Length();
        var focus = cameraDistance > radius ? center + toCamera * (radius / cameraDistance) : cameraPosition;
        int n = 0;
        for (int i = 0; i < lampCount; i++)
        {
            ref var l = ref lamps[i];
            var lampPosition = new Vector3(l.Position.X, l.Position.Y, l.Position.Z);
            float reach = l.Position.W + radius;
            if (Vector3.Distance(lampPosition, center) >= reach) continue;
            // A lamp inside a body would light only its inside, which the body's shell hides.
            if (bodies.Encloses(body, lampPosition)) continue;
            float score = Vector3.Distance(lampPosition, focus) / l.Position.W;
            int j;
            if (n < chosen.Length) j = n++;
            else if (score < chosenScore[n - 1]) j = n - 1;
            else continue;
            while (j > 0 && chosenScore[j - 1] > score) { chosen[j] = chosen[j - 1]; chosenScore[j] = chosenScore[j - 1]; j--; }
            chosen[j] = i;
            chosenScore[j] = score;
        }
        long key = n;
        for (int i = 0; i < n; i++) key = key * 1_000_003 + chosen[i] + 1;
        if (key == uploadedLampKey) return;
        uploadedLampKey = key;
        for (int i = 0; i < n; i++)
        {
            lampPositions[i] = lamps[chosen[i]].Position;
            lampColors[i] = lamps[chosen[i]].Color;
        }
        lit.SetLamps(lampPositions, lampColors, n);
    }

    void DrawParticles()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // These quads are coloured here and not by the lit shader, so one light level serves all
        // particles. Ambient 0.4 with a sun of 1 gives 1.1; ambient 0.6 would give 1.3 and is held
        // at 1.2.
        var tint = Vector3.Min(ambient + sunColor * 0.7f, new Vector3(1.2f));
        for (int s = 0; s < scenes.Length; s++)
        {
            var world = scenes[s]?.TryService<RenderWorld>();
            if (world == null) continue;
            var systems = world.Particles;
            for (int i = 0; i < systems.Count; i++)
            {
                var ps = systems[i];
                if (!ps.IsActiveAndEnabled || ps.AliveCount == 0) continue;
                if ((cullingMask & (1 << ps.Entity.Layer)) == 0) continue;
                var tex = ps.Material?.MainTexture is { } t ? gpu.Texture(t) : puff;
                Rlgl.SetTexture(tex.Id);
                Rlgl.Begin(Quads);
                var alive = ps.Alive;
                for (int k = 0; k < alive.Length; k++)
                {
                    ref readonly var q = ref alive[k];
                    float h = q.Size * 0.5f;
                    if (!frustum.Intersects(q.Position, h)) continue;
                    var c = ps.ColorOf(q);
                    var rgb = Fogged(new Vector3(c.R, c.G, c.B) * tint, q.Position);
                    Rlgl.Color4ub(GpuResources.ToByte(rgb.X), GpuResources.ToByte(rgb.Y), GpuResources.ToByte(rgb.Z), GpuResources.ToByte(c.A));
                    // Built from the camera's own axes, so the quad faces the picture. The lower
                    // corners take v = 1 because image rows run from the top down.
                    var r = cameraRight * h;
                    var u = cameraUp * h;
                    Vertex(q.Position - r - u, 0, 1);
                    Vertex(q.Position + r - u, 1, 1);
                    Vertex(q.Position + r + u, 1, 0);
                    Vertex(q.Position - r + u, 0, 0);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    void DrawTrails()
    {
        double now = loop.Time.GameTimePrecise;
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int s = 0; s < scenes.Length; s++)
        {
            var world = scenes[s]?.TryService<RenderWorld>();
            if (world == null) continue;
            var trails = world.Trails;
            for (int i = 0; i < trails.Count; i++)
            {
                var tr = trails[i];
                if (!tr.IsActiveAndEnabled || tr.PointCount < 2) continue;
                if ((cullingMask & (1 << tr.Entity.Layer)) == 0) continue;
                var color = tr.Color;
                float half = tr.Width * 0.5f;
                Rlgl.SetTexture(gpu.White.Id);
                Rlgl.Begin(Quads);
                // The side vector of the previous segment, used again at the shared point so that
                // neighbouring quads meet without a gap. Zero means no segment came before.
                Vector3 prevSide = Vector3.Zero;
                for (int k = 1; k < tr.PointCount; k++)
                {
                    ref readonly var a = ref tr.Point(k - 1);
                    ref readonly var b = ref tr.Point(k);
                    // A break at b means nothing joins a to b. With points 0 to 3 and a break at
                    // 2, quads are drawn for 0–1 and 2–3.
                    if (b.Break) { prevSide = Vector3.Zero; continue; }
                    var dir = b.Position - a.Position;
                    var side = Vector3.Cross(b.Up, dir);
                    float len = side.Length();
                    // Coinciding points, or a step straight along the up vector, give no sideways
                    // direction to scale.
                    if (len < 1e-6f) continue;
                    side *= half / len;
                    var sideA = prevSide == Vector3.Zero ? side : prevSide;
                    prevSide = side;
                    // Raises the ribbon slightly along its up vector, so it does not flicker
                    // against the surface it lies on.
                    var lift0 = a.Up * 0.012f;
                    var lift1 = b.Up * 0.012f;
                    float fa = tr.Fade(a, now), fb = tr.Fade(b, now);
                    TrailVertex(a.Position + lift0 - sideA, color, fa);
                    TrailVertex(a.Position + lift0 + sideA, color, fa);
                    TrailVertex(b.Position + lift1 + side, color, fb);
                    TrailVertex(b.Position + lift1 - side, color, fb);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    void TrailVertex(Vector3 p, Color c, float fade)
    {
        var rgb = Fogged(new Vector3(c.R, c.G, c.B), p);
        Rlgl.Color4ub(GpuResources.ToByte(rgb.X), GpuResources.ToByte(rgb.Y), GpuResources.ToByte(rgb.Z), GpuResources.ToByte(c.A * fade));
        // rlgl attaches the current colour and texture coordinate to a vertex when Vertex3f is
        // called, so both are set first.
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    Vector3 Fogged(Vector3 rgb, Vector3 p)
    {
        if (!settings.Fog) return rgb;
        float d = Vector3.Distance(p, cameraPosition);
        // 1 up to FogStart and 0 from FogEnd on: with 50 and 250, a point 100 m away keeps 0.75 of
        // its colour. The lower bound on the divisor covers a start equal to the end.
        float f = Math.Clamp((settings.FogEnd - d) / MathF.Max(settings.FogEnd - settings.FogStart, 1e-3f), 0f, 1f);
        return Vector3.Lerp(Rgb(settings.FogColor), rgb, f);
    }

    static void Sphere(Ravavad.Platform.Render.Mesh mesh, in Matrix4x4 m, out Vector3 center, out float radius)
    {
        var min = mesh.BoundsMin;
        var max = mesh.BoundsMax;
        center = Vector3.Transform((min + max) * 0.5f, m);
        // The length of each row is the scale along that axis. The largest one scales the radius:
        // a half diagonal of 2 under scales 1, 3, 1 gives 6.
        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sy = new Vector3(m.M21, m.M22, m.M23).Length();
        float sz = new Vector3(m.M31, m.M32, m.M33).Length();
        radius = ((max - min) * 0.5f).Length() * MathF.Max(sx, MathF.Max(sy, sz));
    }

    static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    public static RlColor ToRl(Color c) => new(GpuResources.ToByte(c.R), GpuResources.ToByte(c.G), GpuResources.ToByte(c.B), GpuResources.ToByte(c.A));

    // A soft round puff for smoke.
    static Raylib_cs.Texture2D MakePuff()
    {
        const int n = 64;
        var img = Raylib.GenImageColor(n, n, new RlColor(255, 255, 255, 0));
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Pixel centres are mapped to −1 to 1. Halfway out, a is 0.5 and the smooth curve
                // keeps it at 0.5, for an alpha of 127; from distance 1 on, corners included, the
                // pixel is clear.
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - d, 0f, 1f);
                a = a * a * (3 - 2 * a);
                Raylib.ImageDrawPixel(ref img, x, y, new RlColor((byte)255, (byte)255, (byte)255, (byte)(a * 255)));
            }
        var t = Raylib.LoadTextureFromImage(img);
        // The pixels are on the GPU by now, so the CPU copy can go. The texture itself lives until
        // Dispose.
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        return t;
    }

    public void Dispose()
    {
        // Must run while the window is still open, since these are GPU objects. The loop and gpu
        // were handed in and are not disposed here.
        Raylib.UnloadTexture(puff);
        scaled.Dispose();
        shadow.Dispose();
        lit.Dispose();
    }
}
