/*
 * Checks that a sign's materials change on a timer and that a car's siren and horn start and stop,
 * in scenes run by a headless host. The material tests get host, cycle and renderer from Cycler,
 * advance the host in 0.05 s frames and read what the renderer wears; no interval is set here, so
 * their timings rest on the component's own, near 2 s. The siren test builds its own scene, calls
 * the SirenSound methods directly and reads the AudioSource beside them.
 */
using Ravavad.Lights;
using Ravavad.Platform.Audio;
using Ravavad.Platform.Render;
using Ravavad.Platform.UI;

namespace Ravavad.Tests.Lights;

public class CycleMaterialsAndSirenSoundTests
{
    static readonly Material A = new("A", Color.White), B = new("B", Color.White), C = new("C", Color.White), Content = new("content", Color.White);

    /// <summary>
    /// The caller must dispose the host. The renderer starts with Content, which is in none of the
    /// lists, so a test can tell a material the cycle put on from one it left alone.
    /// </summary>
    static (HeadlessHost host, CycleMaterials cycle, MeshRenderer renderer) Cycler(params Material[] materials)
    {
        var host = new HeadlessHost();
        CycleMaterials cycle = null!;
        MeshRenderer renderer = null!;
        host.Load(s =>
        {
            var e = s.CreateEntity("Sign");
            renderer = e.Add(new MeshRenderer { Material = Content });
            cycle = e.Add(new CycleMaterials { materials = [.. materials] });
        });
        return (host, cycle, renderer);
    }

    [Fact]
    public void MaterialsChangeEveryIntervalStartingAtOnceAndAgainFromTheFirstWhenReEnabled()
    {
        var (host, cycle, renderer) = Cycler(A, B, C);
        using var _ = host;
        var seen = new List<string> { renderer.Material!.Name };
        for (int i = 0; i < 3; i++) { host.StepSeconds(2f, 0.05f); seen.Add(renderer.Material!.Name); }
        Assert.Equal(["A", "B", "C", "A"], seen);

        cycle.Enabled = false;
        host.StepSeconds(1f, 0.05f);
        cycle.Enabled = true;
        Assert.Equal("A", renderer.Material!.Name);
        Assert.Equal(1, host.Loop.Sequences.RunningCount); // one cycle, not two over each other
        host.StepSeconds(2f, 0.05f);
        Assert.Equal("B", renderer.Material!.Name);
    }

    [Fact]
    public void OneMaterialIsAppliedOnceEveryInterval()
    {
        var (host, _, renderer) = Cycler(A);
        using var __ = host;
        Assert.Same(A, renderer.Material);
        // A list of one shows no change by itself, so Content is put back by hand: it must survive
        // 1.5 s and be gone after 2.1 s, past the next change.
        renderer.Material = Content;
        host.StepSeconds(1.5f, 0.05f);
        Assert.Same(Content, renderer.Material);
        host.StepSeconds(0.6f, 0.05f);
        Assert.Same(A, renderer.Material);
    }

    [Fact]
    public void AnEmptyListStartsNothing()
    {
        var (host, _, renderer) = Cycler();
        using var __ = host;
        host.StepSeconds(5f, 0.05f);
        Assert.Same(Content, renderer.Material);
        Assert.Equal(0, host.Loop.Sequences.RunningCount);
        Assert.DoesNotContain(host.Log.Recent, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void TheSirenToggleStartsRestartsAndStopsAndTheHornPlaysWhileHeld()
    {
        using var host = new HeadlessHost();
        SirenSound siren = null!, horn = null!;
        AudioSource wail = null!, blast = null!;
        Toggle toggle = null!;
        host.Load(s =>
        {
            var car = s.CreateEntity("Car");
            var a = car.CreateChild("Siren");
            wail = a.Add(new AudioSource { Loop = true });
            toggle = car.CreateChild("Toggle").Add(new Toggle());
            siren = a.Add(new SirenSound { toggle = toggle });
            var b = car.CreateChild("Horn");
            blast = b.Add(new AudioSource());
            horn = b.Add(new SirenSound());
        });
        host.Step();

        toggle.IsOn = true;
        siren.SirenSoundOnOff();
        Assert.True(wail.IsPlaying);
        // Moved off the start, so that the 0.0 below proves a restart; a play count of 2 proves a
        // second start.
        wail.Time = 1.5;
        siren.SirenSoundOnOff(); // on again while playing: from the beginning
        Assert.Equal((0.0, 2), (wail.Time, wail.PlayCount));
        toggle.IsOn = false;
        siren.SirenSoundOnOff();
        Assert.False(wail.IsPlaying);

        // The horn has no toggle set, so these two methods must work without one.
        horn.PlayAirHornOn();
        Assert.True(blast.IsPlaying);
        horn.StopAirHorn();
        Assert.False(blast.IsPlaying);
        Assert.False(wail.IsPlaying);
    }
}
