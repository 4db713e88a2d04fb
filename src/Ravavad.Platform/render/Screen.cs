using Ravavad.Platform.Core;
using Ravavad.Platform.Loop;

namespace Ravavad.Platform.Render;

/// <summary>
/// The window as the game sees it: size, full screen, vertical sync, the frame-rate target and
/// the pointer's visibility. The desktop host applies requested changes after each frame and
/// writes the actual size back; headless it is a plain record (1920×1080).
/// </summary>
public sealed class Screen : IShared
{
    public static Screen Of(GameLoop loop) => loop.Services.GetOrCreate(static () => new Screen());

    public int Width { get; set; } = 1920;
    public int Height { get; set; } = 1080;
    public bool FullScreen { get; set; }

    /// <summary>0 off, 1 every vertical blank, 2 every second one.</summary>
    public int VSyncCount { get; set; } = 1;

    /// <summary>The host's own frame limiter; 0 or less means none.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public bool CursorVisible { get; set; } = true;

    /// <summary>
    /// Window sizes this display can hold, smallest first, as the host found them when it opened
    /// the window (the display's own size among them); empty headless.
    /// </summary>
    public IReadOnlyList<(int width, int height)> DisplaySizes { get; set; } = [];

    /// <summary>A resolution change asked for and not yet applied by the host.</summary>
    public (int width, int height, bool fullScreen)? PendingResolution { get; private set; }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a resolution of {width}x{height} is not possible");
        FullScreen = fullScreen;
        PendingResolution = (width, height, fullScreen);
    }

    /// <summary>Called by the host once it has applied the pending resolution.</summary>
    public void ClearPendingResolution() => PendingResolution = null;
}

/// <summary>Renderer state shared by every camera.</summary>
public sealed class Graphics : IShared
{
    public static Graphics Of(GameLoop loop) => loop.Services.GetOrCreate(static () => new Graphics());

    /// <summary>Reverse the triangle winding that counts as front-facing (for mirrored views).</summary>
    public bool InvertCulling { get; set; }
}
