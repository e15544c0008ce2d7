using Ruckmoor.Platform.Audio;

namespace Ruckmoor.Game.Content.Sounds;

/// <summary>
/// Engine loops built around the firing frequency of a four-cylinder engine: a harmonic stack, a
/// pulse for every firing that rings the exhaust, combustion noise in time with the pulses and a
/// little unevenness between firings. Every part repeats a whole number of times in the loop, so the
/// loops join seamlessly and cross-fade when they are pitched together.
/// </summary>
internal static class EngineSounds
{
    /// <summary>How one engine speed sounds.</summary>
    internal readonly record struct Character(float FiringHz, float Body, float Bark, float Hiss, float Brightness, float Grit, uint Seed);

    public static readonly Character Low = new(38f, 0.55f, 0.8f, 0.10f, 0.35f, 1.6f, 11);
    public static readonly Character Mid = new(72f, 0.50f, 0.7f, 0.16f, 0.55f, 1.9f, 23);
    public static readonly Character High = new(118f, 0.45f, 0.6f, 0.24f, 0.8f, 2.3f, 37);

    public static AudioClip Make(string name, Character c, float seconds = 2f)
    {
        int n = (int)(seconds * Synth.Rate);
        // firings come in groups of four (one per cylinder), and the group repeats in the loop
        float f = Synth.LoopFrequency(c.FiringHz, n, 4);
        int firings = (int)MathF.Round(f * n / Synth.Rate);
        float period = Synth.Rate / f;
        var x = new float[n];
        var noise = new Noise(c.Seed);

        AddHarmonics(x, f, c, ref noise);
        AddFirings(x, firings, period, c, ref noise);
        AddCombustionNoise(x, firings, period, c, ref noise);

        var tone = new Svf(900f + 3500f * c.Brightness, 0.7f);
        Synth.FilterLoop(x, ref tone, SvfOutput.Low);
        var rumble = new Svf(22f, 0.7f);
        Synth.FilterLoop(x, ref rumble, SvfOutput.High);
        Synth.Normalize(x, 1f);
        Synth.Saturate(x, c.Grit);
        return Synth.LoopClip(name, x, 0.8f);
    }

    static void AddHarmonics(float[] x, float f, Character c, ref Noise noise)
    {
        // orders of the firing frequency, with half and quarter orders from uneven cylinders
        Span<float> orders = stackalloc float[] { 0.25f, 0.5f, 1f, 1.5f, 2f, 3f, 4f, 5f, 6f, 8f, 10f, 12f };
        for (int o = 0; o < orders.Length; o++)
        {
            float order = orders[o];
            float amp = c.Body * (order < 1f ? 0.22f : 1f / MathF.Pow(order, 1.15f - 0.4f * c.Brightness));
            float phase = noise.Unit() * Synth.Tau;
            float w = Synth.Tau * f * order / Synth.Rate;
            for (int i = 0; i < x.Length; i++) x[i] += amp * MathF.Sin(w * i + phase);
        }
    }

    static void AddFirings(float[] x, int firings, float period, Character c, ref Noise noise)
    {
        int n = x.Length;
        int length = (int)(period * 3f);
        float ring = 3.1f + 1.5f * c.Brightness;            // exhaust resonance in orders of the firing
        float ringW = Synth.Tau * ring / period;
        float thumpW = Synth.Tau * 0.9f / period;
        Span<float> cylinders = stackalloc float[] { 1f, 0.9f, 1.06f, 0.95f };
        for (int j = 0; j < firings; j++)
        {
            float start = j * period + (noise.Next() * 0.04f) * period;   // a little timing scatter
            float amp = c.Bark * cylinders[j & 3] * (1f + 0.12f * noise.Next());
            int s0 = (int)MathF.Floor(start);
            float frac = start - s0;
            for (int i = 0; i < length; i++)
            {
                float t = i - frac;
                if (t < 0f) continue;
                float env = MathF.Exp(-t / (period * 0.35f));
                float v = amp * env * (MathF.Sin(ringW * t) + 0.8f * MathF.Sin(thumpW * t) * MathF.Exp(-t / (period * 0.6f)));
                int k = (s0 + i) % n;
                if (k < 0) k += n;
                x[k] += v;
            }
        }
    }

    static void AddCombustionNoise(float[] x, int firings, float period, Character c, ref Noise noise)
    {
        int n = x.Length;
        var hiss = new float[n];
        for (int i = 0; i < n; i++) hiss[i] = noise.Next();
        var band = new Svf(1/period * Synth.Rate * 7f, 1.2f);
        Synth.FilterLoop(hiss, ref band, SvfOutput.Band);
        for (int i = 0; i < n; i++)
        {
            float phase = (i % period) / period;
            float pulse = MathF.Exp(-phase * 5f);
            x[i] += c.Hiss * 3f * hiss[i] * (0.35f + pulse);
        }
    }
}
