namespace Ruckmoor.Platform.Audio;

/// <summary>
/// Renders every voice into interleaved stereo float at 44.1 kHz: linear-interpolated resampling
/// for pitch, per-voice gains (volume, distance and panning worked out by the game thread), an
/// optional per-voice high-pass and a soft limiter on the sum.
///
/// Nothing is ever cut: a gain moves at most full scale in <see cref="Fade"/> frames, so a voice
/// that starts, pauses, resumes or goes to pitch 0 fades in or out over a few milliseconds, and a
/// voice that is stopped or started again (a seek, a replay, its slot given to another clip) leaves
/// its sound to a fading tail while the slot plays on; a clip that ends mid-wave fades its last
/// frames. Voice settings are taken afresh every <see cref="Slice"/> frames (under 6 ms), and a
/// new pitch is glided to over the slice rather than jumped to.
///
/// Threads: the game thread calls <see cref="Publish"/> and <see cref="CollectReports"/> once a
/// frame; one other thread (the sound device's, or the game thread itself when there is no device)
/// calls <see cref="Render"/>. They meet only in two short copies under a lock; rendering itself
/// works on the mixer's own snapshot and allocates nothing.
/// </summary>
public sealed class Mixer
{
    public const int SampleRate = 44100;
    public const int DefaultVoices = 256;
    /// <summary>Frames per snapshot of the voice parameters (and per mixing pass).</summary>
    public const int Slice = 256;
    /// <summary>Frames over which a gain may move by full scale (about 2.9 ms).</summary>
    public const int Fade = 128;
    /// <summary>Sounds still fading out after their voice was stopped or restarted.</summary>
    const int TailCount = 32;
    const float MaxStep = 8f;

    readonly object gate = new();
    readonly VoiceParams[] published;
    readonly VoiceReport[] reported;
    readonly VoiceParams[] snapshot;
    readonly VoiceState[] states;
    readonly float[] bus = new float[Slice * 2];
    readonly VoiceState[] tails = new VoiceState[TailCount];
    readonly float[] source = new float[((int)MaxStep * Slice + 8) * 2];
    readonly float[] voice = new float[Slice * 2];
    readonly SoftLimiter limiter = new(SampleRate);
    volatile IAudioSink? tap;
    long framesRendered;
    int publishedLive;   // voices with a clip in the last hand-over (written under the lock)
    int playing;         // voices still sounding after the last slice (rendering thread only)

    public Mixer(int voices = DefaultVoices)
    {
        VoiceCount = Math.Max(1, voices);
        published = new VoiceParams[VoiceCount];
        reported = new VoiceReport[VoiceCount];
        snapshot = new VoiceParams[VoiceCount];
        states = new VoiceState[VoiceCount];
    }

    public int VoiceCount { get; }
    /// <summary>Frames rendered since the mixer was made (read on the rendering thread).</summary>
    public long FramesRendered => Interlocked.Read(ref framesRendered);

    /// <summary>Also hands everything rendered to this sink (a recording), on the rendering thread.</summary>
    public IAudioSink? Tap { get => tap; set => tap = value; }

    // Game thread ------------------------------------------------------------------------------

    internal void Publish(ReadOnlySpan<VoiceParams> voices)
    {
        var into = voices[..Math.Min(voices.Length, VoiceCount)];
        int live = 0;
        for (int v = 0; v < into.Length; v++) if (into[v].PlayId != 0) live++;
        lock (gate)
        {
            into.CopyTo(published);
            publishedLive = live;
        }
    }

    internal void CollectReports(Span<VoiceReport> into)
    {
        lock (gate) reported.AsSpan(0, Math.Min(into.Length, VoiceCount)).CopyTo(into);
    }

    // Rendering thread -------------------------------------------------------------------------

    /// <summary>Fills <paramref name="stereo"/> (interleaved left, right) with the next frames of the mix.</summary>
    public void Render(Span<float> stereo)
    {
        int frames = stereo.Length / 2;
        int done = 0;
        while (done < frames)
        {
            int n = Math.Min(Slice, frames - done);
            RenderSlice(stereo.Slice(done * 2, n * 2), n);
            done += n;
        }
        if (stereo.Length > frames * 2) stereo[^1] = 0f;
        Interlocked.Add(ref framesRendered, frames);
        tap?.Write(stereo);
    }

    /// <summary>Moves every voice on by <paramref name="frames"/> without making sound (nothing listens), so clips still end.</summary>
    public void Advance(int frames)
    {
        // nothing published and nothing still sounding: there is no voice to move on
        if (Volatile.Read(ref publishedLive) == 0 && playing == 0)
        {
            Interlocked.Add(ref framesRendered, Math.Max(0, frames));
            return;
        }
        // a whole game frame at once: with nothing heard, settings can't change within it
        int done = 0;
        while (done < frames)
        {
            int n = Math.Min(1 << 16, frames - done);
            RenderSlice(Span<float>.Empty, n);
            done += n;
        }
        Interlocked.Add(ref framesRendered, Math.Max(0, frames));
    }

    /// <summary>One snapshot's worth of frames; with no output the voices only move on.</summary>
    void RenderSlice(Span<float> output, int frames)
    {
        lock (gate) published.AsSpan().CopyTo(snapshot);

        bool silent = output.IsEmpty;
        var mix = silent ? Span<float>.Empty : bus.AsSpan(0, frames * 2);
        mix.Clear();
        for (int v = 0; v < states.Length; v++) RenderVoice(ref snapshot[v], ref states[v], mix, frames, silent);
        for (int t = 0; t < tails.Length; t++)
        {
            ref var tail = ref tails[t];
            if (!tail.Playing) continue;
            if (silent || FadeOut(ref tail, mix, frames)) { tail.Playing = false; tail.Clip = null; }
        }
        if (!silent)
        {
            limiter.Process(mix);
            mix.CopyTo(output);
        }

        int sounding = 0;
        lock (gate)
        {
            for (int v = 0; v < states.Length; v++)
            {
                ref var s = ref states[v];
                reported[v] = new VoiceReport { PlayId = s.PlayId, Position = s.Position, Finished = !s.Playing };
                if (s.Playing) sounding++;
            }
        }
        playing = sounding;
    }

    void RenderVoice(ref VoiceParams p, ref VoiceState s, Span<float> mix, int frames, bool silent)
    {
        if (p.PlayId != s.PlayId)
        {
            // stopped, started again or given to another clip: what sounded fades out on its own
            if (s.Playing && !silent && (s.GainL > 0f || s.GainR > 0f)) LeaveTail(ref s);
            s.PlayId = p.PlayId;
            s.Clip = null;
            s.Playing = false;
            var clip = p.Clip;
            if (p.PlayId != 0 && clip != null && clip.Samples > 0)
            {
                s.Clip = clip;
                s.Playing = true;
                s.Position = Math.Clamp(p.StartFrame, 0, clip.Samples - 1);
                s.GainL = s.GainR = 0f;
                s.Step = Math.Clamp(p.Step, 0f, MaxStep); // a new voice starts at its speed, without a glide
                s.Filter.Reset();
            }
        }
        if (!s.Playing || s.Clip == null) return;

        s.Loop = p.Loop;
        s.Filtered = p.HighPassCutoff > 0f;
        if (s.Filtered) s.Filter.Configure(p.HighPassCutoff, p.HighPassQ, SampleRate);
        float step = Math.Clamp(p.Step, 0f, MaxStep);
        // held (paused, or pitch 0): it fades out at the speed it had, then stays silent and in place
        bool held = p.Paused || step <= 0f;
        float targetL = held ? 0f : p.GainL, targetR = held ? 0f : p.GainR;

        if (silent)
        {
            if (!held) { s.Step = step; Skip(ref s, s.Clip, frames); }
            s.GainL = targetL;
            s.GainR = targetR;
            return;
        }
        if (held)
        {
            if (s.Step <= 0f) { s.GainL = s.GainR = 0f; return; }
            if (s.GainL == 0f && s.GainR == 0f) return;
            FadeOut(ref s, mix, frames);
            return;
        }
        Sound(ref s, mix, frames, targetL, targetR, step);
    }

    /// <summary>Hands a sounding voice's state to a free tail; with none free the quietest tail gives way.</summary>
    void LeaveTail(ref VoiceState s)
    {
        int pick = -1;
        float quietest = float.MaxValue;
        for (int t = 0; t < tails.Length; t++)
        {
            if (!tails[t].Playing) { pick = t; break; }
            float g = MathF.Max(tails[t].GainL, tails[t].GainR);
            if (g < quietest) { quietest = g; pick = t; }
        }
        tails[pick] = s;
        tails[pick].PlayId = 0;
    }

    /// <summary>Plays a voice on while its gains fall to 0; true once it is silent (or its clip ended).</summary>
    bool FadeOut(ref VoiceState s, Span<float> mix, int frames)
    {
        float loudest = MathF.Max(s.GainL, s.GainR);
        int n = Math.Min(frames, (int)MathF.Ceiling(loudest * Fade));
        if (n > 0 && s.Step > 0f) Sound(ref s, mix[..(n * 2)], n, 0f, 0f, s.Step);
        return !s.Playing || s.GainL <= 0f && s.GainR <= 0f || s.Step <= 0f;
    }

    /// <summary>
    /// Resamples, filters and adds <paramref name="frames"/> of a voice to the mix while its gains
    /// move towards the targets, no faster than full scale in <see cref="Fade"/> frames, and its
    /// speed glides to <paramref name="targetStep"/>.
    /// </summary>
    void Sound(ref VoiceState s, Span<float> mix, int frames, float targetL, float targetR, float targetStep)
    {
        var clip = s.Clip!;
        int channels = clip.Channels;
        float reach = frames / (float)Fade;
        float endL = s.GainL + Math.Clamp(targetL - s.GainL, -reach, reach);
        float endR = s.GainR + Math.Clamp(targetR - s.GainR, -reach, reach);
        double from = s.Position;
        float startStep = s.Step;
        int produced = Resample(ref s, clip, channels, frames, targetStep);
        if (produced > 0)
        {
            if (!s.Loop) FadeEnd(clip.Samples - from, MathF.Max(startStep, targetStep), produced, channels);
            if (s.Filtered)
            {
                if (channels == 1) s.Filter.ProcessMono(voice.AsSpan(0, produced));
                else s.Filter.ProcessStereo(voice.AsSpan(0, produced * 2));
            }
            float stepL = (endL - s.GainL) / frames, stepR = (endR - s.GainR) / frames;
            Accumulate(mix[..(produced * 2)], channels, s.GainL, s.GainR, stepL, stepR);
        }
        s.GainL = endL;
        s.GainR = endR;
    }

    static void Skip(ref VoiceState s, AudioClip clip, int frames)
    {
        double pos = s.Position + frames * (double)s.Step;
        if (pos >= clip.Samples)
        {
            if (s.Loop) pos %= clip.Samples;
            else { pos = clip.Samples; s.Playing = false; }
        }
        s.Position = pos;
    }

    /// <summary>
    /// Resamples up to <paramref name="n"/> output frames of the voice into the voice buffer and
    /// moves it on, its speed gliding from where it was to <paramref name="toStep"/> on the way (a
    /// change of pitch bends instead of jumping); a clip that doesn't loop ends the voice at its last
    /// frame. Returns the frames made.
    /// </summary>
    int Resample(ref VoiceState s, AudioClip clip, int channels, int n, float toStep)
    {
        int length = clip.Samples;
        double pos = s.Position;
        float step = s.Step, glide = (toStep - step) / n;
        long first = (long)Math.Floor(pos);
        float offset = (float)(pos - first);
        int produced = n;
        if (!s.Loop)
        {
            float end = (float)(length - first);
            if (Along(offset, step, glide, n - 1) >= end)
            {
                // the first frame at or past the clip's end
                int lo = 0, hi = n - 1;
                while (lo < hi)
                {
                    int mid = (lo + hi) / 2;
                    if (Along(offset, step, glide, mid) >= end) hi = mid; else lo = mid + 1;
                }
                produced = lo;
            }
        }
        if (produced == 0) { s.Playing = false; return 0; }

        // the frames the loop below touches, worked out with the same float arithmetic, and one spare
        int needed = (int)Along(offset, step, glide, produced - 1) + 3;
        var src = source.AsSpan(0, needed * channels);
        clip.ReadFrames(first, src);
        if (!s.Loop && first + needed > length)
        {
            // past the end there is silence, not the start of the clip
            int keep = (int)Math.Max(0, length - first);
            src[(keep * channels)..].Clear();
        }

        if (channels == 1)
        {
            for (int i = 0; i < produced; i++)
            {
                float x = Along(offset, step, glide, i);
                int j = (int)x;
                float f = x - j;
                float a = src[j];
                voice[i] = a + (src[j + 1] - a) * f;
            }
        }
        else
        {
            for (int i = 0; i < produced; i++)
            {
                float x = Along(offset, step, glide, i);
                int j = (int)x;
                float f = x - j;
                int k = j * 2;
                float al = src[k], ar = src[k + 1];
                voice[i * 2] = al + (src[k + 2] - al) * f;
                voice[i * 2 + 1] = ar + (src[k + 3] - ar) * f;
            }
        }

        pos += produced * (double)step + glide * (double)produced * (produced - 1) * 0.5;
        if (pos >= length)
        {
            if (s.Loop) pos %= length;
            else { s.Playing = false; pos = length; }
        }
        s.Position = pos;
        s.Step = toStep;
        return produced;
    }

    /// <summary>Where output frame <paramref name="i"/> reads, in clip frames from the first one read, the step growing by <paramref name="glide"/> each frame.</summary>
    static float Along(float offset, float step, float glide, int i) => offset + i * (step + glide * (i - 1) * 0.5f);

    /// <summary>A clip that ends mid-wave doesn't click: its last <see cref="Fade"/> frames fade out.</summary>
    void FadeEnd(double clipFramesLeft, float step, int produced, int channels)
    {
        double left = clipFramesLeft / step; // output frames to the clip's end from the first one made
        if (left >= produced + Fade) return;
        for (int i = Math.Max(0, (int)left - Fade); i < produced; i++)
        {
            float g = (float)Math.Clamp((left - i) / Fade, 0.0, 1.0);
            voice[i * channels] *= g;
            if (channels == 2) voice[i * 2 + 1] *= g;
        }
    }

    void Accumulate(Span<float> mix, int channels, float gl, float gr, float stepL, float stepR)
    {
        int frames = mix.Length / 2;
        if (channels == 1)
        {
            for (int i = 0; i < frames; i++)
            {
                float x = voice[i];
                mix[i * 2] += x * gl;
                mix[i * 2 + 1] += x * gr;
                gl += stepL;
                gr += stepR;
            }
        }
        else
        {
            for (int i = 0; i < frames; i++)
            {
                mix[i * 2] += voice[i * 2] * gl;
                mix[i * 2 + 1] += voice[i * 2 + 1] * gr;
                gl += stepL;
                gr += stepR;
            }
        }
    }
}
