using Ruckmoor.Platform;
using Ruckmoor.Platform.Audio;

namespace Ruckmoor.Game.Content.Sounds.Music;

/// <summary>
/// Streams a song from its sections: each distinct section is rendered once (with the tail its
/// notes ring into the next one) on a background thread and kept as 16-bit stereo; playing walks
/// the song's order, adding each section's tail over the start of the next. A song of repeating
/// sections so costs only its distinct bars in time and memory. Until a section is rendered it
/// plays as silence.
/// </summary>
internal sealed class SectionedTrack : IStreamingClip
{
    const float Scale = 1f / 32767f;

    readonly short[]?[] rendered;
    readonly int[] sectionFrames;
    readonly int[] order;
    readonly int[] slotStart;
    readonly int tailFrames;
    readonly bool loops;
    readonly Task rendering;

    public SectionedTrack(Song song)
    {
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
        rendering = Task.Run(() => Render(song));
    }

    public string Name { get; }
    public int Frames { get; }
    public bool IsReady => rendering.IsCompleted;

    /// <summary>Waits for the sections to be rendered (tools and tests; the game just plays).</summary>
    public bool WaitUntilReady(TimeSpan timeout) => rendering.Wait(timeout);

    void Render(Song song)
    {
        Parallel.For(0, song.Sections.Length, s =>
        {
            try
            {
                var score = new Score(song.Bpm, song.Sections[s].Bars * 4, (uint)(s * 7919 + song.Name.Length));
                song.Sections[s].Write(score);
                Volatile.Write(ref rendered[s], ToShorts(score.Stereo));
            }
            catch (Exception e) { Log.Error($"Music '{song.Name}': section {s} couldn't be made: {e.Message}"); }
        });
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
