using Ruckmoor.Platform.Mathematics;

namespace Ruckmoor.Game.AI;

/// <summary>
/// A computer driver's own random numbers, seeded from the game's random source when the driver
/// is made. What other parts of the game draw (effects, sounds) then can't change what a driver
/// decides, so a run with the same seed plays the same fight. Ranges as in <see cref="RandomSource"/>:
/// integers exclude the top, floats include it.
/// </summary>
public sealed class DriverDice
{
    readonly Random random;

    public DriverDice() : this(RandomSource.Range(0, int.MaxValue)) { }

    public DriverDice(int seed) => random = new Random(seed);

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max <= min) return min;
        double u = random.Next(0, (1 << 24) + 1) / (double)(1 << 24);
        return (float)(min + (max - min) * u);
    }
}
