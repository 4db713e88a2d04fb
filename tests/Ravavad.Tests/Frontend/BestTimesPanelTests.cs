/*
 * Checks the best-times table through a headless host by filling BestTimes, showing the panel and
 * reading its label texts. One test covers which map the table opens on, the other the order and
 * format of its rows and the stepping between maps. Both go through Open, and the times have to be
 * offered before that call because the map is expected to be settled when the table opens.
 */
using Ravavad.Content.Menu;
using Ravavad.Platform.UI;
using Ravavad.Run;

namespace Ravavad.Tests.Frontend;

public class BestTimesPanelTests
{
    /// <summary>
    /// Steps once with the panel built and once more after activating it, so the table has had a
    /// shown frame before its labels are read.
    /// </summary>
    static BestTimesPanel.Table Open(HeadlessHost host)
    {
        Entity panel = null!;
        host.Load(s =>
        {
            var canvas = s.CreateEntity("Canvas");
            canvas.Add(new Canvas());
            panel = BestTimesPanel.Attach(BestTimesPanel.Tile(canvas), canvas);
        });
        host.Step();
        panel.SetActive(true);
        host.Step();
        return panel.GetComponent<BestTimesPanel.Table>()!;
    }

    // Each time as "map@day": the day of December it was driven, in the order the file holds them.
    [Theory]
    [InlineData(new string[0], "Mall")]
    [InlineData(new[] { "AirportMap@3" }, "Airport")]
    [InlineData(new[] { "AirportMap@3", "VararNightDH@5" }, "Mountain, night downhill")]
    [InlineData(new[] { "VararSunriseUH@9", "AirportMap@3", "RavavadMallMap@4" }, "Mountain, sunrise uphill")]
    public void TheTableOpensOnTheMapOfTheNewestTime(string[] kept, string shown)
    {
        using var host = new HeadlessHost();
        var times = BestTimes.Of(host.Loop);
        foreach (var run in kept)
        {
            var parts = run.Split('@');
            // Apart from map and day the entries are identical, so the day alone decides: with
            // days 9, 3 and 4 the first entry wins, not the last one kept.
            times.Offer(parts[0], 3, "Car", 40.0, new DateTime(2026, 12, int.Parse(parts[1]), 12, 0, 0, DateTimeKind.Utc), null);
        }
        Assert.Equal(shown, Open(host).mapLabel!.Text);
    }

    [Fact]
    public void TheTableListsTheShownMapsTimesFastestFirstAndStepsThroughTheMaps()
    {
        using var host = new HeadlessHost();
        var times = BestTimes.Of(host.Loop);
        var day = new DateTime(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc);
        // The slower time goes in first, so rows left in insertion order would fail. Milliseconds
        // are not padded: 18.25 s reads 0:18:250, but 44.0 s reads 0:44:0.
        times.Offer("AirportMap", 2, "Slow car", 31.5, day, null);
        times.Offer("AirportMap", 7, "Quick car", 18.25, day, null);
        times.Offer("RavavadMallMap", 2, "Slow car", 44.0, day, null);
        var table = Open(host);
        Assert.Equal("Airport", table.mapLabel!.Text);
        Assert.Equal(["0:18:250", "0:31:500", ""], table.time.Take(3).Select(l => l.Text));
        Assert.Equal(["Quick car", "Slow car"], table.car.Take(2).Select(l => l.Text));
        Assert.Equal("", table.empty!.Text);

        table.Step(-1);
        Assert.Equal("Mall", table.mapLabel.Text);
        Assert.Equal(["0:44:0", ""], table.time.Take(2).Select(l => l.Text));
        table.Step(-1);   // round to the last map, which has no time
        Assert.Equal("Mountain, night uphill", table.mapLabel.Text);
        Assert.Equal("", table.time[0].Text);
        Assert.NotEqual("", table.empty.Text);
    }
}
