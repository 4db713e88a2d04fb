/*
 * Checks the garage methods of SceneChange against the tables in GaragePanels, whose rows hold the
 * names of fields and methods as text. Reflection turns those names into real members, so a name
 * without a matching member fails the test. Each panel test builds a Garage with one hidden panel
 * per field, runs operations through Call and compares the whole list from Shown, which also
 * catches a panel that should not have changed. The last test covers CarCustomization, which
 * paints a material.
 */
using System.Reflection;
using Ravavad.Frontend;
using Ravavad.Platform.Render;

namespace Ravavad.Tests.Frontend;

public class GaragePanelTests
{
    /// <summary>A scene with a SceneChange whose every poster and paint field holds its own hidden panel.</summary>
    sealed class Garage : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public SceneChange Change = null!;
        public readonly Dictionary<string, Entity> Panels = new();

        public Garage()
        {
            Host.Load(s =>
            {
                var canvas = s.CreateEntity("Canvas");
                Change = s.CreateEntity("Scene Change").Add(new SceneChange());
                foreach (var field in GaragePanels.Posters.Select(p => p.Field).Concat(GaragePanels.Paints.Select(p => p.Field)))
                {
                    var panel = canvas.CreateChild(field);
                    // All panels start hidden, so whatever Shown returns was opened by the test.
                    panel.SetActive(false);
                    Panels[field] = panel;
                    Field(field).SetValue(Change, panel);
                }
            });
            Host.Step();
        }

        /// <summary>
        /// Type.EmptyTypes picks the overload without parameters. Invoke wraps an exception from
        /// the method in a TargetInvocationException, so a test must look at InnerException for the
        /// real fault.
        /// </summary>
        public void Call(string operation) =>
            (typeof(SceneChange).GetMethod(operation, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)
                ?? throw new MissingMethodException(nameof(SceneChange), operation)).Invoke(Change, null);

        /// <summary>
        /// Counts a panel only if its parents are active too. The result is sorted by field name,
        /// so expected lists must be written in that order and not in the order of opening.
        /// </summary>
        public string[] Shown() => Panels.Where(p => p.Value.ActiveInHierarchy).Select(p => p.Key).OrderBy(k => k).ToArray();

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Throws with the field's name where GetField would return null, so a wrong table entry is
    /// reported by name.
    /// </summary>
    static FieldInfo Field(string name) =>
        typeof(SceneChange).GetField(name, BindingFlags.Public | BindingFlags.Instance) ?? throw new MissingFieldException(nameof(SceneChange), name);

    /// <summary>
    /// Rows are passed as indexes taken from the table's length, so an added poster or paint entry
    /// becomes a test case by itself.
    /// </summary>
    public static TheoryData<int> PosterRows() => new(Enumerable.Range(0, GaragePanels.Posters.Length));
    public static TheoryData<int> PaintRows() => new(Enumerable.Range(0, GaragePanels.Paints.Length));

    [Theory]
    [MemberData(nameof(PosterRows))]
    public void EachPosterShowsTogglesAndClosesOnlyItsOwnPanel(int row)
    {
        var poster = GaragePanels.Posters[row];
        using var garage = new Garage();
        // Show works as a toggle while Close only hides, so Close on a hidden poster must not open
        // it.
        garage.Call(poster.Close); // on a hidden poster: nothing
        Assert.Empty(garage.Shown());
        garage.Call(poster.Show);
        Assert.Equal([poster.Field], garage.Shown());
        garage.Call(poster.Show); // twice: hidden again
        Assert.Empty(garage.Shown());
        garage.Call(poster.Show);
        garage.Call(poster.Close);
        Assert.Empty(garage.Shown());
    }

    [Theory]
    [MemberData(nameof(PaintRows))]
    public void EachPaintButtonTogglesOnlyItsOwnPanel(int row)
    {
        var paint = GaragePanels.Paints[row];
        using var garage = new Garage();
        garage.Call(paint.Toggle);
        Assert.Equal([paint.Field], garage.Shown());
        garage.Call(paint.Toggle);
        Assert.Empty(garage.Shown());
    }

    [Fact]
    public void TheGarageHasAPosterForEveryCarAndAPaintPanelForTheTwentySixInGarageOrder()
    {
        Assert.Equal(50, GaragePanels.Posters.Length);
        Assert.Equal(26, GaragePanels.Paints.Length);
        // The paint list keeps the posters' relative order.
        var order = GaragePanels.Paints.Select(p => Array.FindIndex(GaragePanels.Posters, q => q.Key == p.Key)).ToArray();
        // FindIndex gives -1 for a key that no poster has, so this proves that each painted car
        // also has a poster.
        Assert.DoesNotContain(-1, order);
        // Sorting must change nothing: positions 0, 3, 5 would pass, while 3, 0, 5 would fail.
        Assert.Equal(order.OrderBy(i => i), order);
        // The fields come in the order of the lists.
        var fields = typeof(SceneChange).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(Entity)).Select(f => f.Name).SkipWhile(n => n != GaragePanels.Posters[0].Field).ToArray();
        // Entity fields before the first poster field are skipped, but from there on the match is
        // exact. A further public Entity field placed among or after the panels would break it.
        Assert.Equal(GaragePanels.Posters.Select(p => p.Field).Concat(GaragePanels.Paints.Select(p => p.Field)), fields);
    }

    [Fact]
    public void PanelsOpenTogetherAndAPosterLeavesItsPaintPanelAlone()
    {
        using var garage = new Garage();
        garage.Call("ATRPosterMenuAppear");
        garage.Call("RavavadBusPosterAppear");
        garage.Call("ATRMenuColorSelect");
        Assert.Equal(["ATRColorSelect", "ATRPosterMenu", "RavavadBusMenu"], garage.Shown());
        // Spelled exactly as the method is, because Call finds it by its text.
        garage.Call("ATRPosterMenuDissapear");
        Assert.Equal(["ATRColorSelect", "RavavadBusMenu"], garage.Shown());
    }

    [Fact]
    public void AMissingPanelIsAContentFaultOfThatOperationOnly()
    {
        using var garage = new Garage();
        // Cleared after setup, so only the operation that uses this field can fail. The same car's
        // paint panel has its own field and must still open.
        Field("ZiyeloPosterMenu").SetValue(garage.Change, null);
        var fault = Assert.Throws<TargetInvocationException>(() => garage.Call("ZiyeloPosterMenuAppear"));
        Assert.Contains("ZiyeloPosterMenu", fault.InnerException!.Message);
        garage.Call("ZiyeloMenuColorSelect");
        Assert.Equal(["ZiyeloColorSelect"], garage.Shown());
    }

    [Theory]
    [InlineData(0.2f, 0.5f, 0.9f, 1f)]
    [InlineData(1f, 0f, 0f, 0.35f)] // a see-through colour keeps its alpha
    [InlineData(0f, 0f, 0f, 0f)]
    public void AColourButtonPaintsTheSharedMaterialExactly(float r, float g, float b, float a)
    {
        using var host = new HeadlessHost();
        // The starting grey differs from all three rows, so a button that did nothing would fail
        // in each case.
        var paint = new Material("Paint", new Color(0.5f, 0.5f, 0.5f));
        CarCustomization button = null!;
        host.Load(s => button = s.CreateEntity("Colour").Add(new CarCustomization { carPaint = paint, carColor = new Color(r, g, b, a) }));
        host.Step();
        button.ColorChange();
        // The button holds a reference to this same material, so its effect is read from paint
        // itself, both as Color and as the main colour property.
        Assert.Equal(new Color(r, g, b, a), paint.Color);
        Assert.Equal(new Color(r, g, b, a), paint.GetColor(Material.MainColorProperty));
    }
}
