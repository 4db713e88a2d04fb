/*
 * Runs the content check on a spoilt fleet and on the game's own data: a fault must come back as
 * false with one logged error, while good data must return true and leave the log empty.
 */
using Ravavad.Content;
using Ravavad.Content.Fleet;

namespace Ravavad.Tests.Content;

public class ContentCheckTests
{
    [Fact]
    public void ABrokenFleetIsOneErrorNamingEntryAndFieldAndTheStartIsRefused()
    {
        var log = Log.Memory();
        const string broken = "{\"vehicles\": [{\"key\": \"Spoilt\", \"tga\": \"X\"}]}";
        Assert.False(ContentCheck.Run(log, () => FleetData.Parse(broken, FleetData.FileName, requireGarage: true)));
        var error = Assert.Single(log.Recent);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("fleet.json: entry 0 (Spoilt): field 'tga': unknown field", error.Message);
        // Zero would tell the calling process that the start succeeded.
        Assert.NotEqual(0, ContentCheck.BadContentExitCode);
    }

    [Fact]
    public void TheGamesOwnDataPasses()
    {
        var log = Log.Memory();
        Assert.True(ContentCheck.Run(log));
        Assert.Empty(log.Recent);
    }
}
