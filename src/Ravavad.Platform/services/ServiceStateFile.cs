using System.Globalization;
using System.Text.Json;
using Ravavad.Platform.Core;
using Ravavad.Platform.Storage;

namespace Ravavad.Platform.Services;

/// <summary>
/// The file a local service keeps its state in: a JSON object in the config folder, read and
/// written through the game's one file store (atomic writes, unreadable content kept aside as
/// *.corrupt with a warning). On top of it the services tell an absent file, a file that cannot
/// be read at all (left where it is) and corrupt content (kept aside) apart, since a profile
/// that cannot be read fails the sign-in. A null path keeps the state in memory only.
/// </summary>
public sealed class ServiceStateFile
{
    readonly JsonFileStore? store;
    readonly Log log;

    /// <param name="path">The file, or null for none.</param>
    /// <param name="description">What it holds, for log lines ("Achievements").</param>
    public ServiceStateFile(string? path, string description, Log log)
    {
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        Path = path;
        Description = description;
        if (path != null) store = new JsonFileStore(path, log, description);
    }

    public string? Path { get; }
    public string Description { get; }

    /// <summary>Test seam: runs after the temporary file is written and before it replaces the old one.</summary>
    public Action? BeforeReplace
    {
        get => store?.BeforeReplace;
        set { if (store != null) store.BeforeReplace = value; }
    }

    public enum LoadResult { Missing, Loaded, Unreadable, Corrupt }

    /// <summary>
    /// Reads the file and hands its root object to the parser, which throws
    /// <see cref="InvalidDataException"/> for contents it does not accept.
    /// </summary>
    public LoadResult Load(Action<JsonElement> parse)
    {
        ArgumentNullException.ThrowIfNull(parse);
        if (store == null) return LoadResult.Missing;
        if (Directory.Exists(Path))
        {
            log.Warning($"{Description} file {Path} cannot be read: it is a folder");
            return LoadResult.Unreadable;
        }
        var result = store.Load(root => parse(JsonFileStore.RequireObject(root, "the file")));
        return result switch
        {
            StoreLoad.Absent => LoadResult.Missing,
            StoreLoad.Read => LoadResult.Loaded,
            // The store moves corrupt content aside; a file still in place could not be read at all.
            _ => File.Exists(Path) ? LoadResult.Unreadable : LoadResult.Corrupt,
        };
    }

    /// <summary>Writes the members the writer produces as one object. Returns false (and logs a warning) when it cannot.</summary>
    public bool Save(Action<Utf8JsonWriter> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        if (store == null) return true;
        return store.Save(w =>
        {
            w.WriteStartObject();
            write(w);
            w.WriteEndObject();
        });
    }

    /// <summary>A string member, or an error naming it.</summary>
    public static string RequireString(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out var v) ? JsonFileStore.GetString(v, name) : throw JsonFileStore.Corrupt($"'{name}' is missing");

    /// <summary>A time written by <see cref="FormatTime"/>, or an error naming it.</summary>
    public static DateTimeOffset RequireTime(JsonElement obj, string name)
    {
        var text = RequireString(obj, name);
        if (!DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t))
            throw JsonFileStore.Corrupt($"'{name}' is not a time");
        return t;
    }

    public static string FormatTime(DateTimeOffset t) => t.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture);

    /// <summary>A finite number, or an error naming it.</summary>
    public static double RequireNumber(JsonElement obj, string name)
    {
        if (!obj.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
            throw JsonFileStore.Corrupt($"'{name}' is not a number");
        return d;
    }
}
