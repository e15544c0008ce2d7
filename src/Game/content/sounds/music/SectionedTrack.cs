using Ruckmoor.Platform;
using Ruckmoor.Platform.Audio;

namespace Ruckmoor.Game.Content.Sounds.Music;

/// <summary>
/// Streams a song from its sections: each distinct section is rendered once (with the tail its
/// notes ring into the next one) and kept as 16-bit stereo; playing walks the song's order, adding
/// each section's tail over the start of the next. A song of repeating sections so costs only its
/// distinct bars in time and memory, and only while it is held: the first hold renders the
/// sections on a background thread (in the order they are first heard), the last release lets
/// them go. A section not rendered (yet) plays as silence.
/// </summary>
internal sealed class SectionedTrack : IStreamingClip
{
    const float Scale = 1f / 32767f;

    readonly Song song;
    readonly short[]?[] rendered;
    readonly int[] sectionFrames;
    readonly int[] order;
    readonly int[] slotStart;
    readonly int tailFrames;
    readonly bool loops;
    readonly object gate = new();
    Task? rendering;
    int holds;
    /// <summary>Moves on whenever the sections are let go, so a render still running for an older hold keeps nothing.</summary>
    int generation;

    public SectionedTrack(Song song)
    {
        this.song = song;
        Name = song.Name;
        loops = song.Loops;
        order = song.Order;
        rendered = new short[song.Sections.Length][];
        sectionFrames = new int[song.Sections.Length];
        for (int s = 0; s < sectionFrames.Length; s++)
            sectionFrames[s] = Score.FramesFor(song.Bpm, song.Sections[s].Bars * 4);
        tailFrames = (int)(Score.TailSeconds * Synth.Rate);
        slotStart = new int[order.Length + 1];
        for (int i = 0; i < order.Length; i++) slotStart[i + 1] = slotStart[i] + sectionFrames[order[i]];
        if (!loops) slotStart[order.Length] += tailFrames / 2; // let the last notes of a piece ring out
        Frames = slotStart[order.Length];
    }

    public string Name { get; }
    public int Frames { get; }

    /// <summary>True when every section is rendered.</summary>
    public bool IsReady
    {
        get
        {
            for (int s = 0; s < rendered.Length; s++) if (Volatile.Read(ref rendered[s]) == null) return false;
            return true;
        }
    }

    /// <summary>Bytes of rendered sound held now.</summary>
    public long BytesHeld
    {
        get
        {
            long n = 0;
            for (int s = 0; s < rendered.Length; s++) n += (Volatile.Read(ref rendered[s])?.LongLength ?? 0) * sizeof(short);
            return n;
        }
    }

    public void Hold()
    {
        lock (gate)
        {
            holds++;
            if (rendering != null) return;
            int g = generation;
            rendering = Task.Run(() => Render(g));
        }
    }

    public void Release()
    {
        lock (gate)
        {
            if (holds == 0) return;
            if (--holds > 0) return;
            generation++;
            rendering = null;
            for (int s = 0; s < rendered.Length; s++) Volatile.Write(ref rendered[s], null);
        }
    }

    /// <summary>Holds the track (for good) and waits for its sections (tools, tests and the sound check).</summary>
    public bool WaitUntilReady(TimeSpan timeout)
    {
        Task running;
        lock (gate)
        {
            Hold();
            running = rendering!;
        }
        return running.Wait(timeout) && IsReady;
    }

    void Render(int g)
    {
        var done = new bool[song.Sections.Length];
        foreach (int s in order)
        {
            if (done[s]) continue;
            done[s] = true;
            lock (gate) if (generation != g) return;
            try
            {
                var score = new Score(song.Bpm, song.Sections[s].Bars * 4, (uint)(s * 7919 + song.Name.Length));
                song.Sections[s].Write(score);
                var shorts = ToShorts(score.Stereo);
                lock (gate) if (generation == g) Volatile.Write(ref rendered[s], shorts);
            }
            catch (Exception e) { Log.Error($"Music '{song.Name}': section {s} couldn't be made: {e.Message}"); }
        }
    }

    static short[] ToShorts(float[] stereo)
    {
        // music is mixed hot and may peak over full scale: bring the whole section under it
        float peak = 0f;
        foreach (var v in stereo) peak = MathF.Max(peak, MathF.Abs(v));
        float g = peak > 0.89f ? 0.89f / peak : 1f;
        var s = new short[stereo.Length];
        for (int i = 0; i < stereo.Length; i++) s[i] = (short)MathF.Round(Math.Clamp(stereo[i] * g, -1f, 1f) * 32767f);
        return s;
    }

    public void Read(long startFrame, Span<float> destination)
    {
        int frames = destination.Length / 2;
        long p = Frames == 0 ? 0 : startFrame % Frames;
        int slot = SlotOf((int)p);
        for (int i = 0; i < frames; i++)
        {
            while (p >= slotStart[slot + 1])
            {
                slot++;
                if (slot == order.Length) { slot = 0; p = 0; }
            }
            int offset = (int)(p - slotStart[slot]);
            float l = 0f, r = 0f;
            var body = Volatile.Read(ref rendered[order[slot]]);
            if (body != null && offset < sectionFrames[order[slot]] + tailFrames)
            {
                l = body[offset * 2];
                r = body[offset * 2 + 1];
            }
            int previous = slot > 0 ? slot - 1 : loops ? order.Length - 1 : -1;
            if (previous >= 0 && offset < tailFrames)
            {
                var before = Volatile.Read(ref rendered[order[previous]]);
                if (before != null)
                {
                    int k = (sectionFrames[order[previous]] + offset) * 2;
                    l += before[k];
                    r += before[k + 1];
                }
            }
            destination[i * 2] = Math.Clamp(l * Scale, -1f, 1f);
            destination[i * 2 + 1] = Math.Clamp(r * Scale, -1f, 1f);
            p++;
        }
    }

    int SlotOf(int frame)
    {
        int lo = 0, hi = order.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (slotStart[mid] <= frame) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    public AudioClip ToClip() => AudioClip.CreateStreamed(Name, Frames, 2, Synth.Rate, this);
}
