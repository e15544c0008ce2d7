using Ruckmoor.Platform.Audio;

namespace Ruckmoor.Game.Content.Sounds;

/// <summary>The car's other sounds: gear shift, turbo, nitro, tyres, wind, brakes, reversing, engine start, exhaust pop.</summary>
internal static class CarSounds
{
    /// <summary>A short mechanical clunk: a thud, a couple of metal rings and a rattle of the linkage.</summary>
    public static AudioClip GearShift(string name)
    {
        var x = Synth.Buffer(0.28f);
        var noise = new Noise(101);
        var body = new Svf(700f, 0.9f);
        Span<float> rings = stackalloc float[] { 173f, 419f, 1130f, 2210f };
        Span<float> ringAmp = stackalloc float[] { 0.9f, 0.5f, 0.3f, 0.15f };
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float v = body.Process(noise.Next()) * Synth.Envelope(t, 0.001f, 0.02f) * 1.5f;
            for (int r = 0; r < rings.Length; r++) v += ringAmp[r] * MathF.Sin(Synth.Tau * rings[r] * t) * Synth.Envelope(t, 0.0005f, 0.03f / (1 + r * 0.6f));
            // the second knock as the gear seats
            float t2 = t - 0.055f;
            if (t2 > 0f) v += 0.5f * MathF.Sin(Synth.Tau * 240f * t2) * Synth.Envelope(t2, 0.0005f, 0.025f) + 0.3f * noise.Next() * Synth.Envelope(t2, 0.0005f, 0.008f);
            x[i] = v;
        }
        Synth.FadeEdges(x);
        return Synth.Clip(name, x, 0.85f);
    }

    /// <summary>The blow-off valve: a sharp hiss whose colour falls as the pressure goes, with a flutter at the start.</summary>
    public static AudioClip TurboBlowOff(string name)
    {
        var x = Synth.Buffer(0.9f);
        var noise = new Noise(202);
        var band = new Svf(4000f, 1.4f);
        var air = new Svf(6000f, 0.7f);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            band.Set(4500f * MathF.Exp(-t * 1.6f) + 900f, 1.4f);
            float n = noise.Next();
            float flutter = t < 0.25f ? 0.65f + 0.35f * MathF.Sin(Synth.Tau * 28f * t) : 1f;
            x[i] = (band.Process(n, SvfOutput.Band) * 1.6f + 0.35f * air.Process(n, SvfOutput.High)) * Synth.Envelope(t, 0.008f, 0.22f) * flutter;
        }
        Synth.FadeEdges(x);
        return Synth.Clip(name, x, 0.8f);
    }

    /// <summary>The turbo's whistle: a thin tone with a shimmer, as a loop (the car bends it with pitch).</summary>
    public static AudioClip TurboWhistle(string name)
    {
        var x = Synth.Buffer(1f);
        float f = Synth.LoopFrequency(2400f, x.Length);
        float shimmer = Synth.LoopFrequency(6f, x.Length);
        var noise = new Noise(203);
        var hiss = new float[x.Length];
        for (int i = 0; i < hiss.Length; i++) hiss[i] = noise.Next();
        var band = new Svf(f * 2f, 3f);
        Synth.FilterLoop(hiss, ref band, SvfOutput.Band);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float wobble = 1f + 0.15f * MathF.Sin(Synth.Tau * shimmer * t);
            x[i] = wobble * (MathF.Sin(Synth.Tau * f * t) + 0.2f * MathF.Sin(Synth.Tau * 2f * f * t)) + 0.5f * hiss[i];
        }
        return Synth.LoopClip(name, x, 0.6f);
    }

    /// <summary>Nitro: a roaring rush of gas, a loop of broad hiss over a low roar.</summary>
    public static AudioClip NitroWhoosh(string name)
    {
        var x = Synth.Buffer(2f);
        var noise = new Noise(303);
        var low = new float[x.Length];
        for (int i = 0; i < x.Length; i++) { x[i] = noise.Next(); low[i] = noise.Next(); }
        var hiss = new Svf(3800f, 0.8f);
        Synth.FilterLoop(x, ref hiss, SvfOutput.Band);
        var roar = new Svf(140f, 0.9f);
        Synth.FilterLoop(low, ref roar, SvfOutput.Low);
        float surge = Synth.LoopFrequency(3f, x.Length);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            x[i] = x[i] * (1f + 0.2f * MathF.Sin(Synth.Tau * surge * t)) + 2.5f * low[i];
        }
        return Synth.LoopClip(name, x, 0.75f);
    }

    /// <summary>A tyre at the limit: a squeal that wavers in pitch over a scrub of rubber, as a loop.</summary>
    public static AudioClip TyreSqueal(string name)
    {
        var x = Synth.Buffer(2f);
        int n = x.Length;
        var noise = new Noise(404);
        var scrub = new float[n];
        for (int i = 0; i < n; i++) scrub[i] = noise.Next();
        var band = new Svf(1800f, 1.5f);
        Synth.FilterLoop(scrub, ref band, SvfOutput.Band);
        // the squeal's instantaneous pitch wanders on two slow periodic curves; the phase is scaled
        // so it completes whole cycles over the loop
        float w1 = Synth.LoopFrequency(1.5f, n), w2 = Synth.LoopFrequency(7f, n);
        var phase = new double[n];
        double acc = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            float hz = 980f + 60f * MathF.Sin(Synth.Tau * w1 * t) + 25f * MathF.Sin(Synth.Tau * w2 * t + 1f);
            phase[i] = acc;
            acc += hz / Synth.Rate;
        }
        double scale = Math.Round(acc) / acc;
        for (int i = 0; i < n; i++)
        {
            float p = (float)(phase[i] * scale % 1.0) * Synth.Tau;
            float t = i / (float)Synth.Rate;
            float grab = 0.8f + 0.2f * MathF.Sin(Synth.Tau * w2 * 2f * t);
            x[i] = grab * (MathF.Sin(p) + 0.35f * MathF.Sin(2f * p) + 0.15f * MathF.Sin(3f * p)) + 0.6f * scrub[i];
        }
        return Synth.LoopClip(name, x, 0.7f);
    }

    /// <summary>Tyres rolling on tarmac: a low, grainy rumble loop.</summary>
    public static AudioClip TyreRoll(string name) => NoiseLoop(name, 505, 2f, 260f, SvfOutput.Low, 0.6f, 0.7f);

    /// <summary>Wind past the car: soft, breathy noise that swells slowly, as a loop.</summary>
    public static AudioClip Wind(string name)
    {
        var x = Synth.Buffer(3f);
        var noise = new Noise(606);
        for (int i = 0; i < x.Length; i++) x[i] = noise.Next();
        var band = new Svf(700f, 0.6f);
        Synth.FilterLoop(x, ref band, SvfOutput.Band);
        float gust = Synth.LoopFrequency(0.7f, x.Length);
        for (int i = 0; i < x.Length; i++) x[i] *= 1f + 0.4f * MathF.Sin(Synth.Tau * gust * i / Synth.Rate);
        return Synth.LoopClip(name, x, 0.6f);
    }

    /// <summary>Brake squeal: a high, slightly beating pair of tones, as a loop.</summary>
    public static AudioClip BrakeSqueal(string name)
    {
        var x = Synth.Buffer(1f);
        float a = Synth.LoopFrequency(3150f, x.Length), b = Synth.LoopFrequency(3157f, x.Length);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            x[i] = MathF.Sin(Synth.Tau * a * t) + 0.7f * MathF.Sin(Synth.Tau * b * t) + 0.2f * MathF.Sin(Synth.Tau * 2f * a * t);
        }
        return Synth.LoopClip(name, x, 0.5f);
    }

    /// <summary>The reversing whine of the gearbox: a straight-cut gear tone, as a loop.</summary>
    public static AudioClip Reversing(string name)
    {
        var x = Synth.Buffer(1f);
        float f = Synth.LoopFrequency(620f, x.Length);
        var noise = new Noise(707);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            x[i] = MathF.Sin(Synth.Tau * f * t) + 0.4f * MathF.Sin(Synth.Tau * 2f * f * t) + 0.25f * MathF.Sin(Synth.Tau * 3f * f * t) + 0.05f * noise.Next();
        }
        return Synth.LoopClip(name, x, 0.5f);
    }

    /// <summary>The starter motor whirring, then the engine catching and settling.</summary>
    public static AudioClip EngineStart(string name)
    {
        var x = Synth.Buffer(1.6f);
        var noise = new Noise(808);
        var grind = new Svf(1200f, 2f);
        double phase = 0;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float v = 0f;
            if (t < 0.7f)
            {
                // starter: a whirr pulsing with each compression
                float crank = 0.5f + 0.5f * MathF.Sin(Synth.Tau * 9f * t);
                v += (0.6f * MathF.Sin(Synth.Tau * 190f * t) + 0.5f * grind.Process(noise.Next(), SvfOutput.Band)) * crank * MathF.Min(1f, (0.7f - t) * 20f);
            }
            if (t > 0.55f)
            {
                float u = t - 0.55f;
                // the engine fires, flares and falls back to idle
                float hz = 40f + 80f * MathF.Exp(-u * 3f) * MathF.Min(1f, u * 8f);
                phase += hz / Synth.Rate;
                float p = (float)(phase % 1.0);
                float pulse = MathF.Exp(-p * 6f) * MathF.Sin(Synth.Tau * p * 3f);
                v += (pulse * 1.4f + 0.3f * MathF.Sin(Synth.Tau * p)) * MathF.Min(1f, u * 10f) * (0.6f + 0.4f * MathF.Exp(-u * 2f));
            }
            x[i] = v;
        }
        var tone = new Svf(2500f, 0.7f);
        Synth.Filter(x, ref tone, SvfOutput.Low);
        var rumble = new Svf(25f, 0.7f); // the firing pulses lean one way: keep the sound centred on zero
        Synth.Filter(x, ref rumble, SvfOutput.High);
        Synth.FadeEdges(x, 0.002f, 0.15f);
        return Synth.Clip(name, x, 0.85f);
    }

    /// <summary>A pop from the exhaust on a lift-off: a sharp, low crack.</summary>
    public static AudioClip ExhaustPop(string name)
    {
        var x = Synth.Buffer(0.25f);
        var noise = new Noise(909);
        var body = new Svf(500f, 1.2f);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float crack = noise.Next() * Synth.Envelope(t, 0.0003f, 0.01f);
            float pop = body.Process(noise.Next(), SvfOutput.Band) * Synth.Envelope(t, 0.001f, 0.04f) * 2f;
            float t2 = t - 0.06f;
            if (t2 > 0) pop += 0.5f * body.Process(noise.Next(), SvfOutput.Band) * Synth.Envelope(t2, 0.001f, 0.025f);
            x[i] = crack + pop + 0.6f * MathF.Sin(Synth.Tau * 70f * t) * Synth.Envelope(t, 0.001f, 0.05f);
        }
        Synth.FadeEdges(x);
        return Synth.Clip(name, x, 0.85f);
    }

    /// <summary>Filtered noise as a loop that joins seamlessly.</summary>
    internal static AudioClip NoiseLoop(string name, uint seed, float seconds, float hz, SvfOutput output, float q, float peak)
    {
        var x = Synth.Buffer(seconds);
        var noise = new Noise(seed);
        for (int i = 0; i < x.Length; i++) x[i] = noise.Next();
        var f = new Svf(hz, q);
        Synth.FilterLoop(x, ref f, output);
        return Synth.LoopClip(name, x, peak);
    }
}
