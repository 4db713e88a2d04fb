using Ravavad.Content;
using Ravavad.Content.Maps;
using Ravavad.Frontend;
using Ravavad.Platform.Input;
using Ravavad.Platform.UI;
using Ravavad.Run;

namespace Ravavad.Tests.Scenes;

/// <summary>The driving display's rescue button: what a finger (or the mouse) has instead of the rescue key.</summary>
public class RescueButtonTests
{
    [Theory]
    [InlineData(KeyCode.None, "Bksp")]   // the default binding
    [InlineData(KeyCode.F, "F")]
    public void TappingItRescuesTheCarAndItsHintNamesTheBoundKey(KeyCode bound, string hint)
    {
        using var host = new HeadlessHost();
        if (bound != KeyCode.None)
        {
            var b = new ControlBindings();
            b.Bind(ControlAction.Rescue, bound);
            b.Use(host.Loop);
        }
        host.Load(BuildList.Scenes, BuildList.IndexOf(MapScenes.AirportMap));
        host.Step(2);
        var rescues = new List<CarRescue>();
        host.Scene!.FindAll(rescues, includeInactive: false);
        // The AI car carries a rescue of its own, without a key or a button.
        var rescue = Assert.Single(rescues, r => r.Entity.GetComponent<Ravavad.AI.AiCarController>() == null);
        var button = rescue.Entity.Find("Display/Rescue button")!;
        Assert.Equal(hint, button.Find("Key")!.GetComponent<TextLabel>()!.Text);

        // Pushed off to the side of the road first, so the rescue has somewhere to bring it back from.
        var body = rescue.body!;
        body.Position += rescue.Entity.Right * 30f + Vector3.UnitY;
        host.Step();
        Player.Tap(host, button.GetComponent<Button>()!);
        Assert.Equal(1, rescue.rescues);
        Assert.True(host.Log.Contains("because the rescue button was pressed", LogLevel.Info));
        Assert.True(MapScenes.RoadsOf(MapScenes.AirportMap).TryRoadAt(rescue.Entity.Position, out var road) && road.OnPavement,
            $"the car is at {rescue.Entity.Position}, off the road");
    }

    [Theory]
    [InlineData(1280, 720, 0)]
    [InlineData(720, 900, 0)]    // a narrow window
    [InlineData(1280, 720, 7)]   // a police car, with its siren and horn buttons under the camera button
    [InlineData(720, 900, 7)]
    public void ItCoversNoOtherControlOrPanel(int width, int height, int car)
    {
        using var host = new HeadlessHost();
        host.Preferences.SetInt(Game_Manager.CarIndexKey, car);
        host.Load(BuildList.Scenes, BuildList.IndexOf(MapScenes.AirportMap));
        host.Step(2);
        var rescues = new List<CarRescue>();
        host.Scene!.FindAll(rescues, includeInactive: false);
        var button = rescues.Find(r => r.Entity.GetComponent<Ravavad.AI.AiCarController>() == null)!.Entity.Find("Display/Rescue button")!;
        var size = Canvas.SizeFor(new Vector2(width, height));
        var mine = button.GetComponent<Widget>()!.RectIn(size);
        Assert.True(mine.X >= 0 && mine.Y >= 0 && mine.XMax <= size.X && mine.YMax <= size.Y, $"the button at {mine} leaves the {size} canvas");

        // Every widget shown on any canvas of the driving scene, but the button's own parts.
        var widgets = new List<Widget>();
        host.Scene.FindAll(widgets, includeInactive: false);
        foreach (var w in widgets)
        {
            if (!w.Entity.ActiveInHierarchy || w.Entity == button || w.Entity.IsDescendantOf(button)) continue;
            var r = w.RectIn(size);
            bool overlaps = mine.X < r.XMax && r.X < mine.XMax && mine.Y < r.YMax && r.Y < mine.YMax;
            Assert.False(overlaps, $"the rescue button at {mine} covers '{w.Entity.Path}' at {r}");
        }
    }
}
