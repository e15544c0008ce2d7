/*
 * Feeds StuckCars.Standstill one scripted position per 60 Hz frame and notes the first moment
 * Advance returns true. Path depends only on its name and the time, so each case repeats exactly.
 * Cases that get nowhere must come due close to StuckCars.PutBackAfter, and the others must not
 * come due at all in the twelve seconds simulated.
 */
using System.Numerics;
using Ruckmoor.Game.Match;

namespace Ruckmoor.Tests.Match;

public class StuckCarsTests
{
    /// <summary>Where a car is after t seconds, for each way of (not) getting anywhere.</summary>
    static Vector3 Path(string how, float t) => how switch
    {
        "held fast" => new Vector3(4f, 0.5f, -2f),
        "rocking a metre back and forth" => new Vector3(0f, 0f, MathF.Sin(t * MathF.PI) * 1f),
        "creeping at 0.3 m/s" => new Vector3(0.3f * t, 0f, 0f),
        "bouncing up and down on a wreck" => new Vector3(0f, 2f * MathF.Abs(MathF.Sin(t * 3f)), 0f),
        "driving at 1 m/s" => new Vector3(0f, 0f, t),
        "circling at 5 m/s" => new Vector3(10f * MathF.Cos(t * 0.5f), 0f, 10f * MathF.Sin(t * 0.5f)),
        _ => throw new ArgumentException(how),
    };

    [Theory]
    [InlineData("held fast", true)]
    [InlineData("rocking a metre back and forth", true)]
    [InlineData("creeping at 0.3 m/s", true)]
    [InlineData("bouncing up and down on a wreck", true)] // height doesn't count as getting anywhere
    [InlineData("driving at 1 m/s", false)]
    [InlineData("circling at 5 m/s", false)]
    public void A_car_that_gets_nowhere_for_eight_seconds_is_due_to_be_put_back(string how, bool stuck)
    {
        const float dt = 1f / 60f;
        var s = new StuckCars.Standstill(Path(how, 0f));
        float dueAt = -1f;
        // dueAt doubles as the stop flag: -1 means not due yet, and the first true ends the loop.
        for (int i = 1; i <= 60 * 12 && dueAt < 0f; i++)
            if (s.Advance(Path(how, i * dt), dt)) dueAt = i * dt;
        // The slack of 0.05 s is three frames either way.
        if (stuck) Assert.InRange(dueAt, StuckCars.PutBackAfter - 0.05f, StuckCars.PutBackAfter + 0.05f);
        else Assert.Equal(-1f, dueAt);
    }
}
