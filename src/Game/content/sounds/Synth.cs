using Ruckmoor.Platform.Audio;

namespace Ruckmoor.Game.Content.Sounds;

/// <summary>The sound bench: buffers, envelopes, shaping and turning a buffer into a clip.</summary>
internal static class Synth
{
    public const int Rate = 44100;
    public const float Tau = MathF.PI * 2f;

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    /// <summary>Scales the buffer so its peak is <paramref name="peak"/> and makes the clip.</summary>
    public static AudioClip Clip(string name, float[] samples, float peak = 0.9f, int channels = 1)
    {
        Normalize(samples, peak);
        return AudioClip.Create(name, samples, channels, Rate);
    }

    /// <summary>As <see cref="Clip"/> for a loop: its average is taken out first (a loop has no edges to click).</summary>
    public static AudioClip LoopClip(string name, float[] samples, float peak = 0.8f)
    {
        double mean = 0;
        foreach (var v in samples) mean += v;
        float m = (float)(mean / samples.Length);
        for (int i = 0; i < samples.Length; i++) samples[i] -= m;
        return Clip(name, samples, peak);
    }

    public static void Normalize(Span<float> x, float peak)
    {
        float max = 0f;
        foreach (var v in x) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-9f) return;
        float g = peak / max;
        for (int i = 0; i < x.Length; i++) x[i] *= g;
    }

    /// <summary>Linear rise over <paramref name="attack"/> seconds, then an exponential fall with time constant <paramref name="decay"/>.</summary>
    public static float Envelope(float t, float attack, float decay)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>Short fades at both ends so a one-shot starts and stops without a click.</summary>
    public static void FadeEdges(Span<float> x, float fadeIn = 0.002f, float fadeOut = 0.01f)
    {
        int a = Math.Min(x.Length, (int)(fadeIn * Rate)), b = Math.Min(x.Length, (int)(fadeOut * Rate));
        for (int i = 0; i < a; i++) x[i] *= i / (float)a;
        for (int i = 0; i < b; i++) x[x.Length - 1 - i] *= i / (float)b;
    }

    /// <summary>Soft saturation: grit without hard edges.</summary>
    public static void Saturate(Span<float> x, float drive)
    {
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < x.Length; i++) x[i] = MathF.Tanh(x[i] * drive) * norm;
    }

    /// <summary>A frequency that completes a whole number of cycles in <paramref name="frames"/> (so a loop joins).</summary>
    public static float LoopFrequency(float hz, int frames, int multipleOf = 1)
    {
        float seconds = frames / (float)Rate;
        int cycles = Math.Max(multipleOf, (int)MathF.Round(hz * seconds / multipleOf) * multipleOf);
        return cycles / seconds;
    }

    /// <summary>
    /// Runs a filter over a loop twice and keeps the second pass, so the filter's state at the start
    /// is the one it had at the end: the filtered loop joins without a step.
    /// </summary>
    public static void FilterLoop(Span<float> x, ref Svf filter, SvfOutput output)
    {
        for (int i = 0; i < x.Length; i++) filter.Process(x[i]);
        for (int i = 0; i < x.Length; i++) x[i] = filter.Process(x[i], output);
    }

    public static void Filter(Span<float> x, ref Svf filter, SvfOutput output)
    {
        for (int i = 0; i < x.Length; i++) x[i] = filter.Process(x[i], output);
    }
}

/// <summary>Repeatable white noise in [-1, 1].</summary>
internal struct Noise
{
    uint state;
    public Noise(uint seed) { state = seed * 2654435761u + 0x9E3779B9u; if (state == 0) state = 1; }

    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Unit() => (Next() + 1f) * 0.5f;
}

internal enum SvfOutput { Low, Band, High }

/// <summary>A state-variable filter (low, band and high pass at once) that stays steady while its cut-off moves.</summary>
internal struct Svf
{
    float a1, a2, a3, k;
    float ic1, ic2;

    public Svf(float hz, float q) : this() => Set(hz, q);

    public void Set(float hz, float q)
    {
        float g = MathF.Tan(MathF.PI * Math.Clamp(hz, 10f, Synth.Rate * 0.45f) / Synth.Rate);
        k = 1f / MathF.Max(0.1f, q);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public float Process(float x, SvfOutput output = SvfOutput.Low)
    {
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        return output switch { SvfOutput.Low => v2, SvfOutput.Band => v1, _ => x - k * v1 - v2 };
    }
}
