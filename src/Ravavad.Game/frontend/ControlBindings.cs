using System.Text.Json;

namespace Ravavad.Frontend;

/// <summary>What the player can do with a key or a controller button.</summary>
public enum ControlAction
{
    Throttle, Brake, SteerLeft, SteerRight, Clutch, Camera, Pause, Restart, Rescue, Siren, Horn, Telemetry, PhotoMode,
    /// <summary>Saves a picture while in photo mode.</summary>
    PhotoSave,
}

/// <summary>
/// The one table of which keyboard key and which controller button work each action. A key or
/// button works one action at most: binding it to another clears it from the first (the
/// conflict is returned, so the controls page can say so). Stored as "controls.json" in the
/// config folder through the game's stored-file handling: an unreadable file is kept aside
/// with a warning and the defaults hold.
/// </summary>
public sealed class ControlBindings : IShared
{
    public const string FileName = "controls.json";

    public static readonly ControlAction[] Actions = Enum.GetValues<ControlAction>();

    readonly KeyCode[] keys = new KeyCode[Actions.Length];
    readonly KeyCode[] buttons = new KeyCode[Actions.Length];
    readonly JsonFileStore? store;

    /// <summary>The defaults, not stored anywhere.</summary>
    public ControlBindings() => ResetToDefaults();

    ControlBindings(JsonFileStore store) : this() => this.store = store;

    /// <summary>The loop's table, read from the config folder the first time it is asked for.</summary>
    public static ControlBindings Of(GameLoop loop) => loop.Services.GetOrCreate(() =>
    {
        var b = Load(Path.Combine(AppPaths.ConfigDirectory, FileName), loop.Log);
        b.input = loop.Input;
        b.ApplyAxes();
        return b;
    });

    InputState? input;

    /// <summary>Makes this the loop's table (a test's, or one read from elsewhere) and sets the input's axes from it.</summary>
    public ControlBindings Use(GameLoop loop)
    {
        input = loop.Input;
        ApplyAxes();
        loop.Services.Set(this);
        return this;
    }

    /// <summary>Throttle and brake push the vertical axis, the steering keys the horizontal one.</summary>
    void ApplyAxes() => input?.SetAxisKeys(Key(ControlAction.Throttle), Key(ControlAction.Brake), Key(ControlAction.SteerLeft), Key(ControlAction.SteerRight),
        Button(ControlAction.Throttle), Button(ControlAction.Brake), Button(ControlAction.SteerLeft), Button(ControlAction.SteerRight));

    /// <summary>The action a key or button works by default, if any.</summary>
    public static ControlAction? DefaultActionOf(KeyCode code)
    {
        if (code == KeyCode.None) return null;
        foreach (var a in Actions)
        {
            var (k, b) = Default(a);
            if (k == code || b == code) return a;
        }
        return null;
    }

    /// <summary>What a key or button authored with its default action works now (itself when it has no action).</summary>
    public KeyCode Rebound(KeyCode authored)
    {
        if (DefaultActionOf(authored) is not { } a) return authored;
        return IsButton(authored) ? Button(a) : Key(a);
    }

    /// <summary>The short name a hint on screen shows for a key ("W", "Shift", "Up", "Esc").</summary>
    public static string HintOf(KeyCode key) => key switch
    {
        KeyCode.None => "",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
        KeyCode.LeftShift or KeyCode.RightShift => "Shift",
        KeyCode.LeftControl or KeyCode.RightControl => "Ctrl",
        KeyCode.LeftAlt or KeyCode.RightAlt => "Alt",
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        KeyCode.Escape => "Esc",
        KeyCode.Backspace => "Bksp",
        _ => key.ToString(),
    };

    /// <summary>The full name a list of the controls gives a key ("Left Shift", "Up arrow", "Escape"; "-" for none).</summary>
    public static string NameOf(KeyCode key) => key switch
    {
        KeyCode.None => "-",
        KeyCode.LeftShift => "Left Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.LeftControl => "Left Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        KeyCode.LeftAlt => "Left Alt",
        KeyCode.RightAlt => "Right Alt",
        KeyCode.UpArrow => "Up arrow",
        KeyCode.DownArrow => "Down arrow",
        KeyCode.LeftArrow => "Left arrow",
        KeyCode.RightArrow => "Right arrow",
        KeyCode.Escape => "Escape",
        KeyCode.Backspace => "Backspace",
        _ => HintOf(key),
    };

    /// <summary>What a controller button is called where the controls are listed ("-" for none).</summary>
    public static string ButtonNameOf(KeyCode button) => button switch
    {
        KeyCode.None => "-",
        KeyCode.JoystickButton0 => "Bottom face button",
        KeyCode.JoystickButton1 => "Right face button",
        KeyCode.JoystickButton2 => "Left face button",
        KeyCode.JoystickButton3 => "Top face button",
        KeyCode.JoystickButton4 => "Left shoulder",
        KeyCode.JoystickButton5 => "Right shoulder",
        KeyCode.JoystickButton6 => "Back",
        KeyCode.JoystickButton7 => "Start",
        KeyCode.JoystickButton8 => "Left stick press",
        KeyCode.JoystickButton9 => "Right stick press",
        KeyCode.JoystickDpadUp => "Pad up",
        KeyCode.JoystickDpadDown => "Pad down",
        KeyCode.JoystickDpadLeft => "Pad left",
        KeyCode.JoystickDpadRight => "Pad right",
        KeyCode.JoystickLeftTrigger => "Left trigger",
        KeyCode.JoystickRightTrigger => "Right trigger",
        _ => button.ToString(),
    };

    /// <summary>
    /// A text with the bound keys put in: "{Pause}" becomes the pause key's hint ("Esc"),
    /// "{Pause:name}" its full name ("Escape"), "{Pause:button}" its controller button; an
    /// action without a key shows "-". Anything else in braces stays as it is.
    /// </summary>
    public string Expand(string template)
    {
        var text = new System.Text.StringBuilder(template.Length + 16);
        int i = 0;
        while (i < template.Length)
        {
            int open = template.IndexOf('{', i);
            int close = open < 0 ? -1 : template.IndexOf('}', open);
            if (close < 0) { text.Append(template, i, template.Length - i); break; }
            text.Append(template, i, open - i);
            var inside = template.AsSpan(open + 1, close - open - 1);
            int colon = inside.IndexOf(':');
            var name = colon < 0 ? inside : inside[..colon];
            var form = colon < 0 ? "" : inside[(colon + 1)..];
            if (Enum.TryParse(name, ignoreCase: false, out ControlAction action) && Enum.IsDefined(action) && !char.IsDigit(name[0])
                && (form.IsEmpty || form is "name" or "button"))
            {
                var key = Key(action);
                text.Append(form is "button" ? ButtonNameOf(Button(action))
                    : key == KeyCode.None ? "-"
                    : form is "name" ? NameOf(key) : HintOf(key));
            }
            else text.Append(template, open, close - open + 1);
            i = close + 1;
        }
        return text.ToString();
    }

    /// <summary>The table stored in a file (the defaults where there is none or it cannot be read).</summary>
    public static ControlBindings Load(string path, Log log)
    {
        var bindings = new ControlBindings(new JsonFileStore(path, log, "Controls"));
        var read = new ControlBindings();
        var result = bindings.store!.Load(root =>
        {
            JsonFileStore.RequireObject(root, "the file");
            var missing = new List<ControlAction>();
            foreach (var action in Actions)
            {
                if (!root.TryGetProperty(action.ToString(), out var entry)) { missing.Add(action); continue; }
                var e = JsonFileStore.RequireObject(entry, action.ToString());
                read.keys[(int)action] = Parse(e, "key", button: false);
                read.buttons[(int)action] = Parse(e, "button", button: true);
            }
            // An action the file does not know (one this version of the game added) keeps its
            // default key and button, unless the player has given them to another action.
            foreach (var action in missing)
            {
                read.keys[(int)action] = HeldByAnother(read.keys, action) ? KeyCode.None : read.keys[(int)action];
                read.buttons[(int)action] = HeldByAnother(read.buttons, action) ? KeyCode.None : read.buttons[(int)action];
            }
            if (!read.IsConsistent()) throw JsonFileStore.Corrupt("a key or button is bound to two actions");
        });
        if (result == StoreLoad.Read)
        {
            read.keys.CopyTo(bindings.keys, 0);
            read.buttons.CopyTo(bindings.buttons, 0);
        }
        return bindings;
    }

    static KeyCode Parse(JsonElement e, string name, bool button)
    {
        if (!e.TryGetProperty(name, out var value)) throw JsonFileStore.Corrupt($"'{name}' is missing");
        var text = JsonFileStore.GetString(value, name);
        if (!Enum.TryParse(text, ignoreCase: false, out KeyCode code) || !Enum.IsDefined(code) || code == KeyCode.Count
            || (code != KeyCode.None && IsButton(code) != button))
            throw JsonFileStore.Corrupt($"'{text}' is not a {(button ? "controller button" : "key")}");
        return code;
    }

    /// <summary>True for the controller's buttons, false for keyboard keys.</summary>
    public static bool IsButton(KeyCode code) => code >= KeyCode.JoystickButton0 && code < KeyCode.Count;

    public KeyCode Key(ControlAction action) => keys[(int)action];
    public KeyCode Button(ControlAction action) => buttons[(int)action];

    /// <summary>The action went down this frame, by its key or its button.</summary>
    public bool Pressed(InputState input, ControlAction action) =>
        input.GetKeyDown(keys[(int)action]) || input.GetKeyDown(buttons[(int)action]);

    /// <summary>The action is held, by its key or its button.</summary>
    public bool Held(InputState input, ControlAction action) =>
        input.GetKey(keys[(int)action]) || input.GetKey(buttons[(int)action]);

    /// <summary>
    /// Binds a key or a controller button (whichever it is) to an action; returns the action it
    /// was taken from, if another had it. <see cref="KeyCode.None"/> unbinds the action's key.
    /// </summary>
    public ControlAction? Bind(ControlAction action, KeyCode code)
    {
        if (!Enum.IsDefined(code) || code == KeyCode.Count) throw new ArgumentOutOfRangeException(nameof(code), code, "not a key or button");
        var table = IsButton(code) ? buttons : keys;
        ControlAction? cleared = null;
        if (code != KeyCode.None)
            for (int i = 0; i < table.Length; i++)
                if (i != (int)action && table[i] == code) { table[i] = KeyCode.None; cleared = (ControlAction)i; }
        table[(int)action] = code;
        ApplyAxes();
        return cleared;
    }

    public void ResetToDefaults()
    {
        foreach (var a in Actions) (keys[(int)a], buttons[(int)a]) = Default(a);
        ApplyAxes();
    }

    public static (KeyCode key, KeyCode button) Default(ControlAction action) => action switch
    {
        ControlAction.Throttle => (KeyCode.W, KeyCode.JoystickRightTrigger),
        ControlAction.Brake => (KeyCode.S, KeyCode.JoystickLeftTrigger),
        ControlAction.SteerLeft => (KeyCode.A, KeyCode.JoystickDpadLeft),
        ControlAction.SteerRight => (KeyCode.D, KeyCode.JoystickDpadRight),
        ControlAction.Clutch => (KeyCode.LeftShift, KeyCode.JoystickButton1),
        ControlAction.Camera => (KeyCode.C, KeyCode.JoystickButton2),
        ControlAction.Pause => (KeyCode.Escape, KeyCode.JoystickButton7),
        ControlAction.Restart => (KeyCode.R, KeyCode.JoystickButton3),
        ControlAction.Rescue => (KeyCode.Backspace, KeyCode.JoystickButton6),
        ControlAction.Siren => (KeyCode.Q, KeyCode.JoystickButton5),
        ControlAction.Horn => (KeyCode.E, KeyCode.JoystickButton4),
        ControlAction.Telemetry => (KeyCode.F3, KeyCode.JoystickButton9),
        ControlAction.PhotoMode => (KeyCode.P, KeyCode.JoystickButton8),
        _ => (KeyCode.Enter, KeyCode.JoystickButton0),
    };

    static bool HeldByAnother(KeyCode[] table, ControlAction action)
    {
        var code = table[(int)action];
        if (code == KeyCode.None) return false;
        for (int i = 0; i < table.Length; i++)
            if (i != (int)action && table[i] == code) return true;
        return false;
    }

    bool IsConsistent()
    {
        for (int i = 0; i < keys.Length; i++)
            for (int j = i + 1; j < keys.Length; j++)
                if ((keys[i] != KeyCode.None && keys[i] == keys[j]) || (buttons[i] != KeyCode.None && buttons[i] == buttons[j])) return false;
        return true;
    }

    /// <summary>Writes the table to its file; false (with a warning logged) when that failed or it has none.</summary>
    public bool Save()
    {
        if (store == null) return false;
        return store.Save(w =>
        {
            w.WriteStartObject();
            foreach (var a in Actions)
            {
                w.WriteStartObject(a.ToString());
                w.WriteString("key", keys[(int)a].ToString());
                w.WriteString("button", buttons[(int)a].ToString());
                w.WriteEndObject();
            }
            w.WriteEndObject();
        });
    }
}
