/*
 * Starts the real game as a child process through GameProcess.Run and judges it only by its exit
 * code, its error text and the files it leaves. Two tables of bad input, one of flag values and
 * one of screenshot paths, must end in code 2 with a telling message. A single run with many
 * values at the edges of their ranges must end in code 0.
 */
namespace Ravavad.Tests.Desktop;

/// <summary>
/// Values the game cannot use are refused at the flag, before anything is stored or a window
/// opens, with exit code 2 and a message that names the allowed range.
/// </summary>
public class FlagRangeTests
{
    /// <summary>
    /// The numeric cases include 1e39, which is beyond the largest float (about 3.4e38) and so
    /// cannot be stored as a finite one, and 2147483647, the largest int.
    /// </summary>
    [Theory]
    [InlineData("--pref", "carIndex=999", "--pref carIndex: 999 lies outside 0..49")]
    [InlineData("--pref", "carIndex=-1", "outside 0..49")]
    [InlineData("--pref", "carIndex=2147483647", "outside 0..49")]
    [InlineData("--pref", "mapIndex=3", "--pref mapIndex: 3 lies outside 0..2")]
    [InlineData("--pref", "MasterVol=5", "--pref MasterVol: 5 lies outside -80..0")]
    [InlineData("--pref", "MasterVol=-80.5", "outside -80..0")]
    [InlineData("--pref", "MasterVol=NaN", "takes a finite number in -80..0")]
    [InlineData("--pref", "MasterVol=-1e39", "takes a finite number in -80..0")]
    [InlineData("--click", "1:NaN,NaN", "--click '1:NaN,NaN' is not FRAME:X,Y")]
    [InlineData("--click", "1:Infinity,5", "--click '1:Infinity,5'")]
    [InlineData("--click", "1:1e39,1", "--click '1:1e39,1'")]
    [InlineData("--click", "1:+5,1", "--click '1:+5,1'")]
    [InlineData("--hold", "+5", "--hold: '+5' is not a key")]
    [InlineData("--hold", "W,-1", "'-1' is not a key")]
    [InlineData("--press", "1:+23", "--press '1:+23'")]
    [InlineData("--press", "9-3:A", "--press '9-3:A' is not FRAME:KEY or FRAME-LAST:KEY")]
    [InlineData("--press", "0-3:A", "--press '0-3:A'")]
    [InlineData("--press", "2-:A", "--press '2-:A'")]
    [InlineData("--drag", "1:5,5:NaN,1", "--drag '1:5,5:NaN,1' is not FRAME:X1,Y1:X2,Y2[:FRAMES]")]
    [InlineData("--drag", "1:5,5:6,6:0", "--drag '1:5,5:6,6:0'")]
    [InlineData("--drag", "0:5,5:6,6", "--drag '0:5,5:6,6'")]
    [InlineData("--wheel", "1:1e39", "--wheel '1:1e39' is not FRAME:STEPS")]
    [InlineData("--wheel", "1:NaN", "--wheel '1:NaN'")]
    public void AValueOutsideItsRangeIsRefused(string flag, string value, string message)
    {
        var run = GameProcess.Run(flag, value);
        Assert.Equal(2, run.ExitCode);
        // A substring match, so a case may give only the part of the message that matters to it.
        Assert.Contains(message, run.Errors);
    }

    [Fact]
    public void InRangeValuesAtTheEdgesAreAccepted()
    {
        // 4-4 is a range of one frame and is valid, whereas 9-3 in the table above runs backwards
        // and is refused.
        var run = GameProcess.Run("--pref", "carIndex=49", "--pref", "mapIndex=0", "--pref", "MasterVol=-80",
            "--click", "1:0,16384", "--hold", "Alpha1,W", "--press", "3:Escape", "--press", "4-4:A", "--press", "5-900:D", "--drag", "1:0,0:16384,1:10000", "--wheel", "2:-100", "--help");
        Assert.True(run.ExitCode == 0, run.Errors);
    }

    public static TheoryData<string, string> UnwritableScreenshots()
    {
        // One fixed folder, made again when missing, so that listing the cases leaves no new folder behind.
        var folder = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "ravavad-unwritable-shots")).FullName;
        var asFolder = Path.Combine(folder, "picture.png");
        // A folder now holds the picture's own name, so no file can be created there.
        Directory.CreateDirectory(asFolder);
        // The second name is 304 characters long, over the 255 that common file systems allow; the
        // third lies in Linux's /proc, where programs cannot create files.
        return new TheoryData<string, string>
        {
            { asFolder, "it is a folder" },
            { Path.Combine(folder, new string('a', 300) + ".png"), "" },
            { "/proc/ravavad-shot.png", "" },
        };
    }

    [Theory]
    [MemberData(nameof(UnwritableScreenshots))]
    public void AScreenshotThatCannotBeWrittenIsRefusedNamingPathAndReason(string path, string reason)
    {
        var run = GameProcess.Run("--screenshot", path, "--frames", "1");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"--screenshot '{path}' cannot be written to {path}: {reason}", run.Errors);
        // File.Exists is false for a folder, so this also holds for the first case, whose path
        // does exist.
        Assert.False(File.Exists(path));
    }
}
