using Ravavad.Cameras;
using Ravavad.Content.Maps;

namespace Ravavad.Content.Scenes;

/// <summary>
/// Photo mode in a driving scene: its behaviour and its own small display, a strip of hints
/// along the bottom of the screen and the message line above it (where the last picture went).
/// </summary>
public static class PhotoModeDisplay
{
    public const string Name = "Photo Mode";
    /// <summary>The hint strip, with the keys bound now put in.</summary>
    public const string Hints = "PHOTO MODE      drag  look      {Throttle} {SteerLeft} {Brake} {SteerRight}  move      wheel  zoom      {PhotoSave}  save      {PhotoMode}  back";

    public static PhotoMode AddTo(Scene scene)
    {
        var canvas = UiKit.Canvas(scene, Name, sortOrder: 40);
        var strip = UiKit.Panel(canvas, "Hints", UiKit.Card, 22f);
        strip.Anchor(0.5f, 0f, new Vector2(0f, 32f), new Vector2(1500f, 70f));
        strip.RaycastTarget = false;
        UiKit.BoundLabel(strip.Entity, "Keys", Hints, 28f, bold: true).Anchor(0.5f, 0.5f, Vector2.Zero, new Vector2(1460f, 40f));
        var message = UiKit.Label(canvas, "Message", "", 30f, bold: true);
        message.Anchor(0.5f, 0f, new Vector2(0f, 116f), new Vector2(1800f, 40f));
        canvas.SetActive(false);
        return scene.CreateEntity("Photo Mode Key").Add(new PhotoMode
        {
            display = canvas,
            message = message,
            groundLayers = 1 << GameLayers.Ground,
        });
    }
}
