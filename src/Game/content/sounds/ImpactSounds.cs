/*
 * Synthesizes the impact effects sample by sample into mono buffers at Synth.Rate: a crash in
 * three strengths, breaking glass, an explosion and a looping metal scrape. The one-shots mix
 * enveloped noise and tones, scatter short grains on top, then call FadeEdges before Clip so that
 * the peak is set on the faded sound. The scrape shapes one bed of noise through several filters
 * and ends in LoopClip instead. Each maker seeds its own Noise with a fixed number, so results
 * repeat, but adding or moving a draw changes everything drawn after it.
 */
using Ruckmoor.Platform.Audio;

namespace Ruckmoor.Game.Content.Sounds;

/// <summary>Crashes, breaking glass, scraping metal and explosions.</summary>
internal static class ImpactSounds
{
    /// <summary>How hard a crash is: its length, weight, metal ring and the debris that follows.</summary>
    internal readonly record struct Crash(float Seconds, float Thump, float ThumpHz, float Metal, int Debris, float Crunch, uint Seed);

    /// <summary>
    /// Seconds also stretches the metal ring and the debris window, so a longer crash rings longer
    /// as well as ending later.
    /// </summary>
    public static readonly Crash Light = new(0.45f, 0.6f, 110f, 0.5f, 3, 0.4f, 1001);
    public static readonly Crash Medium = new(0.9f, 1.0f, 80f, 0.8f, 8, 0.8f, 1002);
    public static readonly Crash Heavy = new(1.6f, 1.4f, 60f, 1.0f, 18, 1.2f, 1003);

    public static AudioClip MakeCrash(string name, Crash c)
    {
        var x = Synth.Buffer(c.Seconds);
        var noise = new Noise(c.Seed);
        var crunch = new Svf(1500f, 0.8f);
        // panel modes: inharmonic rings of bent sheet metal
        Span<float> modes = stackalloc float[] { 212f, 347f, 589f, 833f, 1290f, 1911f, 2760f };
        Span<float> phases = stackalloc float[modes.Length];
        for (int m = 0; m < modes.Length; m++) phases[m] = noise.Unit() * Synth.Tau;
        float crunchDecay = 0.05f + 0.08f * c.Crunch;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            // Set replaces only the coefficients and keeps the filter's state, so the centre can
            // glide from 3400 Hz towards 400 Hz on every sample without a step.
            crunch.Set(3000f * MathF.Exp(-t * 4f) + 400f, 0.8f);
            float v = c.Crunch * crunch.Process(noise.Next(), SvfOutput.Band) * Synth.Envelope(t, 0.001f, crunchDecay) * 2f;
            // The sweep multiplies t inside the sine, so the pitch heard is the slope of sweep *
            // t: Heavy starts at 150 Hz, dips to about 48 Hz near 0.07 s, then settles at 60 Hz.
            float sweep = c.ThumpHz * (1f + 1.5f * MathF.Exp(-t * 30f));
            v += c.Thump * MathF.Sin(Synth.Tau * sweep * t) * Synth.Envelope(t, 0.002f, 0.09f + 0.05f * c.Thump);
            // Higher modes die sooner: for Heavy the decay runs from 0.4 s at the first mode to
            // 0.16 s at the seventh. The factor reaches zero at m = 10, so a much longer list
            // needs another formula.
            for (int m = 0; m < modes.Length; m++)
                v += c.Metal * 0.22f * MathF.Sin(Synth.Tau * modes[m] * t + phases[m]) * Synth.Envelope(t, 0.001f, (0.25f - m * 0.025f) * c.Seconds);
            x[i] = v;
        }
        AddDebris(x, c.Debris, 0.08f, c.Seconds * 0.8f, ref noise);
        Synth.FadeEdges(x, 0.001f, 0.05f);
        return Synth.Clip(name, x, 0.9f);
    }

    /// <summary>Little bits landing: short clicks with a tiny ring at scattered times.</summary>
    static void AddDebris(float[] x, int count, float from, float to, ref Noise noise)
    {
        for (int d = 0; d < count; d++)
        {
            // Multiplying two draws crowds the hits towards the start: they average a quarter of
            // the way through the window, about 0.15 s for Light.
            float at = from + (to - from) * noise.Unit() * noise.Unit();
            float hz = 1500f + 4000f * noise.Unit();
            float amp = 0.15f + 0.25f * noise.Unit();
            int s0 = (int)(at * Synth.Rate);
            int len = (int)(0.03f * Synth.Rate);
            for (int i = 0; i < len && s0 + i < x.Length; i++)
            {
                float t = i / (float)Synth.Rate;
                x[s0 + i] += amp * (MathF.Sin(Synth.Tau * hz * t) + 0.5f * noise.Next()) * Synth.Envelope(t, 0.0003f, 0.006f);
            }
        }
    }

    /// <summary>Glass breaking: a hard crack, then a shower of bright tinkling shards.</summary>
    public static AudioClip GlassBreak(string name)
    {
        var x = Synth.Buffer(1.2f);
        var noise = new Noise(2002);
        var crack = new Svf(5000f, 0.7f);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            x[i] = 1.2f * crack.Process(noise.Next(), SvfOutput.High) * Synth.Envelope(t, 0.0005f, 0.04f);
        }
        for (int s = 0; s < 60; s++)
        {
            float at = 0.005f + 0.9f * noise.Unit() * noise.Unit();
            float hz = 2800f + 6000f * noise.Unit();
            // The second partial sits 1.48 to 1.68 times above the first, off the harmonic series,
            // and tops out below 14.8 kHz, well under half the sample rate.
            float hz2 = hz * (1.48f + 0.2f * noise.Unit());
            float amp = (0.25f + 0.35f * noise.Unit()) * MathF.Exp(-at * 2.5f);
            float decay = 0.015f + 0.05f * noise.Unit();
            int s0 = (int)(at * Synth.Rate);
            int len = (int)(decay * 6f * Synth.Rate);
            // A late shard can outlast the buffer (0.9 s plus up to 0.39 s against 1.2 s), so the
            // bound cuts it off and FadeEdges smooths the end.
            for (int i = 0; i < len && s0 + i < x.Length; i++)
            {
                float t = i / (float)Synth.Rate;
                float env = Synth.Envelope(t, 0.0002f, decay);
                x[s0 + i] += amp * env * (MathF.Sin(Synth.Tau * hz * t) + 0.6f * MathF.Sin(Synth.Tau * hz2 * t));
            }
        }
        Synth.FadeEdges(x, 0.0005f, 0.05f);
        return Synth.Clip(name, x, 0.85f);
    }

    /// <summary>Metal dragged along the ground or a wall: a grinding, rasping loop with ringing panel modes.</summary>
    public static AudioClip MetalScrape(string name)
    {
        var x = Synth.Buffer(2f);
        int n = x.Length;
        var noise = new Noise(3003);
        var grit = new float[n];
        for (int i = 0; i < n; i++) grit[i] = noise.Next();
        // stick-slip: the rasp comes in a fast, uneven rattle that repeats exactly over the loop
        float rasp = Synth.LoopFrequency(37f, n), rasp2 = Synth.LoopFrequency(11f, n);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            // The weights keep chatter between 0.1 and 1, and squaring it widens that to 0.01 to
            // 1, which deepens the gaps between rasps.
            float chatter = 0.55f + 0.3f * MathF.Sin(Synth.Tau * rasp * t) + 0.15f * MathF.Sin(Synth.Tau * rasp2 * t + 0.7f);
            grit[i] *= chatter * chatter;
        }
        Span<float> modes = stackalloc float[] { 820f, 1370f, 2230f, 3410f, 4870f };
        for (int m = 0; m < modes.Length; m++)
        {
            var band = new Svf(modes[m], 18f);
            // FilterLoop overwrites its input, so each mode works on a copy and the next still
            // gets the unfiltered grit.
            var ring = (float[])grit.Clone();
            Synth.FilterLoop(ring, ref band, SvfOutput.Band);
            for (int i = 0; i < n; i++) x[i] += ring[i] * (1f - m * 0.12f);
        }
        var hiss = new Svf(3000f, 0.7f);
        // Filtering grit in place is fine only here, after the last mode has taken its copy.
        Synth.FilterLoop(grit, ref hiss, SvfOutput.High);
        for (int i = 0; i < n; i++) x[i] += 0.5f * grit[i];
        return Synth.LoopClip(name, x, 0.7f);
    }

    /// <summary>An explosion: a deep boom with a rolling, crackling tail.</summary>
    public static AudioClip Explosion(string name)
    {
        var x = Synth.Buffer(3f);
        var noise = new Noise(4004);
        var roar = new Svf(2000f, 0.7f);
        var rumble = new Svf(90f, 0.8f);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float n = noise.Next();
            roar.Set(180f + 3500f * MathF.Exp(-t * 5f), 0.7f);
            float v = 1.4f * roar.Process(n) * Synth.Envelope(t, 0.004f, 0.5f);
            v += 3f * rumble.Process(noise.Next()) * Synth.Envelope(t, 0.01f, 0.9f);
            float sweep = 55f * (1f + 2f * MathF.Exp(-t * 12f));
            v += 1.1f * MathF.Sin(Synth.Tau * sweep * t) * Synth.Envelope(t, 0.003f, 0.35f);
            x[i] = v;
        }
        // crackle: sparse sharp ticks through the tail
        for (int k = 0; k < 90; k++)
        {
            float at = 0.05f + 2.2f * noise.Unit() * noise.Unit();
            int s0 = (int)(at * Synth.Rate);
            float amp = 0.4f * MathF.Exp(-at * 1.2f) * (0.3f + noise.Unit());
            for (int i = 0; i < 90 && s0 + i < x.Length; i++) x[s0 + i] += amp * noise.Next() * MathF.Exp(-i / 15f);
        }
        // Saturation depends on level and nothing normalizes the mix first, so changing any
        // layer's gain above also changes the distortion. It runs before the fades so that they
        // still shape the finished edges.
        Synth.Saturate(x, 1.3f);
        Synth.FadeEdges(x, 0.001f, 0.2f);
        return Synth.Clip(name, x, 0.95f);
    }
}
