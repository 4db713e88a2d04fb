using Ravavad.Cameras;
using Ravavad.Content.Fleet;
using Ravavad.Content.Geometry;

namespace Ravavad.Content.Cars;

/// <summary>
/// The views a player vehicle brings with it, in the order the camera button cycles them: the
/// chase camera behind and above, the driver's eyes in the cockpit (muffled, with the rear-view
/// mirror working), and a bonnet view. Each view hears through its own listener; only the
/// first is active once the vehicle is placed. The driver's body shows in the outside views
/// and only the hands in the cockpit.
/// </summary>
internal static class CameraRig
{
    public sealed record Views(CameraToggler Toggler, Entity Chase, Entity Cockpit, Entity Hood,
        Camera CockpitCamera, Camera MirrorCamera, Entity Hands);

    /// <summary>Pixels of the mirror's picture; the glass has the same shape.</summary>
    const int MirrorWidth = 320, MirrorHeight = 96;

    /// <summary>How far the mirror glass sits from the car's middle toward the driver, as a share of the way.</summary>
    const float TowardDriver = 0.3f;

    /// <summary>
    /// Where the glass may lie as seen from the eyes: at least this far ahead, no higher than
    /// this many degrees above their level nor lower than that many below, and no further to the side.
    /// </summary>
    const float MirrorAhead = 0.4f, MirrorMostUp = 17f, MirrorMostDown = 12f, MirrorMostSide = 32f;

    /// <summary>The cockpit's sound: what gets through the body panels.</summary>
    const float MuffledCutoff = 1600f;

    public static Views Build(CarModel model, RigidBody body, RaceLinks links)
    {
        var root = model.Root;
        var d = model.Entry.Dimensions;
        var rig = root.CreateChild("Views");

        var chase = rig.CreateChild("Chase View");
        var chaseScript = new CarCameraScript
        {
            targetObject = root,
            obstacleLayers = links.CameraObstacleLayers,
            // Bigger vehicles are followed from further back and higher up.
            distance = MathF.Max(6.4f, d.Length * 0.5f + d.Height * 2.6f),
            height = MathF.Max(1.4f, d.Height - d.OriginHeight + 0.75f),
        };
        chase.LocalPosition = new Vector3(0f, chaseScript.height, -chaseScript.distance);
        chase.Add(new Camera { NearClip = 0.1f, FarClip = 3000f });
        chase.Add(new AudioListener());
        chase.Add(chaseScript);

        var cockpit = rig.CreateChild("Cockpit View");
        var eyes = cockpit.CreateChild("Cockpit Camera");
        eyes.LocalPosition = DriverEyes.Position(model);
        eyes.LocalRotation = model.DriverHead.LocalRotation;
        var cockpitCamera = eyes.Add(new Camera { FieldOfView = 66f, NearClip = 0.03f, FarClip = 3000f });
        eyes.Add(new AudioListener());
        eyes.Add(new LowPassFilter { CutoffFrequency = MuffledCutoff });
        eyes.Add(new CameraMuffleEffect());
        // The view turns to a point ahead of the car's origin; far enough ahead of the driver's
        // eyes that they look as far down the road as the driver does, whatever the vehicle's size.
        float eyeAboveOrigin = MathF.Max(eyes.LocalPosition.Y, 0.2f);
        eyes.Add(new CockpitCamera
        {
            carRigidbody = body,
            focusDistance = MathF.Max(1.5f, eyes.LocalPosition.Z + eyeAboveOrigin / MathF.Tan(DriverEyes.LookDownDegrees(model.Entry) * Angles.Deg2Rad)),
        });
        var mirrorCamera = Mirror(model, cockpit, eyes.LocalPosition);
        cockpit.SetActive(false);

        var hood = rig.CreateChild("Hood View");
        hood.LocalPosition = model.HoodView.LocalPosition;
        hood.LocalRotation = model.HoodView.LocalRotation * Euler.AboutX(3f);
        hood.Add(new Camera { FieldOfView = 62f, NearClip = 0.05f, FarClip = 3000f });
        hood.Add(new AudioListener());
        hood.SetActive(false);

        var toggler = rig.Add(new CameraToggler { Cameras = [chase, cockpit, hood] });
        var hands = GatherHands(model.SteeringWheel);
        root.Add(new DisableWithCamera { targetCamera = cockpitCamera, pilot = model.Driver, hands = hands });
        return new Views(toggler, chase, cockpit, hood, cockpitCamera, mirrorCamera, hands);
    }

    /// <summary>The glass's place, brought along the way from the eyes into their sight.</summary>
    static Vector3 InSight(Vector3 at, Vector3 eyes)
    {
        var d = at - eyes;
        float ahead = MathF.Max(d.Z, MirrorAhead);
        float up = Math.Clamp(d.Y, -ahead * MathF.Tan(MirrorMostDown * Angles.Deg2Rad), ahead * MathF.Tan(MirrorMostUp * Angles.Deg2Rad));
        float side = ahead * MathF.Tan(MirrorMostSide * Angles.Deg2Rad);
        return eyes + new Vector3(Math.Clamp(d.X, -side, side), up, ahead);
    }

    /// <summary>
    /// The rear-view mirror: a glass by the mirror's anchor, a little toward the driver and
    /// turned to face the driver's eyes, showing what a camera just in front of it sees looking
    /// back, mirrored. The camera belongs to the cockpit view, so it only renders while the
    /// driver can see the mirror. Where the anchor lies out of the driver's sight (under a tall
    /// roof, overhead, far to the side, or down at a motorcycle's handlebar) the glass comes
    /// into sight along the way from the eyes toward it, on a stalk up to the anchor's height.
    /// </summary>
    static Camera Mirror(CarModel model, Entity cockpit, Vector3 eyes)
    {
        var anchor = model.Mirror;
        var picture = new RenderTexture(model.Entry.Key + " mirror", MirrorWidth, MirrorHeight);
        var glass = new Material(model.Entry.Key + " mirror glass", Color.White) { RenderTexture = picture, Unlit = true };
        const float width = 0.15f, height = width * MirrorHeight / MirrorWidth;

        // The glass's +z faces the driver and its +x is the driver's left. The flipped picture
        // shows what lies behind on the left at its left edge (u = 0).
        var mirror = model.Root.CreateChild("Mirror Glass");
        var at = InSight(anchor.LocalPosition + new Vector3((eyes.X - anchor.LocalPosition.X) * TowardDriver, 0f, 0f), eyes);
        mirror.LocalPosition = at;
        mirror.LocalRotation = Rotations.LookRotation(Vector3.Normalize(eyes - at), Vector3.UnitY);
        var b = new MeshBuilder();
        var n = Vector3.UnitZ;
        int v0 = b.AddVertex(new Vector3(width / 2f, -height / 2f, 0f), n, new Vector2(0f, 0f));
        int v1 = b.AddVertex(new Vector3(-width / 2f, -height / 2f, 0f), n, new Vector2(1f, 0f));
        int v2 = b.AddVertex(new Vector3(-width / 2f, height / 2f, 0f), n, new Vector2(1f, 1f));
        int v3 = b.AddVertex(new Vector3(width / 2f, height / 2f, 0f), n, new Vector2(0f, 1f));
        b.AddTriangle(v0, v2, v1);
        b.AddTriangle(v0, v3, v2);
        mirror.Add(new MeshRenderer(b.ToMesh(model.Entry.Key + " mirror glass"), glass) { CastShadows = false });
        var frame = new MeshBuilder();
        frame.AddBeveledBox(new Vector3(0f, 0f, -0.012f), new Vector3(width + 0.03f, height + 0.03f, 0.02f), 0.008f);
        // The stalk reaches up (or down, on a handlebar) to the anchor's height.
        float reach = anchor.LocalPosition.Y - at.Y, way = reach >= 0f ? 1f : -1f;
        float stalk = MathF.Max(0.06f, MathF.Abs(reach) - height / 2f);
        frame.AddBox(new Vector3(0f, way * (height / 2f + stalk / 2f), -0.02f), new Vector3(0.025f, stalk, 0.02f));
        mirror.CreateChild("Mirror Frame").Add(new MeshRenderer(frame.ToMesh(model.Entry.Key + " mirror frame"),
            new Material(model.Entry.Key + " mirror frame", new Color(0.06f, 0.06f, 0.07f)) { Specular = 0.2f }));

        var view = cockpit.CreateChild("Mirror Camera");
        // Just in front of the glass, looking the same way, so the glass and its frame stay behind it.
        view.LocalPosition = at + Vector3.Transform(new Vector3(0f, 0f, 0.02f), anchor.LocalRotation);
        view.LocalRotation = anchor.LocalRotation;
        var camera = view.Add(new Camera { FieldOfView = 28f, NearClip = 0.05f, FarClip = 600f, Depth = -1f, TargetTexture = picture });
        view.Add(new MirrorCameraScript { flipHorizontal = true });
        return camera;
    }

    /// <summary>The driver's hands, which ride on the steering wheel, under one entity of their own.</summary>
    static Entity GatherHands(Entity steeringWheel)
    {
        var hands = steeringWheel.CreateChild("Hands");
        for (int i = steeringWheel.Children.Count - 1; i >= 0; i--)
        {
            var child = steeringWheel.Children[i];
            if (child != hands && child.Name.StartsWith("Hand ", StringComparison.Ordinal)) child.SetParent(hands, keepWorldPose: false);
        }
        hands.SetActive(false);
        return hands;
    }
}
