using System.Text.Json;
using Ravavad.Platform.Core;
using Ravavad.Platform.Storage;

namespace Ravavad.Platform.Services;

/// <summary>
/// The file a local service keeps its state in, a JSON object in the config folder. Reads tell
/// an absent file, a file that cannot be read at all (left in place) and a file whose contents
/// are not what the service wrote (kept aside as *.corrupt with a warning) apart; writes are
/// atomic. Nothing here throws for a bad file; a null path keeps the state in memory only.
/// </summary>
public sealed class ServiceStateFile
{
    readonly Log log;

    public ServiceStateFile(string? path, string what, Log log)
    {
        Path = path;
        What = what;
        this.log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public string? Path { get; }

    /// <summary>What the file holds, for log lines ("achievements").</summary>
    public string What { get; }

    /// <summary>Test seam: runs after the temporary file is written and before it replaces the old one.</summary>
    public Action? BeforeReplace { get; set; }

    public enum LoadResult { Missing, Loaded, Unreadable, Corrupt }

    // Every stored file goes through the one store: strict UTF-8, a byte-order mark accepted,
    // unreadable content kept aside, a write of its own temporary name and a flushed folder.
    JsonFileStore? Store => Path == null ? null : new JsonFileStore(Path, log, "The " + What) { BeforeReplace = BeforeReplace };

    /// <summary>
    /// Reads the file and hands its root object to the parser, which throws
    /// <see cref="InvalidDataException"/> (or a JSON error) for contents it does not accept.
    /// </summary>
    public LoadResult Load(Action<JsonElement> parse)
    {
        var store = Store;
        if (store == null) return LoadResult.Missing;
        return store.Load(root => parse(JsonFileStore.RequireObject(root, "the file"))) switch
        {
            StoreLoad.Read => LoadResult.Loaded,
            StoreLoad.Absent => LoadResult.Missing,
            StoreLoad.Unreadable => LoadResult.Unreadable,
            _ => LoadResult.Corrupt,
        };
    }

    /// <summary>Writes the object the writer produces. Returns false (and logs a warning) when it cannot.</summary>
    public bool Save(Action<Utf8JsonWriter> write)
    {
        var store = Store;
        if (store == null) return true;
        return store.Save(w =>
        {
            w.WriteStartObject();
            write(w);
            w.WriteEndObject();
        });
    }

    /// <summary>A string member, or an error naming it.</summary>
    public static string RequireString(JsonElement obj, string name)
    {
        if (!obj.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String) throw new InvalidDataException($"'{name}' is not a string");
        return v.GetString()!;
    }

    /// <summary>A time written by <see cref="FormatTime"/>, or an error naming it.</summary>
    public static DateTimeOffset RequireTime(JsonElement obj, string name)
    {
        var text = RequireString(obj, name);
        if (!DateTimeOffset.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind, out var t))
            throw new InvalidDataException($"'{name}' is not a time");
        return t;
    }

    public static string FormatTime(DateTimeOffset t) => t.ToUniversalTime().ToString("o", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A finite number, or an error naming it.</summary>
    public static double RequireNumber(JsonElement obj, string name)
    {
        if (!obj.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
            throw new InvalidDataException($"'{name}' is not a number");
        return d;
    }
}
