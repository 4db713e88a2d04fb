/*
 * Recomputes the figures behind the garage's plots from the fleet data and compares them with what
 * CarFigurePlots gives. The first test walks the whole fleet and each sampled engine speed, from
 * idle to the red line; the second takes the first car and checks how its gears turn engine speed
 * into road speed.
 */
using Ravavad.Content.Fleet;
using Ravavad.Content.Garage;

namespace Ravavad.Tests.Content;

public class CarFigurePlotsTests
{
    /// <summary>Every car of the fleet: the plots agree with the poster's figures and with the drivetrain's torque rule.</summary>
    [Fact]
    public void ThePlotsFiguresFollowTheFleetData()
    {
        foreach (var e in FleetData.All)
        {
            var f = CarFigurePlots.Of(e);
            var curve = e.BuildPowerCurve();
            Assert.Equal(e.Engine.IdleRpm, f.Rpm[0], 1);
            Assert.Equal(e.Engine.RedLine, f.Rpm[^1], 1);
            for (int i = 0; i < f.Rpm.Length; i++)
            {
                // The curve takes engine speed as a share of the red line and gives a share of the
                // motor's power. By the torque rule below, 200 hp at 5252 rpm is 200 lb·ft, about
                // 271 N·m.
                float hp = curve.Evaluate(f.Rpm[i] / e.Engine.RedLine) * e.Engine.MotorPower;
                Assert.Equal(hp, f.PowerHp[i], 2);
                // The drivetrain's 5252 rule in lb·ft, in newton metres.
                Assert.Equal(hp * 5252f / f.Rpm[i] * 1.35582f, f.TorqueNm[i], 0.01f * MathF.Max(1f, f.TorqueNm[i]));
            }
            Assert.Equal(f.PowerHp.Max(), f.MaxPowerHp);
            Assert.Equal(PosterSheet.TopSpeed(e), f.TopSpeedKmh, 0.01f);
            Assert.All(f.ForwardRatios, r => Assert.True(r > 0f));
        }
    }

    [Fact]
    public void EachGearsLineRunsFromRestToItsSpeedAtTheRedLine()
    {
        var e = FleetData.All[0];
        var f = CarFigurePlots.Of(e);
        // Lower gears are slower at the same engine speed.
        for (int g = 1; g < f.ForwardRatios.Length; g++)
            Assert.True(CarFigurePlots.SpeedKmh(e, f.ForwardRatios[g], 3000f) > CarFigurePlots.SpeedKmh(e, f.ForwardRatios[g - 1], 3000f));
        float first = CarFigurePlots.SpeedKmh(e, f.ForwardRatios[0], e.Engine.RedLine);
        // Wheel turns per minute times the circumference, then to km/h. With 7000 rpm, a ratio of
        // 3.5, a differential of 4 and a 0.3 m wheel: 500 turns, 942 m a minute, 15.7 m/s, 56.5
        // km/h.
        float expected = e.Engine.RedLine / (f.ForwardRatios[0] * e.Engine.DifferentialRatio) * MathF.Tau * e.Dimensions.WheelRadius / 60f * 3.6f;
        Assert.Equal(expected, first, 0.01f);
        var picture = CarFigurePlots.GearSpeeds(e, f);
        Assert.Equal((CarFigurePlots.Width, CarFigurePlots.Height), (picture.Width, picture.Height));
    }
}
