using Ravavad.Run;
using Ravavad.Vehicle;

namespace Ravavad.Cameras;

/// <summary>
/// Photo mode. Its key (P) freezes the game (time scale 0), hides every display of the scene
/// and the player's controls, and looks through a free camera that starts where the view was:
/// dragging the pointer turns it, the driving keys (W/A/S/D unless rebound) move it (never further than <see cref="range"/> from
/// the car, nor below the ground), the wheel changes its field of view. All of it runs on real time, since game time
/// stands still. Enter (or F12) saves the next picture, without the photo mode's own texts,
/// as a PNG in the player's pictures folder and shows where. The key again leaves: displays,
/// cameras, controls and the time scale from before (0 when the game was paused) come back,
/// and the run goes on exactly where it stood.
/// </summary>
public sealed class PhotoMode : Behaviour
{
    public KeyCode key = KeyCode.P;
    public KeyCode controllerKey = KeyCode.JoystickButton8;
    public KeyCode saveKey = KeyCode.Enter;
    public KeyCode saveButton = KeyCode.JoystickButton0;
    /// <summary>A second save key that is not rebound (the key pictures are commonly taken with).</summary>
    public KeyCode saveKeyAlternative = KeyCode.F12;
    /// <summary>The keys and controller buttons that fly the camera: those that drive the car.</summary>
    public KeyCode forwardKey = KeyCode.W, backKey = KeyCode.S, leftKey = KeyCode.A, rightKey = KeyCode.D;
    public KeyCode forwardButton = KeyCode.JoystickRightTrigger, backButton = KeyCode.JoystickLeftTrigger,
        leftButton = KeyCode.JoystickDpadLeft, rightButton = KeyCode.JoystickDpadRight;

    /// <summary>The photo mode's own display (its hints and the message), shown while active.</summary>
    public Entity? display;
    public TextLabel? message;

    /// <summary>Metres the camera may move away from the car.</summary>
    public float range = 30f;
    /// <summary>Flying speed, metres per real second.</summary>
    public float speed = 8f;
    /// <summary>Degrees the camera turns per pixel dragged.</summary>
    public float lookSensitivity = 0.2f;
    public float minFieldOfView = 15f;
    public float maxFieldOfView = 100f;
    /// <summary>Degrees of field of view per wheel step.</summary>
    public float zoomStep = 4f;

    /// <summary>Layers the camera stays above (the ground), and by how much, metres.</summary>
    public int groundLayers;
    public float groundClearance = 0.4f;

    /// <summary>The folder pictures go to; the player's pictures folder when empty.</summary>
    public string? folder;

    public const string CameraName = "Photo Camera";

    readonly List<Entity> hiddenDisplays = new();
    readonly List<Camera> stoppedCameras = new();
    readonly List<Behaviour> stoppedControls = new();
    Camera? camera;
    float savedTimeScale = 1f;
    float yaw, pitch;
    Vector3 anchor;
    int seenReports = -1;

    public bool Active { get; private set; }

    /// <summary>The free camera, once photo mode has been opened.</summary>
    public Camera? FreeCamera => camera;

    /// <summary>The path of the picture asked for last, until the host reports on it.</summary>
    public string? Saving { get; private set; }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(key) || Input.GetKeyDown(controllerKey))
        {
            if (Active) Leave(); else Enter();
            return;
        }
        if (!Active) return;
        Fly(Time.UnscaledDeltaTime);
        if (Saving != null) { CheckSaved(); return; }
        if (Input.GetKeyDown(saveKey) || Input.GetKeyDown(saveButton) || Input.GetKeyDown(saveKeyAlternative)) Save();
    }

    protected override void OnDestroyed()
    {
        // A scene left in photo mode must not leave the game frozen for the next.
        if (Active) Time.TimeScale = savedTimeScale;
    }

    public void Enter()
    {
        if (Active) return;
        var scene = Scene ?? throw new InvalidOperationException("photo mode is not in a scene");
        savedTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        Active = true;

        var view = StopCameras(scene);
        HideDisplays(scene);
        var car = StopControls(scene);
        anchor = car?.Position ?? view?.Entity.Position ?? Entity.Position;

        camera ??= MakeCamera(scene);
        var e = camera.Entity;
        if (view != null)
        {
            e.Position = view.Entity.Position;
            var forward = view.Entity.Forward;
            yaw = MathF.Atan2(forward.X, forward.Z) * Angles.Rad2Deg;
            pitch = -MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * Angles.Rad2Deg;
            camera.FieldOfView = view.FieldOfView;
            camera.FarClip = view.FarClip;
            camera.NearClip = view.NearClip;
            camera.ClearColor = view.ClearColor;
            camera.CullingMask = view.CullingMask;
        }
        else e.Position = anchor + new Vector3(0f, 3f, -8f);
        e.Rotation = Euler.ToQuaternion(pitch, yaw, 0f);
        e.SetActive(true);
        display?.SetActive(true);
        if (message != null) message.Text = "";
        Saving = null;
    }

    public void Leave()
    {
        if (!Active) return;
        Active = false;
        Saving = null;
        camera?.Entity.SetActive(false);
        display?.SetActive(false);
        foreach (var c in stoppedCameras) if (!c.IsDestroyed) c.Enabled = true;
        foreach (var d in hiddenDisplays) if (!d.IsDestroyed) d.SetActive(true);
        foreach (var b in stoppedControls) if (!b.IsDestroyed) b.Enabled = true;
        stoppedCameras.Clear();
        hiddenDisplays.Clear();
        stoppedControls.Clear();
        Time.TimeScale = savedTimeScale;
    }

    void Fly(float dt)
    {
        var e = camera!.Entity;
        if (Input.TouchCount > 0)
        {
            var drag = Input.GetTouch(0).DeltaPosition;
            yaw += drag.X * lookSensitivity;
            pitch = Math.Clamp(pitch - drag.Y * lookSensitivity, -89f, 89f);
            e.Rotation = Euler.ToQuaternion(pitch, yaw, 0f);
        }
        float wheel = Input.MouseWheel;
        if (wheel != 0f) camera.FieldOfView = Math.Clamp(camera.FieldOfView - wheel * zoomStep, minFieldOfView, maxFieldOfView);

        var move = Vector3.Zero;
        if (Held(forwardKey, forwardButton)) move += e.Forward;
        if (Held(backKey, backButton)) move -= e.Forward;
        if (Held(rightKey, rightButton)) move += e.Right;
        if (Held(leftKey, leftButton)) move -= e.Right;
        if (move == Vector3.Zero) return;
        var position = e.Position + Vector3.Normalize(move) * (speed * dt);
        var offset = position - anchor;
        if (offset.Length() > range) position = anchor + Vector3.Normalize(offset) * range;
        // Never under the ground, where the world would vanish from the picture.
        if (groundLayers != 0 && Physics.Raycast(position + new Vector3(0f, 200f, 0f), -Vector3.UnitY, out var hit, 400f, groundLayers)
            && position.Y < hit.Point.Y + groundClearance)
            position.Y = hit.Point.Y + groundClearance;
        e.Position = position;
    }

    bool Held(KeyCode k, KeyCode button) => Input.GetKey(k) || Input.GetKey(button);

    void Save()
    {
        var capture = FrameCapture.Of(Game!);
        string dir = string.IsNullOrEmpty(folder) ? PicturesFolder.Directory : folder;
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (message != null) message.Text = "Could not save the picture: " + ex.Message;
            return;
        }
        Saving = PicturesFolder.NewPicturePath(dir, DateTime.Now);
        seenReports = capture.Reports;
        // The picture is the scene alone: the hints come back once it is written.
        display?.SetActive(false);
        capture.Request(Saving);
    }

    void CheckSaved()
    {
        var capture = FrameCapture.Of(Game!);
        if (capture.Reports == seenReports) return;
        display?.SetActive(true);
        if (message != null)
            message.Text = capture.LastSucceeded ? "Saved to " + capture.LastPath : "Could not save the picture: " + capture.LastError;
        if (capture.LastSucceeded) Log.Info("Photo saved to " + capture.LastPath);
        else Log.Warning($"Could not save the photo {capture.LastPath}: {capture.LastError}");
        Saving = null;
    }

    Camera MakeCamera(Scene scene)
    {
        var e = scene.CreateEntity(CameraName);
        var c = e.Add(new Camera { Depth = 1000f });
        e.SetActive(false);
        return c;
    }

    /// <summary>Stops the cameras that draw to the screen; returns the one on top, whose view the free camera takes.</summary>
    Camera? StopCameras(Scene scene)
    {
        var all = new List<Camera>();
        scene.FindAll(all, includeInactive: false);
        Camera? top = null;
        foreach (var c in all)
        {
            if (c == camera || !c.IsActiveAndEnabled || c.TargetTexture != null) continue;
            if (top == null || c.Depth >= top.Depth) top = c;
            stoppedCameras.Add(c);
        }
        foreach (var c in stoppedCameras) c.Enabled = false;
        return top;
    }

    void HideDisplays(Scene scene)
    {
        var world = scene.TryService<UiWorld>();
        if (world == null) return;
        foreach (var canvas in world.Canvases)
        {
            var e = canvas.Entity;
            if (e == display || !e.ActiveSelf) continue;
            hiddenDisplays.Add(e);
        }
        foreach (var e in hiddenDisplays) e.SetActive(false);
    }

    /// <summary>
    /// The player's controls stop reading keys (the driving keys fly the camera), and so does the
    /// telemetry overlay, whose display is hidden with the others; returns the car.
    /// </summary>
    Entity? StopControls(Scene scene)
    {
        var overlays = new List<TelemetryOverlay>();
        scene.FindAll(overlays, includeInactive: false);
        foreach (var o in overlays)
            if (o.Enabled) { o.Enabled = false; stoppedControls.Add(o); }
        var drifts = new List<DriftManager>();
        scene.FindAll(drifts, includeInactive: false);
        if (drifts.Count == 0 || drifts[0].playerRB is not { } body) return null;
        var car = body.Entity;
        foreach (var comp in car.Components)
            if (comp is (DrivetrainController or CarRescue) and Behaviour { Enabled: true } b) stoppedControls.Add(b);
        foreach (var b in stoppedControls) b.Enabled = false;
        return car;
    }
}
