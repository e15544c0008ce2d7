namespace Ruckmoor.Platform.Audio;

/// <summary>
/// Renders every voice into interleaved stereo float at 44.1 kHz: linear-interpolated resampling
/// for pitch, per-voice gains (volume, distance and panning worked out by the game thread), an
/// optional per-voice high-pass and a soft limiter on the sum.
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
    /// <summary>Frames mixed per pass; the voice scratch buffers are sized for it.</summary>
    const int Chunk = 512;
    /// <summary>Frames per snapshot of the voice parameters.</summary>
    const int Slice = 4096;
    const float MaxStep = 8f;

    readonly object gate = new();
    readonly VoiceParams[] published;
    readonly VoiceReport[] reported;
    readonly VoiceParams[] snapshot;
    readonly VoiceState[] states;
    readonly float[] bus = new float[Slice * 2];
    readonly float[] source = new float[((int)MaxStep * Chunk + 8) * 2];
    readonly float[] voice = new float[Chunk * 2];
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
        int done = 0;
        while (done < frames)
        {
            int n = Math.Min(Slice, frames - done);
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
        float targetL = p.GainL, targetR = p.GainR;
        if (p.PlayId == 0)
        {
            if (!s.Playing || silent) { s.Playing = false; s.PlayId = 0; return; }
            // stopped by the game: fade out over this slice instead of clicking off
            targetL = targetR = 0f;
        }
        else if (p.PlayId != s.PlayId)
        {
            s.PlayId = p.PlayId;
            s.Clip = p.Clip;
            s.Playing = p.Clip != null && p.Clip.Samples > 0;
            s.Position = p.Clip == null || p.Clip.Samples == 0 ? 0 : Math.Clamp(p.StartFrame, 0, p.Clip.Samples - 1);
            s.GainL = p.Paused ? 0f : targetL;
            s.GainR = p.Paused ? 0f : targetR;
            s.Starting = true;
            s.Filter.Reset();
        }
        if (!s.Playing || s.Clip == null) return;
        if (p.PlayId != 0)
        {
            s.Loop = p.Loop;
            s.Step = Math.Clamp(p.Step, 0f, MaxStep);
            s.Filtered = p.HighPassCutoff > 0f;
            if (s.Filtered) s.Filter.Configure(p.HighPassCutoff, p.HighPassQ, SampleRate);
            if (p.Paused || s.Step <= 0f)
            {
                // held: silent and in place; it fades back in when it resumes
                s.GainL = s.GainR = 0f;
                return;
            }
        }

        var clip = s.Clip;
        if (silent) { Skip(ref s, clip, frames); s.GainL = targetL; s.GainR = targetR; return; }
        int channels = clip.Channels;
        float stepL = (targetL - s.GainL) / frames, stepR = (targetR - s.GainR) / frames;
        int done = 0;
        while (done < frames && s.Playing)
        {
            int n = Math.Min(Chunk, frames - done);
            int produced = Resample(ref s, clip, channels, n);
            if (s.Starting) { FadeIn(produced, channels); s.Starting = false; }
            if (s.Filtered)
            {
                if (channels == 1) s.Filter.ProcessMono(voice.AsSpan(0, produced));
                else s.Filter.ProcessStereo(voice.AsSpan(0, produced * 2));
            }
            Accumulate(mix.Slice(done * 2, produced * 2), channels, ref s.GainL, ref s.GainR, stepL, stepR);
            done += n;
        }
        s.GainL = targetL;
        s.GainR = targetR;
        if (p.PlayId == 0) { s.Playing = false; s.PlayId = 0; }
    }

    static void Skip(ref VoiceState s, AudioClip clip, int frames)
    {
        s.Starting = false;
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
    /// moves it on; a clip that doesn't loop ends the voice at its last frame. Returns the frames made.
    /// </summary>
    int Resample(ref VoiceState s, AudioClip clip, int channels, int n)
    {
        int length = clip.Samples;
        double pos = s.Position;
        float step = s.Step;
        int produced = n;
        if (!s.Loop)
        {
            double left = (length - pos) / step;
            if (left < n) produced = Math.Max(0, (int)Math.Ceiling(left));
        }
        if (produced == 0) { s.Playing = false; return 0; }

        long first = (long)Math.Floor(pos);
        float offset = (float)(pos - first);
        // the frames the loop below touches, worked out with the same float arithmetic, and one spare
        int needed = (int)(offset + (produced - 1) * step) + 3;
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
                float x = offset + i * step;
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
                float x = offset + i * step;
                int j = (int)x;
                float f = x - j;
                int k = j * 2;
                float al = src[k], ar = src[k + 1];
                voice[i * 2] = al + (src[k + 2] - al) * f;
                voice[i * 2 + 1] = ar + (src[k + 3] - ar) * f;
            }
        }

        pos += produced * (double)step;
        if (pos >= length)
        {
            if (s.Loop) pos %= length;
            else { s.Playing = false; pos = length; }
        }
        s.Position = pos;
        return produced;
    }

    /// <summary>Frames over which a starting voice fades in (about 1.5 ms).</summary>
    const int StartFade = 64;

    void FadeIn(int frames, int channels)
    {
        int n = Math.Min(frames, StartFade);
        for (int i = 0; i < n; i++)
        {
            float g = i / (float)StartFade;
            voice[i * channels] *= g;
            if (channels == 2) voice[i * 2 + 1] *= g;
        }
    }

    void Accumulate(Span<float> mix, int channels, ref float gainL, ref float gainR, float stepL, float stepR)
    {
        float gl = gainL, gr = gainR;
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
        gainL = gl;
        gainR = gr;
    }
}
