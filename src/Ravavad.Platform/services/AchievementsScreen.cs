/*
 * Builds the overlay screens and the pop-up card that show what a local games service holds. The
 * two screens and the card create their entities once in the constructor through ServiceOverlay,
 * and later calls mostly switch them on and off. The achievements screen keeps one fixed row per
 * catalogue entry and rewrites its text at each Show. The leaderboard screen instead throws its
 * rows away and builds new ones at each Show, since the boards with scores can vary. The unlock
 * card has a single title that is overwritten, and a timer component handles its display.
 */
using System.Globalization;
using System.Numerics;
using Ravavad.Platform.Core;
using Ravavad.Platform.Loop;
using Ravavad.Platform.Render;
using Ravavad.Platform.UI;

namespace Ravavad.Platform.Services;

/// <summary>
/// The games service's own achievements screen: every achievement of the game in three
/// columns, each locked or unlocked with its date, and how many are unlocked.
/// </summary>
public sealed class AchievementsScreen
{
    public const string Name = "Achievements Screen";
    const int Columns = 3;
    /// <summary>The longest state line a row shows whole; a longer one is cut with an ellipsis.</summary>
    public const int StateLength = 64;
    static readonly Vector2 CardSize = new(1840f, 1040f);
    static readonly Color LockedCell = new(0.87f, 0.88f, 0.90f, 1f);
    static readonly Color UnlockedCell = new(0.80f, 0.93f, 0.91f, 1f);

    readonly LocalGamesService service;
    readonly Entity screen;
    readonly TextLabel summary;
    /// <summary>
    /// Parallel to service.Catalogue: rows[i] belongs to entry i. The array is sized once in the
    /// constructor, so the catalogue must keep its length and order afterwards.
    /// </summary>
    readonly (Image cell, TextLabel name, TextLabel state)[] rows;

    /// <summary>
    /// Lays out the cells with empty state and summary texts; these stay blank until Show runs
    /// Refresh.
    /// </summary>
    internal AchievementsScreen(GameLoop loop, LocalGamesService service)
    {
        this.service = service;
        (screen, var card) = ServiceOverlay.Modal(loop, Name, CardSize);
        ServiceOverlay.Label(card, "Title", "Achievements", 60f, bold: true).Anchor(0f, 1f, new Vector2(56f, -28f), new Vector2(900f, 76f));
        summary = ServiceOverlay.Label(card, "Summary", "", 28f, color: ServiceOverlay.Faint);
        summary.Anchor(0f, 1f, new Vector2(60f, -104f), new Vector2(1400f, 38f));
        ServiceOverlay.Button(card, "Close", "X", accent: false, Hide, 40f).Anchor(1f, 1f, new Vector2(-28f, -28f), new Vector2(84f, 84f));
        screen.Add(new OnKeyDown { Run = Hide });

        var list = service.Catalogue;
        rows = new (Image, TextLabel, TextLabel)[list.Count];
        // Division rounded up, so the last column may be shorter: 20 entries give (20 + 2) / 3 = 7
        // rows, split 7, 7 and 6. An empty catalogue gives 0, but then the loop below never
        // divides by it.
        int perColumn = (list.Count + Columns - 1) / Columns;
        // Three columns take 48 + 3 × 564 + 2 × 14 = 1768 of the card's 1840 units. Twelve rows
        // end at 160 + 12 × 74 − 8 = 1040, the card's full height, so check these numbers when the
        // catalogue grows past 36 entries.
        const float cellWidth = 564f, pitch = 74f, gap = 14f;
        for (int i = 0; i < list.Count; i++)
        {
            // Fills downwards first: with 7 per column, entry 7 becomes column 1, row 0.
            int column = i / perColumn, row = i % perColumn;
            var cellEntity = card.CreateChild("Achievement " + (i + 1));
            var cell = cellEntity.Add(new Image { Color = LockedCell, CornerRadius = 12f, RaycastTarget = false });
            cell.Anchor(0f, 1f, new Vector2(48f + column * (cellWidth + gap), -160f - row * pitch), new Vector2(cellWidth, pitch - 8f));
            var name = ServiceOverlay.Label(cellEntity, "Name", list[i].Name, 24f, bold: true);
            name.Anchor(0f, 1f, new Vector2(16f, -4f), new Vector2(cellWidth - 24f, 32f));
            var state = ServiceOverlay.Label(cellEntity, "State", "", 19f, color: ServiceOverlay.Faint);
            state.Anchor(0f, 0f, new Vector2(16f, 6f), new Vector2(cellWidth - 24f, 26f));
            rows[i] = (cell, name, state);
        }
    }

    public bool IsShown => screen.ActiveSelf && !screen.IsDestroyed;

    /// <summary>
    /// Refreshes before activating, so the screen opens with current states; an unlock that comes
    /// while it is open appears only at the next Show.
    /// </summary>
    public void Show()
    {
        Refresh();
        screen.SetActive(true);
    }

    public void Hide() => screen.SetActive(false);

    void Refresh()
    {
        var list = service.Catalogue;
        int unlocked = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var s = service.StateOf(list[i].Id);
            var (cell, _, state) = rows[i];
            // The unlock time is also the flag: null means locked. Both branches set colour and
            // text, so nothing remains from the row's previous state.
            if (s.UnlockedAt is { } at)
            {
                unlocked++;
                cell.Color = UnlockedCell;
                state.Text = "Unlocked " + FormatDate(at);
                state.Color = ServiceOverlay.Accent;
            }
            else
            {
                cell.Color = LockedCell;
                state.Text = Shorten(LockedText(list[i]), StateLength);
                state.Color = ServiceOverlay.Faint;
            }
        }
        summary.Text = $"{service.PlayerName} · {unlocked} of {list.Count} unlocked";
    }

    /// <summary>A locked achievement's state line, before it is cut to the row.</summary>
    public static string LockedText(AchievementDefinition achievement) => "Locked · " + achievement.Description;

    /// <summary>
    /// Converts to the machine's time zone first, so the day can differ from the stored one: 23:30
    /// at UTC shows as the next day at UTC+2. The invariant culture keeps month names the same on
    /// every system.
    /// </summary>
    public static string FormatDate(DateTimeOffset at) => at.ToLocalTime().ToString("d MMM yyyy", CultureInfo.InvariantCulture);

    /// <summary>
    /// The ellipsis counts towards max: at 64, a longer text keeps at most 63 characters plus the
    /// ellipsis. "Locked · " uses 9, leaving 55 for a description shown whole.
    /// </summary>
    static string Shorten(string text, int max) => text.Length <= max ? text : text[..(max - 1)].TrimEnd() + "…";
}

/// <summary>The games service's own leaderboard screen: each leaderboard that has received scores, best first.</summary>
public sealed class LeaderboardScreen
{
    public const string Name = "Leaderboard Screen";
    public const string NoScoresText = "No scores yet.";
    const int Shown = 5;
    static readonly Vector2 CardSize = new(1400f, 900f);

    readonly LocalGamesService service;
    readonly Entity screen;
    readonly Entity card;
    /// <summary>
    /// Parent of every row from the last Show, so destroying it clears them together; null before
    /// the first Show.
    /// </summary>
    Entity? list;

    internal LeaderboardScreen(GameLoop loop, LocalGamesService service)
    {
        this.service = service;
        (screen, card) = ServiceOverlay.Modal(loop, Name, CardSize);
        ServiceOverlay.Label(card, "Title", "Leaderboards", 60f, bold: true).Anchor(0f, 1f, new Vector2(56f, -28f), new Vector2(900f, 76f));
        ServiceOverlay.Button(card, "Close", "X", accent: false, Hide, 40f).Anchor(1f, 1f, new Vector2(-28f, -28f), new Vector2(84f, 84f));
        screen.Add(new OnKeyDown { Run = Hide });
    }

    public bool IsShown => screen.ActiveSelf && !screen.IsDestroyed;

    public void Show()
    {
        list?.Destroy();
        list = card.CreateChild("Boards");
        var boards = service.LeaderboardsWithScores();
        if (boards.Count == 0)
            ServiceOverlay.Label(list, "Empty", NoScoresText, 34f, color: ServiceOverlay.Faint).Anchor(0f, 1f, new Vector2(60f, -150f), new Vector2(1200f, 44f));
        // Runs downwards from the card's top edge. A board with five scores uses 50 + 5 × 40 + 24
        // = 274 units, so the next starts at −414.
        float y = -140f;
        // A board starts only while y is above −900 + 120 = −780; later ones are left out.
        for (int b = 0; b < boards.Count && y > -CardSize.Y + 120f; b++)
        {
            ServiceOverlay.Label(list, "Board " + (b + 1), service.LeaderboardName(boards[b]), 34f, bold: true).Anchor(0f, 1f, new Vector2(60f, y), new Vector2(1200f, 44f));
            y -= 50f;
            var scores = service.ScoresOf(boards[b]);
            // The rank is the list position plus one, so ScoresOf must return the best score
            // first; equal scores still get different ranks.
            for (int i = 0; i < scores.Count && i < Shown; i++)
            {
                string line = (i + 1).ToString(CultureInfo.InvariantCulture) + ".  " + scores[i].Value.ToString("N0", CultureInfo.InvariantCulture)
                    + "    " + AchievementsScreen.FormatDate(scores[i].At);
                ServiceOverlay.Label(list, "Score " + (b + 1) + "." + (i + 1), line, 28f).Anchor(0f, 1f, new Vector2(90f, y), new Vector2(1100f, 38f));
                y -= 40f;
            }
            y -= 24f;
        }
        screen.SetActive(true);
    }

    public void Hide() => screen.SetActive(false);
}

/// <summary>
/// A short "achievement unlocked" card high on the screen, gone after a few seconds. It hangs
/// below the band along the top edge where a scene keeps its own score panels (the top
/// <see cref="TopBand"/> units of the canvas), since it shows while the player plays on.
/// </summary>
public sealed class AchievementNotice
{
    public const string Name = "Achievement Notice";
    public const string Heading = "Achievement unlocked";

    /// <summary>How far down from the canvas's top edge the scene's own panels may reach; the card starts below.</summary>
    public const float TopBand = 270f;

    readonly Entity notice;
    readonly TextLabel title;
    readonly HideAfterRealTime timer;

    internal AchievementNotice(GameLoop loop)
    {
        notice = ServiceOverlay.Root(loop).CreateChild(Name);
        // Hidden from the start, so no card with an empty title appears before the first unlock.
        notice.SetActive(false);
        var card = notice.Add(new Image { Color = ServiceOverlay.Card, CornerRadius = 22f, RaycastTarget = false });
        card.Anchor(0.5f, 1f, new Vector2(0f, -(TopBand + 14f)), new Vector2(760f, 128f));
        var stripe = notice.CreateChild("Stripe").Add(new Image { Color = ServiceOverlay.Accent, CornerRadius = 10f, RaycastTarget = false });
        stripe.Anchor(0f, 0.5f, new Vector2(18f, 0f), new Vector2(14f, 92f));
        ServiceOverlay.Label(notice, "Heading", Heading, 26f, bold: true, color: ServiceOverlay.Accent).Anchor(0f, 1f, new Vector2(52f, -14f), new Vector2(680f, 34f));
        title = ServiceOverlay.Label(notice, "Title", "", 36f, bold: true);
        title.Anchor(0f, 0f, new Vector2(52f, 18f), new Vector2(690f, 48f));
        timer = notice.Add(new HideAfterRealTime { Seconds = 4 });
    }

    public bool IsShown => notice.ActiveSelf && !notice.IsDestroyed;

    /// <summary>The name on the card.</summary>
    public string Text => title.Text;

    internal void Show(AchievementDefinition achievement)
    {
        // A second unlock while the card is up replaces the first name; nothing is queued. The
        // title is set before the timer's Show, which is also relied on to activate the card.
        title.Text = achievement.Name;
        timer.Show();
    }
}
