using System.Globalization;
using System.Numerics;
using Ravavad.Platform.Input;

namespace Ravavad.Desktop;

/// <summary>A scripted press and release of the left mouse button at a window pixel (from the top left).</summary>
public readonly record struct ScriptedClick(int Frame, Vector2 Pixel);

/// <summary>
/// The command line: automation for tests and reviewers. Every flag takes one value; a bad one
/// is reported by <see cref="Parse"/> with a message that names the flag and the value.
/// </summary>
public sealed class LaunchOptions
{
    public const string Usage =
        "usage: ravavad-drive [--scene NAME_OR_INDEX] [--frames N] [--screenshot FILE.png] [--size WxH]\n" +
        "                     [--hold KEY[,KEY...]] [--click FRAME:X,Y]\n" +
        "  --scene       open this scene (exact name or build index) instead of index 0\n" +
        "  --frames      quit after N frames\n" +
        "  --screenshot  write the last frame to this PNG file\n" +
        "  --size        window size in pixels, e.g. 1280x720\n" +
        "  --hold        keys held down for the whole run, e.g. W or W,LeftShift\n" +
        "  --click       press and release the left mouse button at window pixel X,Y (from the top left) on frame FRAME; repeatable";

    public string? Scene { get; private set; }
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public List<KeyCode> HeldKeys { get; } = new();
    public List<ScriptedClick> Clicks { get; } = new();
    public bool Help { get; private set; }

    /// <summary>Reads the arguments; on a fault returns null and puts the reason in error.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            if (flag is "--help" or "-h") { o.Help = true; continue; }
            if (!flag.StartsWith("--", StringComparison.Ordinal)) { error = $"unexpected argument '{flag}'"; return null; }
            if (i + 1 >= args.Count) { error = $"{flag} needs a value"; return null; }
            string value = args[++i];
            error = flag switch
            {
                "--scene" => o.SetScene(value),
                "--frames" => o.SetFrames(value),
                "--screenshot" => o.SetScreenshot(value),
                "--size" => o.SetSize(value),
                "--hold" => o.SetHold(value),
                "--click" => o.AddClick(value),
                _ => $"unknown flag '{flag}'",
            };
            if (error != null) return null;
        }
        return o;
    }

    string? SetScene(string v)
    {
        if (string.IsNullOrWhiteSpace(v)) return "--scene needs a scene name or build index";
        Scene = v;
        return null;
    }

    string? SetFrames(string v)
    {
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
            return $"--frames '{v}' is not a whole number of frames of at least 1";
        Frames = n;
        return null;
    }

    string? SetScreenshot(string v)
    {
        if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"--screenshot '{v}' must name a .png file";
        var full = Path.GetFullPath(v);
        var dir = Path.GetDirectoryName(full);
        if (dir != null && !Directory.Exists(dir)) return $"--screenshot '{v}': the folder {dir} does not exist";
        Screenshot = full;
        return null;
    }

    string? SetSize(string v)
    {
        var parts = v.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            || w < 64 || h < 64 || w > 16384 || h > 16384)
            return $"--size '{v}' is not WIDTHxHEIGHT in pixels between 64 and 16384, e.g. 1280x720";
        Width = w;
        Height = h;
        return null;
    }

    string? SetHold(string v)
    {
        foreach (var name in v.Split(',', StringSplitOptions.TrimEntries))
        {
            if (!TryParseKey(name, out var key))
                return $"--hold: '{name}' is not a key; use names like W, LeftShift, Space, UpArrow, Alpha1, JoystickButton0";
            HeldKeys.Add(key);
        }
        return null;
    }

    string? AddClick(string v)
    {
        int colon = v.IndexOf(':');
        string[] xy = colon < 0 ? [] : v[(colon + 1)..].Split(',');
        if (colon < 0 || xy.Length != 2
            || !int.TryParse(v.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1
            || !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || x < 0
            || !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) || y < 0)
            return $"--click '{v}' is not FRAME:X,Y with a frame of at least 1 and a pixel position, e.g. 30:1000,600";
        Clicks.Add(new ScriptedClick(frame, new Vector2(x, y)));
        return null;
    }

    /// <summary>A key by its name in <see cref="KeyCode"/>, ignoring case; None and Count are no keys.</summary>
    public static bool TryParseKey(string name, out KeyCode key)
    {
        key = KeyCode.None;
        if (name.Length == 0 || char.IsDigit(name[0]) && name.Length > 1) return false;
        if (name.Length == 1 && char.IsDigit(name[0])) name = "Alpha" + name;
        return Enum.TryParse(name, ignoreCase: true, out key) && key is not KeyCode.None and not KeyCode.Count && Enum.IsDefined(key);
    }
}
