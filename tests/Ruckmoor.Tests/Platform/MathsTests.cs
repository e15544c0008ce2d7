/*
 * Pins down the numeric rules of the maths helpers, curves, noise and random source, mostly at the
 * edges: clamped inputs, reversed or empty ranges, halves and wrap-around. Simple functions are
 * checked by tables of inputs and results, the others by sampling many points. Computed floats are
 * mostly compared to a few decimals, and the random test sets the shared seed before it relies on
 * a sequence.
 */
using Ruckmoor.Platform.Mathematics;

namespace Ruckmoor.Tests.Platform;

public class MathsTests
{
    [Theory]
    [InlineData(0, 10, 0.5f, 5)]
    [InlineData(0, 10, 2f, 10)]   // clamped
    [InlineData(0, 10, -1f, 0)]
    public void Lerp(float a, float b, float t, float expected) => Assert.Equal(expected, Maths.Lerp(a, b, t), 4);

    /// <summary>
    /// From 350 to 10 the way is +20, not -340, so half of it gives 350 + 10 = 360. The result
    /// isn't wrapped back to 0.
    /// </summary>
    [Theory]
    [InlineData(350, 10, 0.5f, 360)]  // the short way round
    [InlineData(10, 350, 0.5f, 0)]
    [InlineData(0, 180, 0.5f, 90)]
    public void LerpAngleTakesTheShortWay(float a, float b, float t, float expected) =>
        Assert.Equal(expected, Maths.LerpAngle(a, b, t), 3);

    /// <summary>
    /// The step is a distance and the target gives the direction: from 5 towards -5 by 4 lands on
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 3, 3)]
    [InlineData(0, 2, 3, 2)]   // never overshoots
    [InlineData(5, -5, 4, 1)]
    public void MoveTowards(float from, float to, float step, float expected) => Assert.Equal(expected, Maths.MoveTowards(from, to, step), 4);

    /// <summary>
    /// A reversed range works because both differences change sign: (15 - 20) / (10 - 20) = 0.5.
    /// Values outside are clamped, so 30 gives 1 and not 2.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 15, 0.5f)]
    [InlineData(10, 20, 30, 1f)]
    [InlineData(20, 10, 15, 0.5f)]
    [InlineData(5, 5, 5, 0f)]      // empty range never divides by zero
    public void InverseLerp(float a, float b, float v, float expected) => Assert.Equal(expected, Maths.InverseLerp(a, b, v), 4);

    /// <summary>
    /// A half goes to the even neighbour, so 1.5 and 2.5 both give 2; rounding halves up would turn
    /// 2.5 into 3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(2.6f, 3)]
    public void RoundingTakesHalvesToEven(float v, int expected) => Assert.Equal(expected, Maths.RoundToInt(v));

    /// <summary>
    /// The value climbs to length and comes back, repeating after twice the length: 3 with length 2
    /// is one past the turn, so 2 - 1 = 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1, 0.5f)]
    [InlineData(1.5f, 1, 0.5f)]
    [InlineData(2.25f, 1, 0.25f)]
    [InlineData(3f, 2, 1f)]
    public void PingPong(float t, float length, float expected) => Assert.Equal(expected, Maths.PingPong(t, length), 4);

    [Fact]
    public void ClampNeverThrowsOnAnUpsideDownRange()
    {
        // When the minimum lies above the maximum, the minimum wins whatever the value. Math.Clamp
        // would throw here.
        Assert.Equal(100f, Maths.Clamp(50f, 100f, 80f));
        Assert.Equal(100f, Maths.Clamp(150f, 100f, 80f));
        Assert.Equal(3, Maths.Clamp(7, 3, 1));
    }

    [Fact]
    public void SmoothDampSettlesOnTheTargetWithoutOvershoot()
    {
        float v = 0f, x = 0f, peak = 0f;
        // 300 steps of 1/60 s are 5 s, long enough to settle with a smoothing time of 0.3 s. The
        // peak is tracked at each step because the end value alone wouldn't show an overshoot, and
        // v carries the speed between calls.
        for (int i = 0; i < 300; i++) { x = Maths.SmoothDamp(x, 10f, ref v, 0.3f, 1f / 60f); peak = MathF.Max(peak, x); }
        Assert.Equal(10f, x, 2);
        Assert.True(peak <= 10.0001f);
    }

    [Fact]
    public void CurvesHoldTheirEndsAndPassThroughKeysSmoothly()
    {
        var c = new Curve(new Keyframe(0, 0), new Keyframe(1, 1), new Keyframe(2, 0));
        Assert.Equal(0f, c.Evaluate(-5f));
        Assert.Equal(0f, c.Evaluate(9f));
        Assert.Equal(1f, c.Evaluate(1f), 5);
        // smooth through the middle key: equal slopes on both sides
        float left = (c.Evaluate(1f) - c.Evaluate(0.999f)) / 0.001f;
        // Dividing by so small a step magnifies float rounding, hence the comparison to one
        // decimal only.
        float right = (c.Evaluate(1.001f) - c.Evaluate(1f)) / 0.001f;
        Assert.Equal(left, right, 1);
        Assert.Equal(0.5f, Curve.Linear(0, 0, 2, 1).Evaluate(1f), 4);
        // A curve without keys evaluates to 0.
        Assert.Equal(0f, new Curve().Evaluate(3f));
    }

    [Fact]
    public void PerlinNoiseStaysInTheUnitRangeAndIsContinuous()
    {
        float min = 1, max = 0;
        for (int i = 0; i < 20000; i++)
        {
            float x = i * 0.0137f - 50f, y = i * 0.0291f + 7f;
            float n = Noise.Perlin(x, y);
            min = MathF.Min(min, n); max = MathF.Max(max, n);
            // Moving by 0.001 must change the value by less than 0.01, which a jump at a cell
            // border would break.
            Assert.True(MathF.Abs(Noise.Perlin(x + 0.001f, y) - n) < 0.01f);
        }
        // The extremes must also come near both ends, so noise stuck around the middle would fail.
        Assert.InRange(min, 0f, 0.3f);
        Assert.InRange(max, 0.7f, 1f);
        Assert.Equal(Noise.Perlin(3.3f, 4.4f), Noise.Perlin(3.3f, 4.4f));
    }

    [Fact]
    public void RandomRangesRespectTheirEndsAndRepeatWithASeed()
    {
        RandomSource.Seed(42);
        var first = Enumerable.Range(0, 20).Select(_ => RandomSource.Range(0, 1000)).ToArray();
        RandomSource.Seed(42);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => RandomSource.Range(0, 1000)).ToArray());

        var ints = new HashSet<int>();
        // With 2000 draws from three values, missing one by chance is practically impossible.
        for (int i = 0; i < 2000; i++) ints.Add(RandomSource.Range(0, 3));
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, ints); // the top is excluded
        // An empty range returns its start instead of throwing.
        Assert.Equal(5, RandomSource.Range(5, 5));
        for (int i = 0; i < 2000; i++) Assert.InRange(RandomSource.Range(2f, 3f), 2f, 3f);
        Assert.Equal(2f, RandomSource.Range(2f, 2f));
    }
}
