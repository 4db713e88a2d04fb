/*
 * Checks the two pickers that show one entity of a list at a time. CarSelectionTests runs a garage
 * over a real preferences file, because a chosen car must be on disk at once and must carry over
 * into a race. MapSelectionTests needs no file: its picker starts from its own mapIndex and only
 * notes the choice in the store. In both, the shown entity is read from the active flags, and the
 * buttons' Interactable tells whether an end of the list is reached.
 */
using Ravavad.Frontend;
using Ravavad.Platform.UI;
using Ravavad.Run;

namespace Ravavad.Tests.Frontend;

public class CarSelectionTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no two cases share a folder or a stored
    /// index.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("ravavad-garage-").FullName;
    string PreferencesFile => Path.Combine(folder, "preferences.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A garage of 50 display entities and its two buttons, with the preferences kept in a file.</summary>
    sealed class Garage : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly List<Entity?> Cars = new();
        public CarSelection Selection = null!;

        public Garage(string preferencesFile, Action<Preferences>? stored = null, int count = 50, IEnumerable<SceneDefinition>? more = null)
        {
            Host = new HeadlessHost(preferencesFile: preferencesFile);
            // The stored values go in before the scene loads, so the selection finds them when it
            // starts.
            stored?.Invoke(Host.Preferences);
            Host.Load([new SceneDefinition("Garage", s =>
            {
                var root = s.CreateEntity("Cars");
                for (int i = 0; i < count; i++) Cars.Add(root.CreateChild("Car " + i));
                var canvas = s.CreateEntity("Canvas");
                Selection = s.CreateEntity("Selection").Add(new CarSelection
                {
                    cars = Cars,
                    next = canvas.CreateChild("Next").Add(new Button()),
                    prev = canvas.CreateChild("Prev").Add(new Button()),
                });
            }), .. more ?? []]);
            Host.Step();
        }

        /// <summary>
        /// Returns the indexes of all active cars, so comparing it with a single index also proves
        /// that the other cars are hidden.
        /// </summary>
        public int[] Shown() => Cars.Select((c, i) => (c, i)).Where(p => p.c!.ActiveSelf).Select(p => p.i).ToArray();

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Opens a second store on the same file, which sees only what has been written and not what
    /// the garage still holds in memory. A missing key gives −1, which is no valid index.
    /// </summary>
    int StoredOnDisk()
    {
        using var log = Log.Memory();
        return new Preferences(PreferencesFile, log).GetInt("carIndex", -1);
    }

    [Fact]
    public void TheFirstLaunchShowsTheFirstCarWithNoWayBack()
    {
        using var garage = new Garage(PreferencesFile);
        Assert.Equal([0], garage.Shown());
        Assert.False(garage.Selection.prev!.Interactable);
        Assert.True(garage.Selection.next!.Interactable);
    }

    /// <summary>
    /// The list has 50 cars, 0 to 49. From 48 a step forward reaches the last one and turns next
    /// off; from 1 a step back reaches the first and turns prev off; 13 has neighbours on both
    /// sides.
    /// </summary>
    [Theory]
    [InlineData(48, +1, 49, false, true)]
    [InlineData(1, -1, 0, true, false)]
    [InlineData(12, +1, 13, true, true)]
    public void EachStepShowsOneCarAndReachesTheFileAtOnce(int stored, int step, int expected, bool nextClickable, bool prevClickable)
    {
        using var garage = new Garage(PreferencesFile, p => p.SetInt("carIndex", stored));
        Assert.Equal([stored], garage.Shown());
        if (step > 0) garage.Selection.Next(); else garage.Selection.Prev();
        // Read back from the file before any further frame: quitting now keeps the choice.
        Assert.Equal(expected, StoredOnDisk());
        Assert.Equal([expected], garage.Shown());
        // The car changes within the call itself, while the buttons are checked after one more
        // frame.
        garage.Host.Step();
        Assert.Equal(nextClickable, garage.Selection.next!.Interactable);
        Assert.Equal(prevClickable, garage.Selection.prev!.Interactable);
    }

    /// <summary>
    /// An index outside 0 to 49 is moved to the nearest end: 70 becomes 49 and −3 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(70, 49)]
    [InlineData(-3, 0)]
    public void AStoredIndexOutsideTheListIsLoggedAndTheGarageGoesOn(int stored, int shown)
    {
        using var garage = new Garage(PreferencesFile, p => p.SetInt("carIndex", stored));
        Assert.True(garage.Host.Log.Contains("stored car index " + stored, LogLevel.Error));
        Assert.Equal([shown], garage.Shown());
        garage.Host.Step(3);
        Assert.Equal(shown > 0, garage.Selection.prev!.Interactable);
        // Steps away from the end that was reached, 49 to 48 or 0 to 1, to show that stepping goes
        // on from the corrected index and not from the stored one.
        if (shown > 0) garage.Selection.Prev(); else garage.Selection.Next();
        Assert.Equal(shown > 0 ? 48 : 1, StoredOnDisk());
    }

    [Fact]
    public void TheMallRaceButtonPlacesTheCarLastShownWithoutALoadingScreen()
    {
        var map = new SceneDefinition("RavavadMallMap", s =>
        {
            var templates = new List<ITemplate?>();
            for (int i = 0; i < 50; i++)
            {
                // A for loop has one variable for all its rounds. Without this copy, every
                // template would build its car with the final value, 50.
                int car = i;
                templates.Add(new BuilderTemplate("car " + car, () => new Entity("Placed car " + car)));
            }
            s.CreateEntity("Game Manager").Add(new Game_Manager { cars = templates });
        });
        using var garage = new Garage(PreferencesFile, p => p.SetInt("carIndex", 10), more: [map]);
        garage.Selection.Next();
        garage.Selection.Next();
        garage.Selection.RaceRavavadMap();
        garage.Host.Step(3);
        Assert.Equal("RavavadMallMap", garage.Host.Scenes.ActiveSceneName);
        // Stored 10 and two steps forward make 12, so the race has to use the latest choice and
        // not the index the garage started with.
        Assert.NotNull(garage.Host.Scene!.Find("Placed car 12"));
    }
}

public class MapSelectionTests
{
    /// <summary>
    /// Returns a running host that the caller owns and must dispose. The three maps, the picker and
    /// its buttons share one scene.
    /// </summary>
    static (HeadlessHost host, MapSelection picker, List<Entity?> maps) Picker(Action<Preferences> stored, int start = 0)
    {
        var host = new HeadlessHost();
        stored(host.Preferences);
        var maps = new List<Entity?>();
        MapSelection picker = null!;
        host.Load(s =>
        {
            for (int i = 0; i < 3; i++) maps.Add(s.CreateEntity("Map " + i));
            picker = s.CreateEntity("Picker").Add(new MapSelection
            {
                maps = maps,
                next = s.CreateEntity("Next").Add(new Button()),
                prev = s.CreateEntity("Prev").Add(new Button()),
                mapIndex = start,
            });
        });
        host.Step();
        return (host, picker, maps);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ThePickerStartsAtItsOwnValueWhateverIsStored(int start)
    {
        // The stored 2 differs from both starting values, so a picker that read the store would
        // show the wrong map.
        var (host, picker, maps) = Picker(p => p.SetInt("mapIndex", 2), start);
        using var _ = host;
        Assert.Equal(start, picker.mapIndex);
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == start), maps.Select(m => m!.ActiveSelf));
        Assert.Equal(start > 0, picker.prev!.Interactable);
    }

    [Fact]
    public void StepsAreNotedWithoutAFlushAndStopAtTheLastMap()
    {
        var (host, picker, maps) = Picker(_ => { });
        using var _ = host;
        picker.Next();
        picker.Next();
        host.Step();
        Assert.Equal(2, host.Preferences.GetInt("mapIndex"));
        Assert.True(host.Preferences.IsDirty); // kept until the store next saves
        Assert.Equal([false, false, true], maps.Select(m => m!.ActiveSelf));
        Assert.False(picker.next!.Interactable);
        Assert.True(picker.prev!.Interactable);
    }
}
