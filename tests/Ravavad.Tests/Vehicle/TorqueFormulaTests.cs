using Ravavad.Vehicle;

namespace Ravavad.Tests.Vehicle;

/// <summary>
/// The engine's figures by number, on a car with real gear ratios, final drive and power curve
/// (<see cref="PlayerCarRig.RealisticEngine"/>): one physics step of 0.02 s from a set engine
/// speed and wheel speed. The expected figures are worked out by hand from the rules: wheel
/// rpm × gear × 3.9 is the engine speed the wheels ask for; the engine closes 6 % of the way to
/// it (or to idle − 100 = 750 rpm, whichever is higher) in a step; the power curve at that speed
/// over the red line, × 150 hp / rpm × gear × 3.9 × 5252, × clutch, × throttle, is the torque
/// on each rear wheel.
/// </summary>
public class TorqueFormulaTests
{
    [Theory]
    //          gear wheels  engine  clutch gas   wheel-asked  engine after  torque per wheel
    [InlineData(0, 200f, 2808f, 1f, 1f, 2808f, 2808f, 2755.659f)]     // first gear, engine on the wheels
    [InlineData(0, 200f, 3000f, 1f, 1f, 2808f, 2988.48f, 2670.417f)]  // the engine lags the wheels
    [InlineData(3, 884f, 3447.6f, 1f, 1f, 3447.6f, 3447.6f, 692.7226f)] // fourth, 1.0
    [InlineData(4, 1500f, 4680f, 1f, 1f, 4680f, 4680f, 486.9042f)]    // top, 0.8: below 1 lowers the torque
    [InlineData(4, 1900f, 5928f, 1f, 1f, 5928f, 5928f, 339.9979f)]    // past the curve's peak
    [InlineData(1, 0f, 800f, 1f, 1f, 0f, 797f, 2396.290f)]            // wheels at rest: held above idle − 100
    [InlineData(2, 600f, 3276f, 0.5f, 1f, 3276f, 3276f, 496.6149f)]   // a half-closed clutch halves it
    [InlineData(2, 600f, 3276f, 1f, 0.5f, 3276f, 3276f, 496.6149f)]   // so does half the throttle
    public void OneEngagedStepByNumber(int gear, float wheelRpm, float engineRpm, float clutch, float gas,
        float askedRpm, float rpmAfter, float torque)
    {
        using var rig = new PlayerCarRig(PlayerCarRig.RealisticEngine);
        PlayerCarRig.Hold(rig.Gas, gas);
        rig.Frames(1);                                       // the engine starts; the throttle is read
        var car = rig.Car;
        car.currentGear = gear;
        car.clutch = clutch;
        rig.RR.rpm = wheelRpm * 1.2f;                        // the two wheels' average counts, not one wheel
        rig.RL.rpm = wheelRpm * 0.8f;
        car.RPM = engineRpm;
        rig.Frames(1);
        Assert.Equal(askedRpm, car.wheelRPM, 0.01f);
        Assert.Equal(rpmAfter, car.RPM, 0.01f);
        Assert.Equal(torque, rig.RR.motorTorque, torque * 1e-5f);
        Assert.Equal(torque, rig.RL.motorTorque, torque * 1e-5f);
        Assert.Equal(torque / gas, car.currentTorque, torque * 1e-5f);
        Assert.Equal(gear, car.currentGear);
    }

    [Theory]
    //          throttle engine  target
    [InlineData(0f, 800f, 850f)]      // no throttle: toward idle
    [InlineData(0.1f, 850f, 850f)]    // 600 rpm asked is below idle: idle holds
    [InlineData(0.5f, 1000f, 3000f)]  // half the red line
    [InlineData(1f, 5000f, 6000f)]
    public void DeclutchedTheEngineRevsTowardTheThrottlesShareOfTheRedLine(float gas, float engineRpm, float target)
    {
        using var rig = new PlayerCarRig(PlayerCarRig.RealisticEngine);
        PlayerCarRig.Hold(rig.Gas, gas == 0f ? 1f : gas);
        rig.Frames(1);
        if (gas == 0f) rig.Gas.isPressed = false;
        rig.Frames(1);
        var car = rig.Car;
        car.clutch = 0.09f;                                  // just open
        car.currentGear = 2;
        rig.RR.rpm = rig.RL.rpm = 900f;                      // the wheels do not matter
        car.RPM = engineRpm;
        rig.Frames(1);
        // 2 % of the way in a step of 0.02 s, give or take the ±50 rpm jitter on the target.
        float expected = engineRpm + (target - engineRpm) * 0.02f;
        Assert.InRange(car.RPM, expected - 1.01f, expected + 1.01f);
        Assert.Equal(0f, rig.RR.motorTorque);
    }
}
