using Ruckmoor.Game.Content.Proving;
using Ruckmoor.Game.Vehicle;

namespace Ruckmoor.Tests.Vehicle;

/// <summary>The same placeholder car under each handling preset: stopping, top speed and a cornering limit.</summary>
public class HandlingPresetTests
{
    [Theory]
    // preset, its forward grip falls after the peak, its sideways peak grip
    [InlineData(CarBehaviourType.SemiArcade, false, 2f)]
    [InlineData(CarBehaviourType.Drift, true, 1f)]
    [InlineData(CarBehaviourType.Arcade, false, 2f)]
    [InlineData(CarBehaviourType.Racing, true, 1f)]
    [InlineData(CarBehaviourType.Simulator, true, 1f)]
    public void StopsReachesTopSpeedAndCorners(CarBehaviourType preset, bool gripFallsAfterPeak, float sidewaysPeak)
    {
        var r = DrivingReport.MeasurePreset(preset);
        string all = $"{preset}: anti-lock {r.brake100To0Meters} m / {r.brake100To0MetersStrongAbs} m, without {r.brake100To0MetersNoAbs} m / locked {r.brake100To0MetersLocked} m";

        // anti-lock never stops much longer than wheels braked without it, with the car's own
        // brakes or with brakes strong enough to lock all four
        Assert.True(r.brake100To0MetersStrongAbs <= 1.04 * r.brake100To0MetersLocked, all);
        Assert.True(r.brake100To0Meters <= 1.05 * r.brake100To0MetersNoAbs, all);
        if (gripFallsAfterPeak)
        {
            // where a sliding tyre grips less than a rolling one, anti-lock stops shorter
            Assert.True(r.brake100To0MetersStrongAbs < 0.97 * r.brake100To0MetersLocked, all);
            Assert.True(r.brake100To0Meters < 0.97 * r.brake100To0MetersNoAbs, all);
        }

        Assert.InRange(r.topSpeedKmh, 0.97 * 220, 1.01 * 220);

        // half steering at 50 km/h asks for more than the tyres give: the car corners at its limit
        Assert.InRange(r.steadyTurnLateralG, 0.5, 1.05 * sidewaysPeak);
        Assert.InRange(r.steadyTurnRadiusMeters, 5, 60);
    }
}
