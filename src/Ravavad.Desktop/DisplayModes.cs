using Raylib_cs;

namespace Ravavad.Desktop;

/// <summary>
/// The window sizes offered on this display: the window library reports the monitor's own size
/// only, so the common sizes that fit inside it are offered beside it.
/// </summary>
static class DisplayModes
{
    static readonly (int width, int height)[] Common =
    [
        (800, 600), (1024, 768), (1280, 720), (1280, 800), (1366, 768), (1440, 900), (1600, 900),
        (1680, 1050), (1920, 1080), (1920, 1200), (2560, 1440), (2560, 1600), (3840, 2160),
    ];

    public static IReadOnlyList<(int width, int height)> OfCurrentMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        return Fitting(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }

    /// <summary>The common sizes no larger than the monitor, and the monitor's own, smallest first.</summary>
    public static List<(int width, int height)> Fitting(int monitorWidth, int monitorHeight)
    {
        var sizes = new List<(int width, int height)>();
        if (monitorWidth <= 0 || monitorHeight <= 0) return sizes;
        foreach (var s in Common)
            if (s.width <= monitorWidth && s.height <= monitorHeight) sizes.Add(s);
        if (!sizes.Contains((monitorWidth, monitorHeight))) sizes.Add((monitorWidth, monitorHeight));
        sizes.Sort((a, b) => a.width != b.width ? a.width.CompareTo(b.width) : a.height.CompareTo(b.height));
        return sizes;
    }
}
