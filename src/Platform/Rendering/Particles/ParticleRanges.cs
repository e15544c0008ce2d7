namespace Ruckmoor.Platform.Rendering.Particles;

/// <summary>A setting that is a constant (Min = Max) or a value picked at random between two.</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public static MinMax Constant(float value) => new(value, value);
    public static implicit operator MinMax(float value) => new(value, value);
    public bool IsConstant => Min == Max;
    /// <summary>The value at <paramref name="u"/> (0..1) between the two ends.</summary>
    public float At(float u) => Min + (Max - Min) * u;
}

/// <summary>A start colour that is one colour or picked at random between two.</summary>
public readonly record struct ColorRange(Color Min, Color Max)
{
    public static implicit operator ColorRange(Color c) => new(c, c);
    public Color At(float u) => Color.Lerp(Min, Max, u);
}

/// <summary>A colour key of a gradient: at <see cref="Time"/> (0..1 of a particle's life) the colour is <see cref="Color"/>.</summary>
public readonly record struct GradientKey(float Time, Color Color);

/// <summary>
/// Colour and alpha along a particle's life, linear between keys and held before the first and
/// after the last. The keys are sorted when the gradient is made.
/// </summary>
public sealed class ColorGradient
{
    readonly GradientKey[] keys;

    public ColorGradient(params GradientKey[] keys)
    {
        this.keys = keys.Length == 0 ? new[] { new GradientKey(0f, Color.White) } : (GradientKey[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>White, fading from <paramref name="startAlpha"/> to nothing.</summary>
    public static ColorGradient FadeOut(float startAlpha = 1f, float holdUntil = 0f) =>
        new(new GradientKey(0f, Color.White.WithAlpha(startAlpha)), new GradientKey(holdUntil, Color.White.WithAlpha(startAlpha)), new GradientKey(1f, Color.White.WithAlpha(0f)));

    public ReadOnlySpan<GradientKey> Keys => keys;

    public Color Evaluate(float t)
    {
        var k = keys;
        if (t <= k[0].Time) return k[0].Color;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].Time) continue;
            float span = k[i].Time - k[i - 1].Time;
            return span <= 0f ? k[i].Color : Color.Lerp(k[i - 1].Color, k[i].Color, (t - k[i - 1].Time) / span);
        }
        return k[^1].Color;
    }
}

/// <summary>A number of particles sent out at once, <see cref="Time"/> seconds into the system's cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>Where new particles start and which way they fly.</summary>
public enum EmitterShape
{
    /// <summary>Anywhere in a sphere of the shape radius, flying outwards.</summary>
    Sphere,
    /// <summary>On a disc of the shape radius across the system's up, flying up within the cone angle.</summary>
    Cone,
}

/// <summary>How particles are blended onto the picture.</summary>
public enum ParticleBlend
{
    /// <summary>Covers what is behind by its alpha, drawn back to front (smoke, dust).</summary>
    Alpha,
    /// <summary>Adds its light to what is behind (fire, sparks).</summary>
    Additive,
}
