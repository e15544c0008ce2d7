namespace Ruckmoor.Platform.Audio;

/// <summary>
/// Listens to the mixed sound for a display: keeps the most recent frames (left and right
/// averaged) and the peak of the last block the mixer handed over, and passes everything on to
/// the sink that listened before it (a recording keeps recording). Fed on the mixing thread,
/// read on the game thread; reading allocates nothing.
/// </summary>
public sealed class OutputMeter : IAudioSink
{
    readonly object gate = new();
    readonly float[] recent;
    int head;
    float peak;
    Mixer? mixer;

    public OutputMeter(int frames = 2048) { recent = new float[Math.Max(16, frames)]; }

    /// <summary>How many frames <see cref="CopyRecent"/> can give.</summary>
    public int Capacity => recent.Length;
    /// <summary>The sink that listened before this meter; it hears everything too.</summary>
    public IAudioSink? Next { get; private set; }

    /// <summary>The largest level (0 to 1 and above) in the last block mixed.</summary>
    public float Peak { get { lock (gate) return peak; } }

    /// <summary>Starts listening to a mixer's output, in front of whatever listens already.</summary>
    public void Attach(Mixer to)
    {
        Detach();
        mixer = to;
        Next = to.Tap;
        to.Tap = this;
    }

    /// <summary>Stops listening and gives the mixer's output back to the sink before it.</summary>
    public void Detach()
    {
        if (mixer != null && ReferenceEquals(mixer.Tap, this)) mixer.Tap = Next;
        mixer = null;
        Next = null;
    }

    public void Write(ReadOnlySpan<float> stereo)
    {
        lock (gate)
        {
            float top = 0f;
            for (int i = 0; i + 1 < stereo.Length; i += 2)
            {
                float s = (stereo[i] + stereo[i + 1]) * 0.5f;
                if (!float.IsFinite(s)) s = 0f;
                recent[head] = s;
                head = (head + 1) % recent.Length;
                float a = MathF.Max(MathF.Abs(stereo[i]), MathF.Abs(stereo[i + 1]));
                if (a > top && float.IsFinite(a)) top = a;
            }
            peak = top;
        }
        Next?.Write(stereo);
    }

    /// <summary>The latest frames, oldest first, into <paramref name="into"/> (up to <see cref="Capacity"/>).</summary>
    public void CopyRecent(Span<float> into)
    {
        int n = Math.Min(into.Length, recent.Length);
        lock (gate)
        {
            int start = (head - n + recent.Length) % recent.Length;
            for (int i = 0; i < n; i++) into[i] = recent[(start + i) % recent.Length];
        }
    }
}
