namespace Ravavad.Run;

/// <summary>
/// Keeps a map's best times. It records the player's car at every physics step from the run's
/// start; when the finish screen opens it offers the stopwatch's time to <see cref="BestTimes"/>
/// (kept only when it beats this car's best on this map, then with the recorded path), and
/// writes the best time and whether this run beat it on the finish screen. On its first frame,
/// when the ghost is switched on ("ghostCar", on unless set to 0), it places a ghost of the best
/// run with this car, which drives alongside the player.
/// </summary>
public sealed class BestRunKeeper : Behaviour
{
    public const string GhostKey = "ghostCar";

    /// <summary>The recording stops after this much game time; a longer run keeps its time without a ghost.</summary>
    public const float MaxRecordedSeconds = 20f * 60f;

    public TimerWatch? timer;
    public Game_Manager? manager;
    public Entity? finishScreen;
    /// <summary>"1:2:345" of the best time after the finish (empty when there is none).</summary>
    public TextLabel? bestText;
    /// <summary>Whether this run beat the best.</summary>
    public TextLabel? verdictText;
    /// <summary>The car names by car index, for the table in the menu.</summary>
    public IReadOnlyList<string>? carNames;
    /// <summary>The ghost's look for a car index; null builds no ghost.</summary>
    public Func<int, ITemplate?>? ghostTemplate;

    /// <summary>The map's name, as the best times know it (the scene's name unless set).</summary>
    public string? map;

    /// <summary>The ghost placed on this run, if any.</summary>
    public GhostCar? ghost;

    GhostPath? recording;
    Entity? car;
    /// <summary>The game clock when the stopwatch read 0.</summary>
    double origin;
    bool finished;
    int carIndex;

    public static bool GhostOn(Preferences preferences) => preferences.GetInt(GhostKey, 1) != 0;

    protected override void OnFirstFrame()
    {
        map ??= Entity.Scene?.Name ?? "";
        carIndex = Preferences.GetInt(Game_Manager.CarIndexKey);
        // The stopwatch counts this frame's time too: the run began when this frame did.
        origin = Time.GameTimePrecise - Time.DeltaTime;
        recording = new GhostPath((int)(MaxRecordedSeconds / Time.FixedDeltaTime) + 1);
        var best = BestTimes.Of(Game!).Best(map, carIndex);
        if (best?.Ghost is { Count: > 0 } path && GhostOn(Preferences) && ghostTemplate?.Invoke(carIndex) is { } look)
        {
            var placed = Instantiate(look, path.PositionAt(0), path.RotationAt(0));
            // The ghost moves from its own first frame on, the next one; it starts where this one ends.
            ghost = placed.Add(new GhostCar { path = path, time = Time.DeltaTime });
        }
    }

    protected override void OnPhysicsStep()
    {
        if (finished || recording == null) return;
        car ??= manager?.car;
        if (car == null || car.IsDestroyed) return;
        recording.Add((float)(Time.GameTimePrecise - origin), car.Position, car.Rotation);
    }

    protected override void OnLateFrame()
    {
        if (finished || finishScreen == null || !finishScreen.ActiveInHierarchy || timer == null) return;
        finished = true;
        var times = BestTimes.Of(Game!);
        double seconds = timer._currentTime;
        var before = times.Best(map!, carIndex);
        bool full = recording != null && recording.Count == recording.Capacity;
        string name = carNames != null && carIndex >= 0 && carIndex < carNames.Count ? carNames[carIndex] : "";
        bool beat = times.Offer(map!, carIndex, name, seconds, DateTime.UtcNow, full ? null : recording?.Trimmed());
        var best = times.Best(map!, carIndex);
        if (bestText != null) bestText.Text = best == null ? "" : BestTimes.Text(best.Seconds);
        if (verdictText != null)
            verdictText.Text = beat
                ? before == null ? "First time on this map with this car" : "New best, " + Gain(before.Seconds - seconds) + " faster"
                : "Best not beaten";
    }

    static string Gain(double seconds) =>
        seconds.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " s";
}
