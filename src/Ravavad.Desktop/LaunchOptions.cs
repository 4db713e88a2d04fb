using System.Globalization;
using System.Numerics;
using Ravavad.Platform.Input;

namespace Ravavad.Desktop;

/// <summary>A scripted press and release of the left mouse button at a window pixel (from the top left).</summary>
public readonly record struct ScriptedClick(int Frame, Vector2 Pixel);

/// <summary>
/// A scripted drag of the left mouse button: down at From on its frame, moved in even steps to
/// To over the next Frames frames, up again on the frame after.
/// </summary>
public readonly record struct ScriptedDrag(int Frame, Vector2 From, Vector2 To, int Frames);

/// <summary>A scripted turn of the mouse wheel by a number of steps (positive away from the player) on a frame.</summary>
public readonly record struct ScriptedWheel(int Frame, float Steps);

/// <summary>A scripted key press: the key goes down on its frame, stays down through Last and comes up on the frame after.</summary>
public readonly record struct ScriptedPress(int Frame, int Last, KeyCode Key);

/// <summary>A preference set before the first scene opens, as if the game had stored it.</summary>
public readonly record struct PreferenceSetting(string Key, PreferenceKind Kind, int Int, float Float);

public enum PreferenceKind { Int, Float }

/// <summary>
/// The command line: automation for tests and reviewers. Every flag takes one value; a bad one
/// is reported by <see cref="Parse"/> with a message that names the flag and the value.
/// </summary>
public sealed class LaunchOptions
{
    public const string Usage =
        "usage: ravavad-drive [--scene NAME_OR_INDEX] [--frames N] [--screenshot FILE.png] [--size WxH]\n" +
        "                     [--hold KEY[,KEY...]] [--click FRAME:X,Y] [--press FRAME[-LAST]:KEY] [--dt SECONDS]\n" +
        "                     [--pref KEY=VALUE] [--drag FRAME:X1,Y1:X2,Y2[:FRAMES]] [--wheel FRAME:STEPS]\n" +
        "  --scene       open this scene (exact name or build index) instead of index 0\n" +
        "  --frames      quit after N frames\n" +
        "  --screenshot  write the last frame to this PNG file\n" +
        "  --size        window size in pixels, e.g. 1280x720\n" +
        "  --hold        keys held down for the whole run, e.g. W or W,LeftShift\n" +
        "  --click       press and release the left mouse button at window pixel X,Y (from the top left) on frame FRAME; repeatable\n" +
        "  --drag        press the left mouse button at X1,Y1 on frame FRAME, move it to X2,Y2 over FRAMES frames (20 if not given), release; repeatable\n" +
        "  --wheel       turn the mouse wheel by STEPS (positive away from you) on frame FRAME, e.g. 80:-2; repeatable\n" +
        "  --press       press key KEY on frame FRAME and release it on the next, or hold it from FRAME through LAST, e.g. 40:Escape or 100-160:A; repeatable\n" +
        "  --dt          every frame advances the game clock by exactly this many seconds (0 < dt <= 1/3), whatever the wall time\n" +
        "  --pref        set a preference before the first scene opens, e.g. carIndex=12 or MasterVol=-10; repeatable";

    public string? Scene { get; private set; }
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public List<KeyCode> HeldKeys { get; } = new();
    public List<ScriptedClick> Clicks { get; } = new();
    public List<ScriptedPress> Presses { get; } = new();
    public List<ScriptedDrag> Drags { get; } = new();
    public List<ScriptedWheel> Wheels { get; } = new();
    public List<PreferenceSetting> PreferenceSettings { get; } = new();
    /// <summary>The fixed frame length in seconds; null runs on the wall clock.</summary>
    public double? FrameLength { get; private set; }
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
                "--press" => o.AddPress(value),
                "--drag" => o.AddDrag(value),
                "--wheel" => o.AddWheel(value),
                "--dt" => o.SetFrameLength(value),
                "--pref" => o.AddPreference(value),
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
        string full;
        try { full = Path.GetFullPath(v); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { return $"--screenshot '{v}' cannot be written: {ex.Message}"; }
        if (ScreenshotFile.WhyNotWritable(full) is string reason) return $"--screenshot '{v}' cannot be written to {full}: {reason}";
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
            || !TryParsePixel(xy[0], out float x) || !TryParsePixel(xy[1], out float y))
            return $"--click '{v}' is not FRAME:X,Y with a frame of at least 1 and a pixel position (plain decimals from 0 to 16384), e.g. 30:1000,600";
        Clicks.Add(new ScriptedClick(frame, new Vector2(x, y)));
        return null;
    }

    string? AddDrag(string v)
    {
        string[] parts = v.Split(':');
        string[] from = parts.Length >= 3 ? parts[1].Split(',') : [], to = parts.Length >= 3 ? parts[2].Split(',') : [];
        int frames = 20;
        if (parts.Length is < 3 or > 4 || from.Length != 2 || to.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1
            || !TryParsePixel(from[0], out float x1) || !TryParsePixel(from[1], out float y1)
            || !TryParsePixel(to[0], out float x2) || !TryParsePixel(to[1], out float y2)
            || (parts.Length == 4 && (!int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames < 1 || frames > 10000)))
            return $"--drag '{v}' is not FRAME:X1,Y1:X2,Y2[:FRAMES] with a frame of at least 1, pixel positions (plain decimals from 0 to 16384) and 1 to 10000 frames, e.g. 30:900,500:1100,500:20";
        Drags.Add(new ScriptedDrag(frame, new Vector2(x1, y1), new Vector2(x2, y2), frames));
        return null;
    }

    string? AddWheel(string v)
    {
        int colon = v.IndexOf(':');
        if (colon < 0
            || !int.TryParse(v.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1
            || !float.TryParse(v.AsSpan(colon + 1), NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float steps)
            || !float.IsFinite(steps) || MathF.Abs(steps) > 100f)
            return $"--wheel '{v}' is not FRAME:STEPS with a frame of at least 1 and -100 to 100 steps, e.g. 80:-2";
        Wheels.Add(new ScriptedWheel(frame, steps));
        return null;
    }

    string? AddPress(string v)
    {
        int colon = v.IndexOf(':');
        int dash = colon < 0 ? -1 : v.IndexOf('-', 0, colon);
        int last = 0;
        if (colon < 0 || !int.TryParse(v.AsSpan(0, dash < 0 ? colon : dash), NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1
            || dash >= 0 && (!int.TryParse(v.AsSpan(dash + 1, colon - dash - 1), NumberStyles.None, CultureInfo.InvariantCulture, out last) || last < frame)
            || !TryParseKey(v[(colon + 1)..], out var key))
            return $"--press '{v}' is not FRAME:KEY or FRAME-LAST:KEY with frames of at least 1, the last not before the first, and a key name, e.g. 40:Escape or 100-160:A";
        Presses.Add(new ScriptedPress(frame, dash < 0 ? frame : last, key));
        return null;
    }

    string? SetFrameLength(string v)
    {
        if (!double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double dt) || !(dt > 0) || dt > 1.0 / 3.0 + 1e-9)
            return $"--dt '{v}' is not a frame length in seconds above 0 and at most 1/3 (0.3333), e.g. 0.0166667";
        FrameLength = dt;
        return null;
    }

    // A pixel coordinate: digits and a decimal point only (no sign, exponent, NaN or infinity),
    // within the largest window --size allows.
    static bool TryParsePixel(string text, out float value) =>
        float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value)
        && float.IsFinite(value) && value >= 0 && value <= 16384;

    // The preferences the game reads, the kind of value each holds and the values the game can
    // use: a car of the garage, one of the three map cards, the mixer's range in decibels, the
    // sun's shadows off or on and the 3D view's share of the window in percent.
    static readonly (string key, PreferenceKind kind, double min, double max)[] KnownPreferences =
    [
        ("carIndex", PreferenceKind.Int, 0, Ravavad.Content.Fleet.FleetData.GarageKeys.Length - 1),
        ("mapIndex", PreferenceKind.Int, 0, 2),
        ("MasterVol", PreferenceKind.Float, -80, 0),
        (Ravavad.Platform.Render.GraphicsQuality.ShadowsKey, PreferenceKind.Int, 0, 1),
        (Ravavad.Platform.Render.GraphicsQuality.RenderScaleKey, PreferenceKind.Int, Ravavad.Platform.Render.GraphicsQuality.MinRenderScale, Ravavad.Platform.Render.GraphicsQuality.MaxRenderScale),
    ];

    string? AddPreference(string v)
    {
        int eq = v.IndexOf('=');
        string key = eq < 0 ? v : v[..eq];
        string value = eq < 0 ? "" : v[(eq + 1)..];
        int known = -1;
        for (int k = 0; k < KnownPreferences.Length; k++)
            if (KnownPreferences[k].key == key) known = k;
        if (eq < 0 || known < 0)
        {
            var names = string.Join(", ", KnownPreferences.Select(p => p.key));
            return $"--pref '{v}' is not KEY=VALUE with one of the game's preferences ({names}), e.g. carIndex=12";
        }
        var (_, kind, min, max) = KnownPreferences[known];
        // A stored value outside its range would be saved and spoil every later start: refuse it here.
        if (kind == PreferenceKind.Int)
        {
            if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i))
                return $"--pref {key}: '{value}' is not a whole number in {min}..{max}";
            if (i < min || i > max) return $"--pref {key}: {i} lies outside {min}..{max}";
            PreferenceSettings.Add(new PreferenceSetting(key, PreferenceKind.Int, i, 0f));
        }
        else
        {
            string range = min.ToString(CultureInfo.InvariantCulture) + ".." + max.ToString(CultureInfo.InvariantCulture);
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || !float.IsFinite(x))
                return $"--pref {key}: '{value}' is not a number; {key} takes a finite number in {range}";
            if (x < min || x > max) return $"--pref {key}: {value} lies outside {range}";
            PreferenceSettings.Add(new PreferenceSetting(key, PreferenceKind.Float, 0, x));
        }
        return null;
    }

    /// <summary>A key by its name in <see cref="KeyCode"/>, ignoring case; None and Count are no keys.</summary>
    public static bool TryParseKey(string name, out KeyCode key)
    {
        key = KeyCode.None;
        if (name.Length == 0 || char.IsDigit(name[0]) && name.Length > 1) return false;
        // Only a key's name: the enum parser would also take numbers such as "+5" or "-1".
        foreach (char c in name)
            if (!char.IsAsciiLetterOrDigit(c)) return false;
        if (name.Length == 1 && char.IsDigit(name[0])) name = "Alpha" + name;
        return Enum.TryParse(name, ignoreCase: true, out key) && key is not KeyCode.None and not KeyCode.Count && Enum.IsDefined(key);
    }
}
