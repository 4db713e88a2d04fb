using System.Numerics;
using Ravavad.Platform.Core;

namespace Ravavad.Platform.UI;

/// <summary>
/// The root of a tree of widgets, laid out on a reference canvas of 1920×1080 units and scaled
/// to the window: the scale is the smaller of width/1920 and height/1080, and the canvas grows
/// in the other direction so anchors reach the window's edges. Units have their origin at the
/// bottom left with y up, like screen positions of touches.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceResolution = new(1920, 1080);

    /// <summary>Canvases draw in this order (higher on top) after every camera.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// Its widgets stay as they are until the game says otherwise: the window may draw the canvas
    /// once into a picture and show that picture frame after frame, drawing it again only after
    /// <see cref="Redraw"/>, when the canvas is enabled again, or when the window changes size.
    /// For the unchanging parts of a busy display (backgrounds, plots, captions); whatever moves
    /// goes on an ordinary canvas above it.
    /// </summary>
    public bool Still { get; set; }

    /// <summary>Raised by <see cref="Redraw"/> and on every enable: a still canvas whose picture was drawn at another version is drawn again.</summary>
    public int Version { get; private set; }

    /// <summary>Asks for a still canvas to be drawn again: call it after changing any of its widgets.</summary>
    public void Redraw() => Version++;

    /// <summary>The scale from canvas units to pixels for a window of the given size.</summary>
    public static float ScaleFor(Vector2 screen) =>
        MathF.Max(1e-4f, MathF.Min(screen.X / ReferenceResolution.X, screen.Y / ReferenceResolution.Y));

    /// <summary>Size of the canvas in its own units for a window of the given size.</summary>
    public static Vector2 SizeFor(Vector2 screen) => screen / ScaleFor(screen);

    protected override void OnEnabled()
    {
        Version++;
        Scene!.Service<UiWorld>().Canvases.Add(this);
    }

    protected override void OnDisabled() => Scene?.Service<UiWorld>().Canvases.Remove(this);
}

/// <summary>The enabled canvases of a scene.</summary>
public sealed class UiWorld
{
    public readonly List<Canvas> Canvases = new();
}
