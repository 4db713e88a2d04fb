using System.Globalization;
using Ravavad.Content.Maps;
using Ravavad.Content.Scenes;
using Ravavad.Run;

namespace Ravavad.Content.Menu;

/// <summary>
/// The main menu's table of best times: one map at a time (the arrows step through the six),
/// the fastest first, each with its time, its car and the day it was driven. The table is
/// filled when the panel opens and when the map changes.
/// </summary>
public static class BestTimesPanel
{
    public const string Name = "Best Times";
    public const int Rows = 8;

    /// <summary>The maps in the table's order, with the name it shows.</summary>
    public static readonly (string scene, string caption)[] Maps =
    [
        (MapScenes.RavavadMallMap, "Mall"),
        (MapScenes.AirportMap, "Airport"),
        (MapScenes.VararSunriseDH, "Mountain, sunrise downhill"),
        (MapScenes.VararNightDH, "Mountain, night downhill"),
        (MapScenes.VararSunriseUH, "Mountain, sunrise uphill"),
        (MapScenes.VararNightUH, "Mountain, night uphill"),
    ];

    /// <summary>
    /// Fills the labels from the loop's best times. It opens on the map of the newest time, the
    /// one the player has just driven, or on the first map while there is none.
    /// </summary>
    public sealed class Table : Behaviour
    {
        public int map;
        public TextLabel? mapLabel, empty;
        public readonly TextLabel[] time = new TextLabel[Rows], car = new TextLabel[Rows], date = new TextLabel[Rows];
        readonly List<BestTimes.Entry> found = new();

        protected override void OnEnabled()
        {
            if (Game != null) map = NewestMap(BestTimes.Of(Game));
            Refresh();
        }

        static int NewestMap(BestTimes times)
        {
            int newest = 0;
            DateTime when = DateTime.MinValue;
            foreach (var entry in times.All)
                for (int i = 0; i < Maps.Length; i++)
                    if (entry.Date > when && string.Equals(entry.Map, Maps[i].scene, StringComparison.Ordinal))
                        (newest, when) = (i, entry.Date);
            return newest;
        }

        public void Step(int by)
        {
            map = ((map + by) % Maps.Length + Maps.Length) % Maps.Length;
            Refresh();
        }

        public void Refresh()
        {
            if (Game == null) return;
            BestTimes.Of(Game).ForMap(Maps[map].scene, found);
            if (mapLabel != null) mapLabel.Text = Maps[map].caption;
            if (empty != null) empty.Text = found.Count == 0 ? "No time yet: drive to the finish line." : "";
            for (int i = 0; i < Rows; i++)
            {
                bool shown = i < found.Count;
                time[i].Text = shown ? BestTimes.Text(found[i].Seconds) : "";
                car[i].Text = shown ? found[i].CarName : "";
                date[i].Text = shown ? found[i].Date.ToLocalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : "";
            }
        }
    }

    /// <summary>The "Best times" tile beside the garage's; made before the menu's panels, so they cover it.</summary>
    public static Button Tile(Entity canvas)
    {
        var tile = UiKit.Button(canvas, Name + " Tile", "Best times", 34f);
        tile.Anchor(0f, 1f, new Vector2(1300f, -32f), new Vector2(220f, 184f));
        return tile;
    }

    /// <summary>The panel the tile opens and closes.</summary>
    public static Entity Attach(Button tile, Entity canvas)
    {
        Entity? panel = null;
        panel = Build(canvas, () => panel!.SetActive(false));
        tile.onClick.AddListener(() => panel.SetActive(!panel.ActiveSelf));
        return panel;
    }

    public static Entity Build(Entity canvas, Action close)
    {
        var (panel, card) = MainMenuScene.Dialog(canvas, Name, "Best times", new Vector2(1100f, 860f), close);
        var table = panel.Add(new Table());
        UiKit.Button(card, "Previous Map", "<", 44f, onClick: () => table.Step(-1)).Anchor(0f, 1f, new Vector2(50f, -130f), new Vector2(80f, 72f));
        table.mapLabel = UiKit.Label(card, "Map", "", 40f, bold: true);
        table.mapLabel.Anchor(0f, 1f, new Vector2(146f, -136f), new Vector2(620f, 60f));
        UiKit.Button(card, "Next Map", ">", 44f, onClick: () => table.Step(1)).Anchor(0f, 1f, new Vector2(782f, -130f), new Vector2(80f, 72f));

        (string caption, float x, float w)[] columns = [("TIME", 60f, 260f), ("CAR", 340f, 440f), ("DATE", 800f, 240f)];
        foreach (var (caption, x, w) in columns)
            UiKit.Label(card, caption + " Caption", caption, 26f, bold: true, TextAlignment.Left, UiKit.Muted)
                .Anchor(0f, 1f, new Vector2(x, -236f), new Vector2(w, 34f));
        for (int i = 0; i < Rows; i++)
        {
            float y = -280f - i * 56f;
            (table.time[i] = UiKit.Label(card, $"Time {i + 1}", "", 34f, bold: true, TextAlignment.Left)).Anchor(0f, 1f, new Vector2(60f, y), new Vector2(260f, 46f));
            (table.car[i] = UiKit.Label(card, $"Car {i + 1}", "", 32f, alignment: TextAlignment.Left)).Anchor(0f, 1f, new Vector2(340f, y), new Vector2(440f, 46f));
            (table.date[i] = UiKit.Label(card, $"Date {i + 1}", "", 32f, alignment: TextAlignment.Left, color: UiKit.Muted)).Anchor(0f, 1f, new Vector2(800f, y), new Vector2(240f, 46f));
        }
        table.empty = UiKit.Label(card, "Empty", "", 32f, color: UiKit.Muted);
        table.empty.Anchor(0.5f, 1f, new Vector2(0f, -300f), new Vector2(900f, 46f));
        UiKit.Button(card, "Done", "Close", 40f, accent: true, onClick: close).Anchor(0.5f, 0f, new Vector2(0f, 40f), new Vector2(320f, 86f));
        return panel;
    }
}
