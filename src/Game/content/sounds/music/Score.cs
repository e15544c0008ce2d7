/*
 * Synthesises one section by adding drum hits and pitched notes into a shared stereo buffer. The
 * placing methods turn a beat into a frame through FrameOf, compute samples, and mix them in
 * through Add for drums or Place for notes. Because everything is summed, calls may come in nearly
 * any order, but Swing affects only what is placed after it. Notes share one scratch buffer and
 * one noise source, so an instance must be used by one thread at a time.
 */
namespace Ruckmoor.Game.Content.Sounds.Music;

/// <summary>
/// One section of a song being written: notes and drum hits placed by beat, rendered at once into
/// a stereo buffer that is longer than the section by a tail, so notes may ring on into the next.
/// </summary>
internal sealed class Score
{
    /// <summary>
    /// SectionedTrack mixes exactly this much of a section over the start of the next, so both
    /// sides must take the length from here.
    /// </summary>
    public const float TailSeconds = 3f;

    readonly float secondsPerBeat;
    /// <summary>
    /// Scratch for one voice at a time, overwritten by the next; its length of twice the tail, six
    /// seconds, also caps how long a note can sound.
    /// </summary>
    readonly float[] note;
    float swing;

    public Score(float bpm, int beats, uint seed)
    {
        secondsPerBeat = 60f / bpm;
        Frames = FramesFor(bpm, beats);
        Stereo = new float[(Frames + (int)(TailSeconds * Synth.Rate)) * 2];
        note = new float[(int)(TailSeconds * 2f * Synth.Rate)];
        noise = new Noise(seed);
    }

    Noise noise;

    /// <summary>
    /// SectionedTrack calls this too, to know section lengths before anything is rendered. Both
    /// must round alike, or the tail would be read from the wrong frame.
    /// </summary>
    public static int FramesFor(float bpm, int beats) => (int)MathF.Round(beats * (60f / bpm) * Synth.Rate);

    /// <summary>Frames of the section itself (without the tail).</summary>
    public int Frames { get; }
    /// <summary>Interleaved stereo: the section, then its tail.</summary>
    public float[] Stereo { get; }

    /// <summary>Delays every second sixteenth by this part of a sixteenth (0 straight, 0.33 a lazy shuffle).</summary>
    public void Swing(float amount) => swing = amount;

    /// <summary>
    /// Turns a beat into a frame, swung if it falls on an odd sixteenth. With swing 0.3, beat 0.25
    /// is sixteenth 1 and moves to 0.25 + 0.3 * 0.25 = 0.325, while beat 0.5 is sixteenth 2 and
    /// stays.
    /// </summary>
    int FrameOf(float beat)
    {
        float sixteenth = beat * 4f;
        // The small addition keeps a beat that rounding left just under a sixteenth from being
        // floored to the one before it.
        int whole = (int)MathF.Floor(sixteenth + 1e-4f);
        if ((whole & 1) == 1 && MathF.Abs(sixteenth - whole) < 1e-3f) beat += swing * 0.25f;
        return (int)MathF.Round(beat * secondsPerBeat * Synth.Rate);
    }

    /// <summary>
    /// Equal temperament from note 69 at 440 Hz: twelve notes down, 57 gives 220 Hz.
    /// </summary>
    public static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    // Drums ------------------------------------------------------------------------------------

    /// <summary>
    /// A bar of drums from step patterns of sixteenths: 'x' a hit, 'o' a soft hit (kick, snare,
    /// closed hi-hat, open hi-hat or clap), any other character a rest.
    /// </summary>
    public void Drums(int bar, string kick, string snare, string hats, string? clap = null)
    {
        for (int s = 0; s < 16; s++)
        {
            float beat = bar * 4 + s * 0.25f;
            if (Hit(kick, s, out var v)) Kick(beat, v);
            if (Hit(snare, s, out v)) Snare(beat, v);
            // A capital O opens the hi-hat and has to be tested first, since Hit treats it as a
            // rest. Closed hits on odd steps are softened, so an 'o' there plays at 0.55 * 0.75.
            if (s < hats.Length && hats[s] == 'O') Hat(beat, 0.8f, open: true);
            else if (Hit(hats, s, out v)) Hat(beat, v * (s % 2 == 0 ? 1f : 0.75f), open: false);
            if (clap != null && Hit(clap, s, out v)) Clap(beat, v);
        }
    }

    /// <summary>
    /// Steps past the end of a pattern are rests, so an empty string silences that drum for the
    /// bar.
    /// </summary>
    static bool Hit(string pattern, int step, out float velocity)
    {
        velocity = 0f;
        if (step >= pattern.Length) return false;
        char c = pattern[step];
        velocity = c == 'x' ? 1f : c == 'o' ? 0.55f : 0f;
        return velocity > 0f;
    }

    public void Kick(float beat, float velocity = 1f)
    {
        int s0 = FrameOf(beat);
        int len = (int)(0.5f * Synth.Rate);
        // The pitch drops from 156 Hz towards 46 Hz, so the phase is summed sample by sample;
        // computing it as hz * t would bend the pitch wrongly.
        double phase = 0;
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)Synth.Rate;
            float hz = 46f + 110f * MathF.Exp(-t / 0.028f);
            phase += hz / Synth.Rate;
            float v = MathF.Sin((float)(phase * Synth.Tau)) * MathF.Exp(-t / 0.22f);
            v += 0.3f * noise.Next() * MathF.Exp(-t / 0.002f);
            Add(s0 + i, MathF.Tanh(v * 1.6f) * 0.8f * velocity, 0f);
        }
    }

    public void Snare(float beat, float velocity = 1f)
    {
        int s0 = FrameOf(beat);
        int len = (int)(0.35f * Synth.Rate);
        var band = new Svf(2200f, 0.7f);
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)Synth.Rate;
            float v = band.Process(noise.Next(), SvfOutput.High) * MathF.Exp(-t / 0.075f) * 0.8f;
            v += 0.6f * MathF.Sin(Synth.Tau * 185f * t) * MathF.Exp(-t / 0.04f);
            Add(s0 + i, v * 0.4f * velocity, 0.05f);
        }
    }

    public void Clap(float beat, float velocity = 1f)
    {
        int s0 = FrameOf(beat);
        int len = (int)(0.3f * Synth.Rate);
        var band = new Svf(1300f, 1.2f);
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)Synth.Rate;
            // three quick slaps, then the room
            float env = 0f;
            // Slaps start at 0, 11 and 22 ms and the longer, half-level room at 33 ms. Taking the
            // maximum instead of the sum keeps overlapping bursts from piling up.
            for (int k = 0; k < 3; k++) env = MathF.Max(env, Synth.Envelope(t - k * 0.011f, 0.0005f, 0.006f));
            env = MathF.Max(env, 0.5f * Synth.Envelope(t - 0.033f, 0.001f, 0.08f));
            Add(s0 + i, band.Process(noise.Next(), SvfOutput.Band) * env * 0.9f * velocity, -0.1f);
        }
    }

    public void Hat(float beat, float velocity, bool open)
    {
        int s0 = FrameOf(beat);
        float decay = open ? 0.12f : 0.025f;
        // Six decay times bring the level down to about 0.25 percent, so the cut at the end is not
        // heard as a click.
        int len = (int)(decay * 6f * Synth.Rate);
        var high = new Svf(7500f, 0.8f);
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)Synth.Rate;
            Add(s0 + i, high.Process(noise.Next(), SvfOutput.High) * MathF.Exp(-t / decay) * 0.28f * velocity, 0.25f);
        }
    }

    /// <summary>A rising wash of noise over <paramref name="beats"/> (the lift into a new section).</summary>
    public void Riser(float beat, float beats, float velocity = 1f)
    {
        int s0 = FrameOf(beat);
        int len = (int)(beats * secondsPerBeat * Synth.Rate);
        var band = new Svf(400f, 2f);
        for (int i = 0; i < len; i++)
        {
            // Squaring u holds the rise back: halfway through, the filter is at 400 + 7000 * 0.25
            // = 2150 Hz and the level at a quarter. With zero beats the loop never runs, so
            // nothing is divided by zero.
            float u = i / (float)len;
            band.Set(400f + 7000f * u * u, 2f);
            float v = band.Process(noise.Next(), SvfOutput.Band) * u * u * 0.35f * velocity;
            Add(s0 + i, v, MathF.Sin(u * 12f) * 0.5f);
        }
    }

    // Pitched notes ----------------------------------------------------------------------------

    public void Chord(float beat, float beats, Patch patch, float velocity, params int[] notes)
    {
        // Notes are added at full velocity each, so a chord grows louder with the number of its
        // notes.
        for (int i = 0; i < notes.Length; i++) Note(beat, beats, notes[i], patch, velocity);
    }

    /// <summary>Plays one note of a patch, with its echoes.</summary>
    public void Note(float beat, float beats, int midi, Patch p, float velocity = 1f)
    {
        int s0 = FrameOf(beat);
        float held = beats * secondsPerBeat;
        // Four release times let the fade reach about 2 percent before the note ends, unless the
        // scratch buffer is the shorter limit.
        int len = Math.Min(note.Length, (int)((held + p.Release * 4f) * Synth.Rate));
        float hz = Hz(midi);
        var span = note.AsSpan(0, len);
        for (int v = 0; v < p.Voices; v++)
        {
            span.Clear();
            // Voices are spread evenly from -1 to +1 times the detune; two voices at 12 cents get
            // -12 and +12. A single voice is handled apart because the divisor would be zero.
            float detune = p.Voices == 1 ? 0f : p.DetuneCents * (2f * v / (p.Voices - 1) - 1f);
            RenderVoice(span, hz * MathF.Pow(2f, detune / 1200f), held, p, noise.Unit());
            float pan = p.Voices == 1 ? p.Pan : p.Pan + p.Spread * (2f * v / (p.Voices - 1) - 1f);
            // Voices with differing pitch and phase add up roughly by power, so dividing by the
            // square root keeps loudness about level.
            float gain = p.Gain * velocity / MathF.Sqrt(p.Voices);
            Place(span, s0, pan, gain);
            if (p.Echo > 0f)
            {
                // ping-pong echoes on the dotted eighth
                int delay = (int)(0.75f * secondsPerBeat * Synth.Rate);
                float g = gain * p.Echo;
                // Echoes must be placed before the next voice clears the scratch buffer. Each is
                // p.Echo * 1.6 times the last, so at 0.35 the factor is 0.56; the limit of four
                // also stops a setting of 0.625 or more, which would not fade.
                for (int e = 1; e <= 4 && g > 0.005f; e++, g *= p.Echo * 1.6f)
                    Place(span, s0 + e * delay, e % 2 == 1 ? 0.7f : -0.7f, g);
            }
        }
    }

    /// <summary>Frames between updates of a voice's pitch, filter and level (they move smoothly within a block).</summary>
    const int ControlBlock = 16;

    static void RenderVoice(Span<float> x, float hz, float held, Patch p, float startPhase)
    {
        var filter = new Svf(p.Cutoff, p.Resonance);
        double phase = startPhase;
        float level = Amplitude(0f, held, p);
        for (int block = 0; block < x.Length; block += ControlBlock)
        {
            float t = block / (float)Synth.Rate;
            // Vibrato waits 0.15 s and then grows to full depth over a quarter second, so short
            // notes stay steady.
            float vib = p.VibratoCents > 0f && t > 0.15f ? MathF.Sin(Synth.Tau * 5.5f * t) * p.VibratoCents * MathF.Min(1f, (t - 0.15f) * 4f) : 0f;
            float dt = (vib == 0f ? hz : hz * MathF.Pow(2f, vib / 1200f)) / Synth.Rate;
            filter.Set(p.Cutoff * (1f + p.FilterEnvelope * MathF.Exp(-t / p.FilterDecay)), p.Resonance);
            int end = Math.Min(x.Length, block + ControlBlock);
            float next = Amplitude(end / (float)Synth.Rate, held, p);
            // Level moves in a straight line to the value at the block's end, because stepping it
            // once per block would be heard as buzz.
            float slope = (next - level) / ControlBlock;
            for (int i = block; i < end; i++)
            {
                phase += dt;
                if (phase >= 1.0) phase -= 1.0;
                float ph = (float)phase;
                // A saw jumps once per cycle and a square twice, so the square needs a second
                // correction half a cycle away. Sine and triangle have no jumps to smooth.
                float osc = p.Wave switch
                {
                    Wave.Sine => MathF.Sin(ph * Synth.Tau),
                    Wave.Triangle => 1f - 4f * MathF.Abs(ph - 0.5f),
                    Wave.Saw => 2f * ph - 1f - PolyBlep(ph, dt),
                    _ => (ph < 0.5f ? 1f : -1f) + PolyBlep(ph, dt) - PolyBlep((ph + 0.5f) % 1f, dt),
                };
                float y = filter.Process(osc);
                // Shaping before the level is applied keeps the distortion's character the same
                // while the note fades.
                if (p.Drive > 0f) y = MathF.Tanh(y * p.Drive);
                x[i] = y * level;
                level += slope;
            }
            level = next;
        }
    }

    static float Amplitude(float t, float held, Patch p)
    {
        float level = t < p.Attack ? t / p.Attack : p.Sustain + (1f - p.Sustain) * MathF.Exp(-(t - p.Attack) / p.Decay);
        if (t <= held) return level;
        // The fade starts from the level reached when the note was let go, which avoids a jump.
        // WidePad held for 0.175 s of its 0.35 s attack fades from 0.5, not from 1.
        float atRelease = held < p.Attack ? held / p.Attack : p.Sustain + (1f - p.Sustain) * MathF.Exp(-(held - p.Attack) / p.Decay);
        return atRelease * MathF.Exp(-(t - held) / p.Release);
    }

    /// <summary>Band-limits the jump of a saw or square wave so high notes don't alias.</summary>
    static float PolyBlep(float t, float dt)
    {
        // Only the samples within one step of the wrap are changed. At t = 0 this returns -1,
        // which lifts the saw's -1 to 0, the middle of its jump.
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    void Place(ReadOnlySpan<float> mono, int at, float pan, float gain)
    {
        // The pan becomes an angle from 0 to 90 degrees, so total power stays the same across the
        // picture; 1.4142 brings the centre back to about 1 on each side.
        float angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        float l = MathF.Cos(angle) * 1.4142f * gain, r = MathF.Sin(angle) * 1.4142f * gain;
        int frames = Stereo.Length / 2;
        for (int i = 0; i < mono.Length; i++)
        {
            int k = at + i;
            if (k < 0) continue;
            if (k >= frames) break;
            Stereo[k * 2] += mono[i] * l;
            Stereo[k * 2 + 1] += mono[i] * r;
        }
    }

    void Add(int frame, float v, float pan)
    {
        // Hits running past the tail are dropped. The pan here is linear, unlike in Place: 0.25
        // gives 0.75 left and 1.25 right.
        if (frame < 0 || frame >= Stereo.Length / 2) return;
        Stereo[frame * 2] += v * (1f - pan);
        Stereo[frame * 2 + 1] += v * (1f + pan);
    }
}
