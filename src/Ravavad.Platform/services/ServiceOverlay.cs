using System.Numerics;
using Ravavad.Platform.Core;
using Ravavad.Platform.Loop;
using Ravavad.Platform.Render;
using Ravavad.Platform.UI;

namespace Ravavad.Platform.Services;

/// <summary>
/// Where the local services draw their own screens: one canvas above every scene, in the
/// scene that survives loads, so a form stays up while the game changes scene beneath it.
/// The services' look is their own (light cards, dark text), unlike the game's.
/// </summary>
public static class ServiceOverlay
{
    public const string RootName = "Service Overlay";
    public const int SortOrder = 1000;

    public static readonly Color Shade = new(0.02f, 0.03f, 0.05f, 0.7f);
    public static readonly Color Card = new(0.95f, 0.96f, 0.97f, 0.98f);
    public static readonly Color Ink = new(0.10f, 0.12f, 0.16f);
    public static readonly Color Faint = new(0.40f, 0.44f, 0.50f);
    public static readonly Color Accent = new(0.05f, 0.52f, 0.55f, 1f);
    public static readonly Color AccentPressed = new(0.10f, 0.66f, 0.70f, 1f);
    public static readonly Color Quiet = new(0.84f, 0.86f, 0.89f, 1f);
    public static readonly Color QuietPressed = new(0.74f, 0.77f, 0.81f, 1f);

    /// <summary>The overlay's canvas, made on first use.</summary>
    public static Entity Root(GameLoop loop)
    {
        var persistent = loop.Scenes.Persistent;
        foreach (var r in persistent.Roots)
            if (r.Name == RootName && !r.IsDestroyed) return r;
        var root = persistent.CreateEntity(RootName);
        root.Add(new Canvas { SortOrder = SortOrder });
        return root;
    }

    const string ModalTag = "ServiceModal";

    /// <summary>True while one of the services' screens other than the given one is up.</summary>
    public static bool OtherModalShown(GameLoop loop, Entity? except)
    {
        var root = Root(loop);
        for (int i = 0; i < root.Children.Count; i++)
        {
            var c = root.Children[i];
            if (c.Tag == ModalTag && c != except && c.ActiveSelf && !c.IsDestroyed) return true;
        }
        return false;
    }

    /// <summary>A hidden screen: a shade that keeps pointers off the game, with a card in the middle.</summary>
    public static (Entity screen, Entity card) Modal(GameLoop loop, string name, Vector2 cardSize)
    {
        var screen = Root(loop).CreateChild(name);
        screen.Tag = ModalTag;
        screen.SetActive(false);
        screen.Add(new Image { Color = Shade }).Stretch();
        var card = screen.CreateChild("Card");
        card.Add(new Image { Color = Card, CornerRadius = 26f }).Anchor(0.5f, 0.5f, Vector2.Zero, cardSize);
        return (screen, card);
    }

    public static TextLabel Label(Entity parent, string name, string text, float size, bool bold = false, Color? color = null,
        TextAlignment alignment = TextAlignment.Left)
    {
        return parent.CreateChild(name).Add(new TextLabel { Text = text, FontSize = size, Bold = bold, Color = color ?? Ink, Alignment = alignment });
    }

    public static Button Button(Entity parent, string name, string caption, bool accent, Action onClick, float fontSize = 36f)
    {
        var b = parent.CreateChild(name).Add(new Button
        {
            Color = accent ? Accent : Quiet,
            PressedColor = accent ? AccentPressed : QuietPressed,
            CornerRadius = 16f,
        });
        var label = b.Entity.CreateChild("Caption").Add(new TextLabel
        {
            Text = caption, FontSize = fontSize, Bold = true, Color = accent ? Color.White : Ink, Alignment = TextAlignment.Center,
        });
        label.Stretch(6f);
        b.onClick.AddListener(onClick);
        return b;
    }
}

/// <summary>Runs an action when a key goes down, while its entity is shown (Escape closes a screen).</summary>
public sealed class OnKeyDown : Behaviour
{
    public Ravavad.Platform.Input.KeyCode Key = Ravavad.Platform.Input.KeyCode.Escape;
    public Action? Run;

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key)) Run?.Invoke();
    }
}

/// <summary>Hides its entity once a number of seconds of real time have passed since it was shown.</summary>
public sealed class HideAfterRealTime : Behaviour
{
    public double Seconds = 4;
    double shownAt = double.NaN;

    /// <summary>Shows the entity now and starts the count again.</summary>
    public void Show()
    {
        Entity.SetActive(true);
        shownAt = Game!.Clock.Seconds;
    }

    protected override void OnFrame()
    {
        if (double.IsNaN(shownAt)) shownAt = Game!.Clock.Seconds;
        if (Game!.Clock.Seconds - shownAt >= Seconds) { shownAt = double.NaN; Entity.SetActive(false); }
    }
}
