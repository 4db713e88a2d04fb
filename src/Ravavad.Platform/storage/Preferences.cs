using System.Text.Json;
using Ravavad.Platform.Core;

namespace Ravavad.Platform.Storage;

/// <summary>
/// The game's persistent key/value store: integer, float and string values by key. A key holds
/// one value of one kind; setting another kind replaces it. Reads of an absent key (or of a key
/// of another kind) give the default, 0 unless the caller names one. The file goes through
/// <see cref="JsonFileStore"/>: <see cref="Save"/> writes it atomically; a file that cannot be
/// read is kept aside as *.corrupt, a warning is logged and the game starts from defaults; a
/// stored value that is not finite, or not of its section's kind, is dropped with a warning and the
/// other values kept.
/// </summary>
public sealed class Preferences : IShared
{
    enum Kind : byte { Int, Float, String }

    readonly record struct Value(Kind Kind, int Int, float Float, string? Text);

    readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);
    readonly JsonFileStore? store;

    /// <summary>A store backed by a file; null keeps it in memory only.</summary>
    public Preferences(string? filePath, Log log)
    {
        FilePath = filePath;
        ArgumentNullException.ThrowIfNull(log);
        if (filePath != null)
        {
            store = new JsonFileStore(filePath, log, "Preferences");
            Load();
        }
    }

    public static Preferences InMemory(Log log) => new(null, log);

    public string? FilePath { get; }

    /// <summary>Unsaved changes exist.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Test seam: runs after the temporary file is written and before it replaces the old one.</summary>
    internal Action? BeforeReplace { get; set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new Value(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Value(Kind.String, 0, 0, value ?? throw new ArgumentNullException(nameof(value))));

    public void DeleteKey(string key) { if (values.Remove(key)) IsDirty = true; }

    public void DeleteAll() { if (values.Count > 0) { values.Clear(); IsDirty = true; } }

    void Set(string key, Value v)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        values[key] = v;
        IsDirty = true;
    }

    /// <summary>
    /// Writes the store to its file. Returns false (and logs a warning) when it cannot. A float
    /// that is not finite stays in memory but is not written: the file holds only numbers.
    /// </summary>
    public bool Save()
    {
        if (store == null) { IsDirty = false; return true; }
        store.BeforeReplace = BeforeReplace;
        if (!store.Save(Serialize)) return false;
        IsDirty = false;
        return true;
    }

    void Serialize(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        WriteSection(w, "ints", Kind.Int);
        WriteSection(w, "floats", Kind.Float);
        WriteSection(w, "strings", Kind.String);
        w.WriteEndObject();
    }

    void WriteSection(Utf8JsonWriter w, string name, Kind kind)
    {
        w.WriteStartObject(name);
        var keys = new List<string>();
        foreach (var (k, v) in values) if (v.Kind == kind) keys.Add(k);
        keys.Sort(StringComparer.Ordinal);
        foreach (var k in keys)
        {
            var v = values[k];
            switch (kind)
            {
                case Kind.Int: w.WriteNumber(k, v.Int); break;
                case Kind.Float:
                    if (float.IsFinite(v.Float)) w.WriteNumber(k, v.Float);
                    break;
                default: w.WriteString(k, v.Text); break;
            }
        }
        w.WriteEndObject();
    }

    void Load()
    {
        var loaded = new Dictionary<string, Value>(StringComparer.Ordinal);
        if (store!.Load(root => Parse(root, loaded)) == StoreLoad.Read)
            foreach (var (k, v) in loaded) values[k] = v;
    }

    // One value of the wrong kind (a volume stored as true, a car index as text) is dropped with a
    // warning and the rest of the file kept, so one bad value cannot cost the player every setting.
    bool IsOfKind(JsonElement element, string key, string expected, bool ok)
    {
        if (!ok)
            store!.Warn($"'{key}' holds {element.GetRawText()}, not {expected}; ignored");
        return ok;
    }

    // Older files wrote floats as text; "NaN" and "Infinity" parse here and are then refused as not finite.
    static bool IsNumberOrNumberText(JsonElement el) =>
        el.ValueKind == JsonValueKind.Number
        || (el.ValueKind == JsonValueKind.String
            && double.TryParse(el.GetString(), System.Globalization.NumberStyles.Float,
                System.Globalization.CultureInfo.InvariantCulture, out _));

    void Parse(JsonElement root, Dictionary<string, Value> into)
    {
        JsonFileStore.RequireObject(root, "the file");
        foreach (var section in root.EnumerateObject())
        {
            JsonFileStore.RequireObject(section.Value, section.Name);
            foreach (var entry in section.Value.EnumerateObject())
            {
                var el = entry.Value;
                switch (section.Name)
                {
                    case "ints":
                        if (IsOfKind(el, entry.Name, "a whole number", el.ValueKind == JsonValueKind.Number && el.TryGetInt32(out _)))
                            into[entry.Name] = new Value(Kind.Int, el.GetInt32(), 0, null);
                        break;
                    case "floats":
                        // A value that is not finite is dropped with a warning; the rest is kept.
                        if (IsOfKind(el, entry.Name, "a number", IsNumberOrNumberText(el))
                            && store!.TryGetFiniteSingle(el, entry.Name, out float f))
                            into[entry.Name] = new Value(Kind.Float, 0, f, null);
                        break;
                    case "strings":
                        // The text itself is read strictly: a lone surrogate in it still makes the file corrupt.
                        if (IsOfKind(el, entry.Name, "text", el.ValueKind == JsonValueKind.String))
                            into[entry.Name] = new Value(Kind.String, 0, 0, JsonFileStore.GetString(el, entry.Name));
                        break;
                    default:
                        break; // a section from a newer version of the game: left alone
                }
            }
        }
    }
}
