/*
 * Covers the table of best times with its file, the recorded ghost path, and the ghost car that
 * replays it. The file tests write through one BestTimes and read through a second one on the same
 * path, which plays the part of a restarted game. Path3 supplies a short path for storing and
 * sampling, and Ghost puts a longer one on a car in a headless host. Times are matched to poses by
 * game time, so the last test advances it in exact fractions of a second.
 */
using Ravavad.Platform.UI;
using Ravavad.Run;

namespace Ravavad.Tests.Run;

public sealed class BestTimesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for every test case, so each case has an empty directory of its
    /// own, which Dispose removes with whatever was written.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("ravavad-best-").FullName;
    string FilePath => Path.Combine(dir, BestTimes.FileName);
    static readonly DateTime Day = new(2026, 12, 24, 10, 30, 0, DateTimeKind.Utc);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The poses are 0.02 s apart, but the distances are 1 m and then 2 m, so blending inside the
    /// wrong pair of samples gives a wrong position.
    /// </summary>
    static GhostPath Path3()
    {
        var p = new GhostPath(8);
        p.Add(0f, new Vector3(0, 0, 0), Quaternion.Identity);
        p.Add(0.02f, new Vector3(0, 0, 1), Quaternion.CreateFromYawPitchRoll(0.1f, 0, 0));
        p.Add(0.04f, new Vector3(0, 0, 3), Quaternion.CreateFromYawPitchRoll(0.2f, 0, 0));
        return p;
    }

    [Fact]
    public void ATimeIsKeptOnlyWhenBetterAndSurvivesARestart()
    {
        var log = Log.Memory();
        var times = new BestTimes(FilePath, log);
        Assert.True(times.Offer("AirportMap", 3, "Car three", 20.5, Day, Path3()));
        Assert.False(times.Offer("AirportMap", 3, "Car three", 21.0, Day.AddDays(1), null));  // slower
        Assert.False(times.Offer("AirportMap", 3, "Car three", 20.5, Day.AddDays(1), null));  // a tie does not beat it
        Assert.True(times.Offer("AirportMap", 4, "Car four", 30.0, Day, null));               // another car has its own
        Assert.True(times.Offer("MallMap", 3, "Car three", 40.0, Day, null));                 // and another map
        Assert.True(times.Offer("AirportMap", 3, "Car three", 19.25, Day.AddDays(2), Path3()));

        // A new instance knows nothing of the offers above, so all it returns comes from the file.
        var again = new BestTimes(FilePath, log);
        var best = again.Best("AirportMap", 3)!;
        Assert.Equal(19.25, best.Seconds);
        Assert.Equal(Day.AddDays(2), best.Date);
        Assert.Equal("Car three", best.CarName);
        Assert.Equal(3, best.Ghost!.Count);
        // Compared without tolerance: position and time must come back from the file exactly as
        // recorded.
        Assert.Equal(new Vector3(0, 0, 3), best.Ghost.PositionAt(2));
        Assert.Equal(0.04f, best.Ghost.TimeAt(2));
        Assert.Equal(30.0, again.Best("AirportMap", 4)!.Seconds);
        Assert.Null(again.Best("MallMap", 4));

        var table = new List<BestTimes.Entry>();
        again.ForMap("AirportMap", table);
        // One entry is left per car, so the beaten 20.5 is gone, and the 40.0 of MallMap stays out
        // because the table is asked for one map.
        Assert.Equal([19.25, 30.0], table.Select(e => e.Seconds));
        Assert.False(log.Contains("warning"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[]")]
    [InlineData("{\"runs\": 4}")]
    [InlineData("{\"runs\": [{\"map\": \"AirportMap\", \"car\": 1, \"seconds\": \"fast\", \"date\": \"2026-12-24T00:00:00Z\"}]}")]
    [InlineData("{\"runs\": [{\"map\": \"AirportMap\", \"car\": 1, \"seconds\": 12.5, \"date\": \"yesterday\"}]}")]
    [InlineData("{\"runs\": [{\"map\": \"AirportMap\", \"car\": 1, \"seconds\": 12.5, \"date\": \"2026-12-24T00:00:00Z\", \"ghost\": \"AAAA\"}]}")]
    [InlineData("{\"runs\": [{\"map\": \"AirportMap\", \"car\": 1, \"seconds\": 12.5, \"date\": \"2026-12-24T00:00:00Z\", \"ghost\": \"%%%\"}]}")]
    public void ACorruptFileIsKeptAsideWithAWarningAndTheGameStartsWithoutTimes(string content)
    {
        // Written before the constructor runs, since that is where the file is read. The cases
        // range from text that is not JSON, through JSON of the wrong shape, to a run with an
        // unreadable time, date or ghost.
        File.WriteAllText(FilePath, content);
        var log = Log.Memory();
        var times = new BestTimes(FilePath, log);
        Assert.Empty(times.All);
        Assert.True(log.Contains("corrupt", LogLevel.Warning));
        Assert.True(File.Exists(FilePath + ".corrupt"));
        // The bad file is moved, not copied, which leaves its name free for a fresh one while its
        // content stays available.
        Assert.False(File.Exists(FilePath));
        // The next best is written afresh.
        Assert.True(times.Offer("AirportMap", 1, "", 14.0, Day, null));
        // Read through another instance, which proves that the new time reached the disk.
        Assert.Equal(14.0, new BestTimes(FilePath, log).Best("AirportMap", 1)!.Seconds);
    }

    [Fact]
    public void AGhostPathRoundTripsAndRejectsTimesThatRunBackwards()
    {
        var p = Path3();
        var back = GhostPath.FromBase64(p.ToBase64());
        Assert.Equal(p.Count, back.Count);
        for (int i = 0; i < p.Count; i++)
        {
            Assert.Equal(p.TimeAt(i), back.TimeAt(i));
            Assert.Equal(p.PositionAt(i), back.PositionAt(i));
            Assert.Equal(p.RotationAt(i), back.RotationAt(i));
        }
        var wrong = new GhostPath(2);
        wrong.Add(1f, Vector3.Zero, Quaternion.Identity);
        // A sample earlier than the last one (0.5 s after 1 s) is refused through the return
        // value, without an exception.
        Assert.False(wrong.Add(0.5f, Vector3.One, Quaternion.Identity));
        var bytes = Convert.FromBase64String(p.ToBase64());
        // The data begins with the first sample's time, so overwriting four bytes turns 0 s into 5
        // s, later than the second sample's 0.02 s. Here the bad order must throw, since it comes
        // from stored data.
        BitConverter.GetBytes(5f).CopyTo(bytes, 0);   // the first sample now comes after the second
        Assert.Throws<InvalidDataException>(() => GhostPath.FromBase64(Convert.ToBase64String(bytes)));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.01f, 0.5f)]    // halfway between the first two samples
    [InlineData(0.02f, 1f)]
    [InlineData(0.03f, 2f)]
    [InlineData(1f, 3f)]         // after the end it stays at the last pose
    public void TheGhostSampleBlendsBetweenRecordedPoses(float time, float z)
    {
        // For 0.03 s the neighbours are 0.02 s at 1 m and 0.04 s at 3 m; the time lies halfway, so
        // z is 1 + 0.5 × 2 = 2.
        var p = Path3();
        int cursor = 0;
        p.Sample(time, ref cursor, out var position, out _);
        Assert.Equal(z, position.Z, 4);
    }

    /// <summary>A ghost on a recorded path: 0 m at 0 s, 1 m at 0.5 s, 3 m at 1 s, turning as it goes.</summary>
    static (HeadlessHost host, GhostCar ghost) Ghost()
    {
        var p = new GhostPath(4);
        p.Add(0f, new Vector3(0, 0, 0), Quaternion.Identity);
        p.Add(0.5f, new Vector3(0, 0, 1), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
        p.Add(1f, new Vector3(0, 0, 3), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f));
        var host = new HeadlessHost();
        GhostCar ghost = null!;
        host.Load(s => ghost = s.CreateEntity("Ghost").Add(new GhostCar { path = p }));
        return (host, ghost);
    }

    [Fact]
    public void TheGhostReplaysThePosesAtTheRecordedTimesAndStandsStillWhilePaused()
    {
        var (host, ghost) = Ghost();
        using var _ = host;
        // 1/64 has an exact binary form, so 32 steps make exactly 0.5 s and the ghost stands on
        // the middle pose.
        host.Step(32, 1f / 64f);          // 0.5 s of game time
        Assert.Equal(1f, ghost.Entity.Position.Z, 4);
        // The W of a rotation is the cosine of half its angle, so twice the arccosine gives the
        // angle back. Clamping keeps a W rounded slightly above 1 from giving NaN.
        Assert.Equal(0.5f, 2f * MathF.Acos(Math.Clamp(ghost.Entity.Rotation.W, -1f, 1f)), 3);

        host.Time.TimeScale = 0f;         // paused: frames go on, game time does not
        host.Step(64, 1f / 64f);
        Assert.Equal(1f, ghost.Entity.Position.Z, 4);

        host.Time.TimeScale = 1f;
        host.Step(16, 1f / 64f);          // 0.75 s: halfway from 1 m to 3 m
        Assert.Equal(2f, ghost.Entity.Position.Z, 4);
        // Brings game time to 1.75 s, past the path's end at 1 s, so the ghost must stay at the
        // last pose and not run on.
        host.Step(64, 1f / 64f);
        Assert.Equal(3f, ghost.Entity.Position.Z, 4);
    }
}
