using Ravavad.Content.Cars;
using Ravavad.Content.Fleet;
using Ravavad.Run;

namespace Ravavad.Content.Scenes;

/// <summary>
/// What a driving scene adds for best times: the finish screen's "BEST" rows (the best time of
/// this map with this car, and whether this run beat it) and the keeper that records the run,
/// keeps the best and places the ghost of the best run.
/// </summary>
public static class BestRunDisplay
{
    public const string KeeperName = "Best Times";
    public const string BestTimeName = "Best Time";
    public const string VerdictName = "Best Verdict";

    /// <summary>How much taller the finish card grows to hold the rows.</summary>
    public const float ExtraHeight = 120f;

    static IReadOnlyList<string>? carNames;

    public static BestRunKeeper AddTo(Scene scene, Entity finishCard, Entity finishScreen, Color muted, TimerWatch timer, Game_Manager manager)
    {
        UiKit.Label(finishCard, "Best Caption", "BEST", 28f, bold: true, color: muted).Anchor(0.5f, 1f, new Vector2(0f, -436f), new Vector2(700f, 34f));
        var best = UiKit.Label(finishCard, BestTimeName, "", 52f, bold: true);
        best.Anchor(0.5f, 1f, new Vector2(0f, -470f), new Vector2(700f, 58f));
        var verdict = UiKit.Label(finishCard, VerdictName, "", 32f, color: muted);
        verdict.Anchor(0.5f, 1f, new Vector2(0f, -532f), new Vector2(700f, 40f));
        return scene.CreateEntity(KeeperName).Add(new BestRunKeeper
        {
            timer = timer,
            manager = manager,
            finishScreen = finishScreen,
            bestText = best,
            verdictText = verdict,
            carNames = carNames ??= Names(),
            ghostTemplate = GhostTemplate,
        });
    }

    static ITemplate? GhostTemplate(int carIndex) =>
        (uint)carIndex < (uint)FleetData.All.Count ? GhostLook.Template(carIndex) : null;

    static string[] Names()
    {
        var all = FleetData.All;
        var names = new string[all.Count];
        for (int i = 0; i < names.Length; i++) names[i] = all[i].Name;
        return names;
    }
}
