using System.Globalization;
using System.Text.Json;
using Ravavad.Platform.Storage;

namespace Ravavad.Run;

/// <summary>
/// The best time of each map with each car, with the date it was driven and the car's path on
/// that run (the ghost). Kept in the config folder as best-times.json through the game's file
/// store: written atomically after every new best, and a file that cannot be read is kept aside
/// with a warning while the game starts without best times. A time is kept only when it beats
/// the one before it on that map with that car.
/// </summary>
public sealed class BestTimes
{
    public const string FileName = "best-times.json";

    /// <summary>One best run.</summary>
    public sealed record Entry(string Map, int CarIndex, string CarName, double Seconds, DateTime Date, GhostPath? Ghost);

    readonly List<Entry> entries = new();
    readonly JsonFileStore? store;
    readonly Log log;

    /// <summary>Best times kept in <paramref name="filePath"/>, read at once; null keeps them in memory.</summary>
    public BestTimes(string? filePath, Log log)
    {
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        FilePath = filePath;
        if (filePath == null) return;
        store = new JsonFileStore(filePath, log, "Best times");
        var loaded = new List<Entry>();
        if (store.Load(root => Read(root, loaded)) == StoreLoad.Read) entries.AddRange(loaded);
    }

    public string? FilePath { get; }

    /// <summary>The loop's best times: the ones attached, else an in-memory set of its own.</summary>
    public static BestTimes Of(GameLoop loop) => loop.Services.GetOrCreate(() => new BestTimes(null, loop.Log));

    /// <summary>Attaches best times kept in the config folder to a loop.</summary>
    public static BestTimes Attach(GameLoop loop, string configDirectory)
    {
        var times = new BestTimes(Path.Combine(configDirectory, FileName), loop.Log);
        loop.Services.Set(times);
        return times;
    }

    public IReadOnlyList<Entry> All => entries;

    public Entry? Best(string map, int carIndex)
    {
        foreach (var e in entries)
            if (e.CarIndex == carIndex && string.Equals(e.Map, map, StringComparison.Ordinal)) return e;
        return null;
    }

    /// <summary>The map's best times, one a car, the fastest first.</summary>
    public void ForMap(string map, List<Entry> into)
    {
        into.Clear();
        foreach (var e in entries)
            if (string.Equals(e.Map, map, StringComparison.Ordinal)) into.Add(e);
        into.Sort(static (a, b) => a.Seconds.CompareTo(b.Seconds));
    }

    /// <summary>
    /// A finished run. Kept (and written) only when there is no time for this map and car yet,
    /// or when it is faster; returns whether it was kept.
    /// </summary>
    public bool Offer(string map, int carIndex, string carName, double seconds, DateTime date, GhostPath? ghost)
    {
        ArgumentException.ThrowIfNullOrEmpty(map);
        if (!double.IsFinite(seconds) || seconds <= 0) return false;
        var old = Best(map, carIndex);
        if (old != null && seconds >= old.Seconds) return false;
        if (old != null) entries.Remove(old);
        entries.Add(new Entry(map, carIndex, carName ?? "", seconds, date.ToUniversalTime(), ghost));
        Save();
        return true;
    }

    bool Save()
    {
        if (store == null) return true;
        return store.Save(w =>
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartArray("runs");
            foreach (var e in entries)
            {
                w.WriteStartObject();
                w.WriteString("map", e.Map);
                w.WriteNumber("car", e.CarIndex);
                w.WriteString("carName", e.CarName);
                w.WriteNumber("seconds", e.Seconds);
                w.WriteString("date", e.Date.ToString("O", CultureInfo.InvariantCulture));
                if (e.Ghost != null && e.Ghost.Count > 0) w.WriteString("ghost", e.Ghost.ToBase64());
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        });
    }

    void Read(JsonElement root, List<Entry> into)
    {
        var file = JsonFileStore.RequireObject(root, "the file");
        if (!file.TryGetProperty("runs", out var runs) || runs.ValueKind != JsonValueKind.Array)
            throw JsonFileStore.Corrupt("the file has no list of runs");
        foreach (var run in runs.EnumerateArray())
        {
            JsonFileStore.RequireObject(run, "a run");
            string map = JsonFileStore.GetString(Property(run, "map"), "map");
            int car = JsonFileStore.GetInt32(Property(run, "car"), "car");
            string carName = run.TryGetProperty("carName", out var n) ? JsonFileStore.GetString(n, "carName") : "";
            if (!store!.TryGetFiniteDouble(Property(run, "seconds"), "seconds", out double seconds)) continue;
            if (map.Length == 0 || car < 0 || seconds <= 0) throw JsonFileStore.Corrupt("a run has no map, car or time");
            if (!DateTime.TryParse(JsonFileStore.GetString(Property(run, "date"), "date"), CultureInfo.InvariantCulture,
                    DateTimeStyles.RoundtripKind, out var date))
                throw JsonFileStore.Corrupt("a run's date cannot be read");
            GhostPath? ghost = run.TryGetProperty("ghost", out var g) ? GhostPath.FromBase64(JsonFileStore.GetString(g, "ghost")) : null;
            // A file edited by hand may hold two runs of one map and car: the faster one stands.
            int same = into.FindIndex(e => e.CarIndex == car && e.Map == map);
            var entry = new Entry(map, car, carName, seconds, date.ToUniversalTime(), ghost);
            if (same < 0) into.Add(entry);
            else if (seconds < into[same].Seconds) into[same] = entry;
        }
    }

    static JsonElement Property(JsonElement run, string name) =>
        run.TryGetProperty(name, out var v) ? v : throw JsonFileStore.Corrupt($"a run has no {name}");

    /// <summary>A time as the stopwatch shows it: minutes:seconds:milliseconds, no leading zeros.</summary>
    public static string Text(double seconds) => StopwatchText.Text(seconds);
}
