/*
 * Builds the garage card that steps through map previews, and paints their pictures pixel by
 * pixel. Build makes one hidden child per map, with its title, picture and drive buttons, then
 * hands the list and the two arrow buttons to a MapSelection, which does the stepping. A drive
 * button passes its scene's build index to SceneChange. The pictures come from Picture, which
 * calls a shading function with u running left to right and v top to bottom, both from 0 to 1.
 */
using Ravavad.Content.Maps;
using Ravavad.Content.Scenes;
using Ravavad.Frontend;

namespace Ravavad.Content.Garage;

/// <summary>
/// The garage's map picker: three previews (the mall, the airport, the mountain road) stepped
/// through with two buttons, each preview with a drawn picture of its map and the buttons that
/// open it behind the loading screen.
/// </summary>
public static class GarageMapPicker
{
    public const string Name = "Map Picker";

    public static MapSelection Build(Scene scene, Entity canvas, SceneChange change)
    {
        var card = UiKit.Panel(canvas, Name, UiKit.Card, 26f);
        card.Anchor(1f, 0f, new Vector2(-40f, 40f), new Vector2(620f, 440f));
        var e = card.Entity;
        UiKit.Label(e, "Caption", "MAPS", 26f, bold: true, TextAlignment.Left, UiKit.Muted).Anchor(0f, 1f, new Vector2(30f, -16f), new Vector2(300f, 34f));

        (string title, Texture2D picture, (string caption, string scene)[] drives)[] previews =
        [
            ("Ravavad mall", MallPicture(), [("Drive the mall", MapScenes.RavavadMallMap)]),
            ("Airport", AirportPicture(), [("Drive the airport", MapScenes.AirportMap)]),
            ("Varar mountain road", MountainPicture(),
            [
                ("Sunrise down", MapScenes.VararSunriseDH), ("Night down", MapScenes.VararNightDH),
                ("Sunrise up", MapScenes.VararSunriseUH), ("Night up", MapScenes.VararNightUH),
            ]),
        ];
        // The order of this list, taken from the previews array, is the order handed to
        // MapSelection.
        var maps = new List<Entity?>();
        foreach (var (title, picture, drives) in previews)
        {
            var preview = e.CreateChild(title);
            UiKit.Label(preview, "Title", title, 36f, bold: true).Anchor(0.5f, 1f, new Vector2(0f, -52f), new Vector2(400f, 46f));
            preview.CreateChild("Picture").Add(new Image { Texture = picture }).Anchor(0.5f, 1f, new Vector2(0f, -106f), new Vector2(384f, 176f));
            // Paired buttons are 186 wide with centres at -99 and 99, so they span -192 to 192
            // with a gap of 12: the same 384 as the picture and the single button.
            float width = drives.Length == 1 ? 384f : 186f;
            for (int i = 0; i < drives.Length; i++)
            {
                // Declared inside the loop so that each button's handler captures its own index; a
                // variable shared across the loop would send them all to the last scene.
                int index = BuildList.IndexOf(drives[i].scene);
                float x = drives.Length == 1 ? 0f : (i % 2 == 0 ? -99f : 99f);
                // Offsets are from the bottom edge, so 92 is the upper row. The grid holds four: i
                // = 3 lands at (99, 24), and a fifth would cover the third.
                float y = drives.Length == 1 ? 34f : (i < 2 ? 92f : 24f);
                UiKit.Button(preview, drives[i].caption, drives[i].caption, drives.Length == 1 ? 34f : 26f, accent: true, onClick: () => change.ChangeScene(index))
                    .Anchor(0.5f, 0f, new Vector2(x, y), new Vector2(width, drives.Length == 1 ? 84f : 60f));
            }
            // Previews start hidden and Build shows none of them; that is left to MapSelection.
            preview.SetActive(false);
            maps.Add(preview);
        }
        var prev = UiKit.Button(e, "Prev Map", "<", 48f);
        prev.Anchor(0f, 0.5f, new Vector2(16f, 50f), new Vector2(74f, 120f));
        var next = UiKit.Button(e, "Next Map", ">", 48f);
        next.Anchor(1f, 0.5f, new Vector2(-16f, 50f), new Vector2(74f, 120f));
        // The picker needs both buttons and the buttons need its methods, so they are created
        // without handlers and wired afterwards.
        var picker = e.Add(new MapSelection { maps = maps, prev = prev, next = next });
        prev.onClick.AddListener(picker.Prev);
        next.onClick.AddListener(picker.Next);
        return picker;
    }

    // ------------------------------------------------------------------ the drawn previews

    const int W = 256, H = 118;

    /// <summary>
    /// Dividing by W - 1 and H - 1 makes the last column and row reach exactly 1, so both sizes
    /// must be above 1.
    /// </summary>
    static Texture2D Picture(string name, Func<float, float, Color> shade)
    {
        var t = new Texture2D(name, W, H) { Repeat = false };
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                t.SetPixel(x, y, shade(x / (float)(W - 1), y / (float)(H - 1)));
        return t;
    }

    /// <summary>Towers against an evening sky above a road with its lane marks.</summary>
    static Texture2D MallPicture() => Picture("Mall Preview", (u, v) =>
    {
        if (v > 0.78f) return Math.Abs(u * 24f % 2f - 1f) < 0.35f && v > 0.87f && v < 0.9f ? new Color(0.95f, 0.9f, 0.6f) : new Color(0.22f, 0.23f, 0.26f);
        // Floor gives all pixels of a tower one number and so one height: tower 0 gets 0.25 and
        // tower 1 about 0.6, putting their tops at v = 0.555 and about 0.24.
        float tower = 0.25f + 0.35f * MathF.Abs(MathF.Sin(MathF.Floor(u * 9f) * 1.7f));
        if (v > 0.78f - tower * 0.9f)
        {
            bool window = (u * 90f % 3f) < 1.2f && (v * 60f % 3f) < 1.4f;
            return window ? new Color(0.95f, 0.78f, 0.45f) : new Color(0.34f, 0.36f, 0.42f);
        }
        return Color.Lerp(new Color(0.95f, 0.55f, 0.35f), new Color(0.25f, 0.35f, 0.62f), 1f - v / 0.78f);
    });

    /// <summary>A runway seen from its end, running to the horizon, under a clear sky.</summary>
    static Texture2D AirportPicture() => Picture("Airport Preview", (u, v) =>
    {
        if (v < 0.42f) return Color.Lerp(new Color(0.45f, 0.65f, 0.92f), new Color(0.75f, 0.85f, 0.95f), v / 0.42f);
        float depth = (v - 0.42f) / 0.58f;
        // The runway's half width grows from 0.04 at the horizon to 0.46 at the bottom edge, which
        // gives the perspective.
        float half = 0.04f + 0.42f * depth;
        float d = MathF.Abs(u - 0.5f);
        if (d > half) return new Color(0.36f, 0.52f, 0.26f);
        // The depth term gives seven dashes from horizon to bottom edge, widening as they come
        // nearer.
        bool centreLine = d < 0.006f + 0.01f * depth && (depth * 14f % 2f) < 1f;
        bool edge = d > half * 0.92f;
        return centreLine || edge ? new Color(0.95f, 0.95f, 0.92f) : new Color(0.32f, 0.32f, 0.34f);
    });

    /// <summary>Ridges at sunrise and a road winding down into the valley.</summary>
    static Texture2D MountainPicture() => Picture("Mountain Preview", (u, v) =>
    {
        // The sines keep this ridge between 0.17 and 0.53, so the later division by far cannot
        // meet zero.
        float far = 0.35f + 0.12f * MathF.Sin(u * 9f) + 0.06f * MathF.Sin(u * 23f);
        float near = 0.55f + 0.1f * MathF.Sin(u * 5f + 1f);
        // The swing scales with the distance from v = 0.5, so the bends widen downwards; at v = 1
        // the road's centre is at about u = 0.36.
        float road = 0.5f + 0.28f * MathF.Sin(v * 11f) * (v - 0.5f);
        // The near slope is tested first so that it hides the far ridge wherever the two overlap.
        if (v > near)
        {
            float width = 0.012f + 0.05f * (v - near);
            return MathF.Abs(u - road) < width ? new Color(0.25f, 0.25f, 0.27f) : new Color(0.22f, 0.36f, 0.20f);
        }
        if (v > far) return new Color(0.30f, 0.32f, 0.40f);
        return Color.Lerp(new Color(1f, 0.72f, 0.45f), new Color(0.55f, 0.62f, 0.85f), 1f - v / far);
    });
}
