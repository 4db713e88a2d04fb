/*
 * Checks the embedded fleet data and the errors its parser gives. One test reads the loaded fleet;
 * the others take the embedded JSON, change it as a node tree and parse the result again. Fixture
 * builds the two-car documents in which a single field is spoilt, so that each expected message
 * can be tied to one change.
 */
using System.Text.Json.Nodes;
using Ravavad.Content.Fleet;

namespace Ravavad.Tests.Content;

public class FleetDataTests
{
    [Fact]
    public void TheFileHoldsTheFiftyGarageCarsInOrder()
    {
        var fleet = FleetData.All;
        Assert.Equal(50, fleet.Count);
        for (int i = 0; i < fleet.Count; i++)
        {
            Assert.Equal(FleetData.GarageKeys[i], fleet[i].Key);
            Assert.Equal(i, fleet[i].Index);
        }
        Assert.Equal(26, fleet.Count(e => e.PaintPanel));
        Assert.Equal("WiigoMascot", Assert.Single(fleet, e => e.IsMotorcycle).Key);
        Assert.Equal("ATRCAR", fleet[0].Tag);
        // Cars without a tag are left out first, so several may lack one while the tags that are
        // given stay unique.
        var tags = fleet.Where(e => e.Tag != "").Select(e => e.Tag).ToList();
        Assert.Equal(tags.Count, tags.Distinct().Count());
        Assert.Contains(fleet, e => e.Body == BodyType.Bus);
        Assert.Contains(fleet, e => e.Body == BodyType.Formula);
        Assert.All(fleet, e => Assert.True(e.BuildPowerCurve().Evaluate(1f) > 0.5f, e.Key));
    }

    static string Embedded()
    {
        using var s = typeof(FleetData).Assembly.GetManifestResourceStream(FleetData.ResourceName)!;
        return new StreamReader(s).ReadToEnd();
    }

    /// <summary>Two cars from the real file, the second renamed "BadCar" and spoilt at one field.</summary>
    static string Fixture(string path, string? value)
    {
        // The default options of System.Text.Json throw on comments, so they are skipped here to
        // let the embedded file hold some.
        var root = JsonNode.Parse(Embedded(), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        var cars = root["vehicles"]!.AsArray();
        // A JsonNode can have only one parent, so the cars are cloned before they go into the new
        // array below.
        var good = cars[0]!.DeepClone();
        var bad = cars[1]!.DeepClone();
        bad["key"] = "BadCar";
        var parts = path.Split('.');
        var node = bad;
        // Walks to the object that holds the last name: for "engine.gearRatios" node ends at the
        // car's "engine" object, and "gearRatios" is set there. The node is part of bad, so the
        // edit lands in the car itself.
        for (int i = 0; i < parts.Length - 1; i++) node = node[parts[i]]!;
        // A null value removes the field, which gives the missing-field cases. Any other value is
        // JSON text, so a string needs its own quotes inside the C# string.
        if (value == null) node.AsObject().Remove(parts[^1]);
        else node[parts[^1]] = JsonNode.Parse(value);
        return new JsonObject { ["vehicles"] = new JsonArray(good, bad) }.ToJsonString();
    }

    /// <summary>
    /// Each row gives the path to spoil, its new JSON text (null removes it) and the field the
    /// error must name. The last may be more exact than the path: in [3.0, 3.5, 1.0] the second
    /// ratio is higher than the first, so index 1 is named.
    /// </summary>
    [Theory]
    [InlineData("engine.gearRatios", "[3.0, 3.5, 1.0]", "engine.gearRatios[1]")]
    [InlineData("engine.gearRatios", "[]", "engine.gearRatios")]
    [InlineData("engine.decreaseGearRPM", "4900", "engine.decreaseGearRPM")]
    [InlineData("engine.idleRPM", "50", "engine.idleRPM")]
    [InlineData("engine.powerCurve", null, "engine.powerCurve")]
    [InlineData("dimensions.wheelbase", "9.5", "dimensions.wheelbase")]
    [InlineData("dimensions.track", "0", "dimensions.track")]
    [InlineData("steeringCurve", "[[0, 30], [0, 20]]", "steeringCurve[1].x")]
    [InlineData("body", "\"hovercraft\"", "body")]
    [InlineData("beacon", "\"Disco\"", "beacon")]
    [InlineData("paint", "\"#12345\"", "paint")]
    [InlineData("mass", "\"heavy\"", "mass")]
    [InlineData("mass", "-5", "mass")]
    [InlineData("tag", "\"ZIYELO 2\"", "tag")]
    [InlineData("wheels.spring", null, "wheels.spring")]
    [InlineData("tga", "\"ZIYELO\"", "tga")]                        // unknown fields: a misspelt name loses its value
    [InlineData("dimensions.lenght", "4.3", "dimensions.lenght")]
    [InlineData("engine.redline", "6000", "engine.redline")]
    [InlineData("wheels.Spring", "20000", "wheels.Spring")]
    public void AFaultNamesTheEntryAndTheField(string path, string? value, string field)
    {
        var e = Assert.Throws<FleetDataException>(() => FleetData.Parse(Fixture(path, value), "bad.json", requireGarage: false));
        // Entries count from 0, so the spoilt second car is entry 1. The closing quote and colon
        // keep "engine.gearRatios" from matching a message about "engine.gearRatios[1]".
        Assert.StartsWith("bad.json: entry 1 (BadCar): field '" + field + "':", e.Message);
    }

    [Fact]
    public void TheUnspoiltFixtureReads()
    {
        // The control for the fault cases: with a harmless name as the one edit, the same two-car
        // document must parse, so a refusal there comes from the spoilt field.
        var cars = FleetData.Parse(Fixture("name", "\"Bad Car\""), "good.json", requireGarage: false);
        Assert.Equal(["ATR", "BadCar"], cars.Select(c => c.Key));
    }

    [Fact]
    public void TheGarageOrderAndUniqueKeysAreChecked()
    {
        var root = JsonNode.Parse(Embedded(), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        var cars = root["vehicles"]!.AsArray();
        var first = cars[0]!;
        cars.RemoveAt(0);
        // The first two cars have now changed places, so entry 0 holds Ziyelo where the garage
        // order wants ATR.
        cars.Insert(1, first);
        var e = Assert.Throws<FleetDataException>(() => FleetData.Parse(root.ToJsonString(), "fleet.json", requireGarage: true));
        Assert.StartsWith("fleet.json: entry 0 (Ziyelo): field 'key':", e.Message);

        // The tree keeps the swapped order, so entry 1 is the former first car and now repeats the
        // key of entry 0. The garage check is off here, or the order could be reported before the
        // duplicate.
        cars[1]!["key"] = "Ziyelo";
        e = Assert.Throws<FleetDataException>(() => FleetData.Parse(root.ToJsonString(), "fleet.json", requireGarage: false));
        Assert.StartsWith("fleet.json: entry 1 (Ziyelo): field 'key': the key appears twice", e.Message);

        e = Assert.Throws<FleetDataException>(() => FleetData.Parse("{ \"vehicles\": [ 1, ", "broken.json", requireGarage: false));
        Assert.StartsWith("broken.json: not readable", e.Message);
    }
}
