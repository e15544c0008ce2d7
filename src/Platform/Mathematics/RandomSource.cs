using System.Numerics;

namespace Ruckmoor.Platform.Mathematics;

/// <summary>
/// The game's one random source. Seedable, so a run with the same seed repeats exactly.
/// Integer ranges exclude the top; float ranges include it.
/// </summary>
public static class RandomSource
{
    [ThreadStatic] static Random? random;
    static int defaultSeed = Environment.TickCount;

    static Random R => random ??= new Random(defaultSeed);

    /// <summary>The seed the sequences start from (the last one given to <see cref="Seed"/>).</summary>
    public static int CurrentSeed => defaultSeed;

    /// <summary>Restarts the sequence of this thread from a seed (and makes it the seed for new threads).</summary>
    public static void Seed(int seed)
    {
        defaultSeed = seed;
        random = new Random(seed);
    }

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : R.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        if (max <= min) return min;
        // 2^24 + 1 equally spaced values, so that max itself can come up
        double u = R.Next(0, (1 << 24) + 1) / (double)(1 << 24);
        return (float)(min + (max - min) * u);
    }

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);

    public static bool Chance(float probability) => R.NextDouble() < probability;

    public static Vector2 InsideUnitCircle
    {
        get
        {
            float a = Range(0f, MathF.Tau);
            float r = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var v = InsideUnitSphere;
                float l = v.Length();
                if (l > 1e-3f) return v / l;
            }
        }
    }
}
