using Ruckmoor.Platform.Audio;

namespace Ruckmoor.Game.Content.Sounds;

/// <summary>The countdown beeps, the coin pick-up and the menu click.</summary>
internal static class InterfaceSounds
{
    /// <summary>A clean electronic beep: a tone with a few odd harmonics and short edges.</summary>
    public static AudioClip Beep(string name, float hz, float seconds)
    {
        var x = Synth.Buffer(seconds);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float p = Synth.Tau * hz * t;
            float env = MathF.Min(1f, t / 0.004f) * MathF.Min(1f, (seconds - t) / 0.03f);
            x[i] = env * (MathF.Sin(p) + 0.25f * MathF.Sin(3f * p) + 0.08f * MathF.Sin(5f * p));
        }
        return Synth.Clip(name, x, 0.7f);
    }

    /// <summary>A bright two-note chime going up.</summary>
    public static AudioClip CoinPickup(string name)
    {
        var x = Synth.Buffer(0.45f);
        AddChime(x, 987.8f, 0f, 0.08f);      // B5
        AddChime(x, 1318.5f, 0.07f, 0.25f);  // E6
        Synth.FadeEdges(x, 0.001f, 0.03f);
        return Synth.Clip(name, x, 0.7f);
    }

    static void AddChime(float[] x, float hz, float at, float decay)
    {
        int s0 = (int)(at * Synth.Rate);
        for (int i = s0; i < x.Length; i++)
        {
            float t = (i - s0) / (float)Synth.Rate;
            float p = Synth.Tau * hz * t;
            // a soft square: odd harmonics falling away
            float v = MathF.Sin(p) + 0.3f * MathF.Sin(3f * p) + 0.12f * MathF.Sin(5f * p) + 0.1f * MathF.Sin(2f * p + 0.4f);
            x[i] += v * Synth.Envelope(t, 0.002f, decay);
        }
    }

    /// <summary>A short, soft tick for buttons.</summary>
    public static AudioClip Click(string name)
    {
        var x = Synth.Buffer(0.04f);
        var noise = new Noise(5005);
        var band = new Svf(3200f, 2f);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            x[i] = (band.Process(noise.Next(), SvfOutput.Band) * 2f + MathF.Sin(Synth.Tau * 1800f * t)) * Synth.Envelope(t, 0.0005f, 0.004f);
        }
        Synth.FadeEdges(x, 0.0002f, 0.005f);
        return Synth.Clip(name, x, 0.6f);
    }
}
