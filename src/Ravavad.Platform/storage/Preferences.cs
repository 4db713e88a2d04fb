using System.Globalization;
using System.Text;
using System.Text.Json;
using Ravavad.Platform.Core;

namespace Ravavad.Platform.Storage;

/// <summary>
/// The game's persistent key/value store: integer, float and string values by key. A key holds
/// one value of one kind; setting another kind replaces it. Reads of an absent key (or of a key
/// of another kind) give the default, 0 unless the caller names one. <see cref="Save"/> writes
/// the file atomically; a file that cannot be read is kept aside as *.corrupt, a warning is
/// logged and the game starts from defaults.
/// </summary>
public sealed class Preferences : IShared
{
    enum Kind : byte { Int, Float, String }

    readonly record struct Value(Kind Kind, int Int, float Float, string? Text);

    readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);
    readonly Log log;

    /// <summary>A store backed by a file; null keeps it in memory only.</summary>
    public Preferences(string? filePath, Log log)
    {
        FilePath = filePath;
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        if (filePath != null) Load();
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

    /// <summary>Writes the store to its file. Returns false (and logs a warning) when it cannot.</summary>
    public bool Save()
    {
        if (FilePath == null) { IsDirty = false; return true; }
        try
        {
            AtomicFile.Write(FilePath, Serialize(), BeforeReplace);
            IsDirty = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Preferences could not be saved to {FilePath}: {ex.Message}");
            return false;
        }
    }

    byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            WriteSection(w, "ints", Kind.Int);
            WriteSection(w, "floats", Kind.Float);
            WriteSection(w, "strings", Kind.String);
            w.WriteEndObject();
        }
        return buffer.ToArray();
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
                    // JSON has no NaN or infinity; those are kept as text.
                    if (float.IsFinite(v.Float)) w.WriteNumber(k, v.Float);
                    else w.WriteString(k, v.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default: w.WriteString(k, v.Text); break;
            }
        }
        w.WriteEndObject();
    }

    void Load()
    {
        var path = FilePath!;
        if (!File.Exists(path)) return;
        try
        {
            var bytes = File.ReadAllBytes(path);
            Parse(bytes);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidDataException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            values.Clear();
            var aside = AtomicFile.KeepAside(path);
            log.Warning(aside != null
                ? $"Preferences file {path} could not be read ({ex.Message}); kept aside as {aside}, starting from defaults"
                : $"Preferences file {path} could not be read ({ex.Message}); starting from defaults");
        }
    }

    void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the file does not hold an object");
        foreach (var section in root.EnumerateObject())
        {
            if (section.Value.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"'{section.Name}' is not an object");
            foreach (var entry in section.Value.EnumerateObject())
            {
                var el = entry.Value;
                switch (section.Name)
                {
                    case "ints":
                        if (el.ValueKind != JsonValueKind.Number || !el.TryGetInt32(out int i))
                            throw new InvalidDataException($"'{entry.Name}' is not a whole number");
                        values[entry.Name] = new Value(Kind.Int, i, 0, null);
                        break;
                    case "floats":
                        float f;
                        if (el.ValueKind == JsonValueKind.Number) f = el.GetSingle();
                        else if (el.ValueKind == JsonValueKind.String && float.TryParse(el.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed)) f = parsed;
                        else throw new InvalidDataException($"'{entry.Name}' is not a number");
                        values[entry.Name] = new Value(Kind.Float, 0, f, null);
                        break;
                    case "strings":
                        if (el.ValueKind != JsonValueKind.String) throw new InvalidDataException($"'{entry.Name}' is not a string");
                        values[entry.Name] = new Value(Kind.String, 0, 0, el.GetString());
                        break;
                    default:
                        break; // a section from a newer version of the game: left alone
                }
            }
        }
    }
}
