namespace Ruckmoor.Platform.Audio;

/// <summary>
/// Sound made on demand: a long clip (music) that produces its frames when the mixer asks instead
/// of holding them all in memory. <see cref="Read"/> runs on the audio thread: it must not allocate,
/// block or touch game objects, and must give the same frames for the same position every time.
/// A clip that makes its frames ahead (and keeps them) does so only while someone holds it:
/// <see cref="Hold"/> and <see cref="Release"/> come in pairs, on the game thread.
/// </summary>
public interface IStreamingClip
{
    /// <summary>
    /// Fills <paramref name="destination"/> (interleaved, destination.Length / channels frames) with
    /// the frames from <paramref name="startFrame"/> on; frames past the clip's end wrap to its start.
    /// </summary>
    void Read(long startFrame, Span<float> destination);

    /// <summary>Someone is about to play the clip: get its frames ready and keep them.</summary>
    void Hold() { }

    /// <summary>One holder less; with none left the clip may let its frames go (it then reads as silence).</summary>
    void Release() { }

    /// <summary>Whether the clip's frames are ready to be read.</summary>
    bool IsReady => true;
}

/// <summary>
/// A piece of sound: interleaved float samples in [-1, 1] with a sample rate and 1 or 2 channels,
/// held in memory or produced by an <see cref="IStreamingClip"/>. Clips are made by code.
/// </summary>
public sealed class AudioClip
{
    public const int MaxFrequency = 192_000;

    readonly float[]? data;
    readonly IStreamingClip? stream;

    AudioClip(string name, int samples, int channels, int frequency, float[]? data, IStreamingClip? stream)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
        this.data = data;
        this.stream = stream;
    }

    public string Name { get; set; }
    /// <summary>Length in sample frames (one frame holds a sample of every channel).</summary>
    public int Samples { get; }
    public int Channels { get; }
    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }
    /// <summary>Length in seconds.</summary>
    public float Length => Samples / (float)Frequency;
    public bool IsStreamed => stream != null;
    /// <summary>Whether the clip's frames are there to be played (a streamed clip may still be making them).</summary>
    public bool IsReady => stream == null || stream.IsReady;
    /// <summary>What produces a streamed clip's frames; null for a clip in memory.</summary>
    public IStreamingClip? Stream => stream;

    /// <summary>A silent clip of the given size, to be filled with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        Sanitize(name, ref lengthSamples, ref channels, ref frequency);
        return new AudioClip(name, lengthSamples, channels, frequency, new float[(long)lengthSamples * channels], null);
    }

    /// <summary>A clip that owns <paramref name="interleaved"/> (not copied); bad samples become silence.</summary>
    public static AudioClip Create(string name, float[] interleaved, int channels, int frequency)
    {
        int frames = interleaved.Length / Math.Max(1, channels);
        Sanitize(name, ref frames, ref channels, ref frequency);
        if (interleaved.Length != frames * channels) Array.Resize(ref interleaved, frames * channels);
        CleanSamples(interleaved);
        return new AudioClip(name, frames, channels, frequency, interleaved, null);
    }

    /// <summary>A clip whose frames come from <paramref name="source"/> as they are played.</summary>
    public static AudioClip CreateStreamed(string name, int lengthSamples, int channels, int frequency, IStreamingClip source)
    {
        Sanitize(name, ref lengthSamples, ref channels, ref frequency);
        return new AudioClip(name, lengthSamples, channels, frequency, null, source);
    }

    static void Sanitize(string name, ref int frames, ref int channels, ref int frequency)
    {
        if (channels is not (1 or 2)) { Log.Error($"Sound '{name}': {channels} channels isn't supported; using 1."); channels = 1; }
        if (frequency <= 0 || frequency > MaxFrequency) { Log.Error($"Sound '{name}': sample rate {frequency} is out of range; using 44100."); frequency = 44100; }
        if (frames < 0) { Log.Error($"Sound '{name}': negative length; using 0."); frames = 0; }
    }

    static void CleanSamples(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            if (!float.IsFinite(s)) samples[i] = 0f;
            else if (s > 1f) samples[i] = 1f;
            else if (s < -1f) samples[i] = -1f;
        }
    }

    /// <summary>Keeps a streamed clip's frames ready until the matching <see cref="Release"/> (nothing for a clip in memory).</summary>
    public void Hold() => stream?.Hold();

    /// <summary>Ends one <see cref="Hold"/>; a streamed clip no one holds may let its frames go.</summary>
    public void Release() => stream?.Release();

    /// <summary>Writes samples (interleaved) from frame <paramref name="offsetSamples"/> on. False for a streamed clip or a bad range.</summary>
    public bool SetData(ReadOnlySpan<float> samples, int offsetSamples)
    {
        if (data == null) { Log.Error($"Sound '{Name}' is streamed; its samples can't be set."); return false; }
        long start = (long)offsetSamples * Channels;
        if (offsetSamples < 0 || start + samples.Length > data.Length) { Log.Error($"Sound '{Name}': samples out of range."); return false; }
        var target = data.AsSpan((int)start, samples.Length);
        samples.CopyTo(target);
        CleanSamples(target);
        return true;
    }

    /// <summary>Reads samples (interleaved) from frame <paramref name="offsetSamples"/> on, wrapping at the end.</summary>
    public bool GetData(Span<float> destination, int offsetSamples)
    {
        if (offsetSamples < 0) return false;
        ReadFrames(offsetSamples, destination);
        return true;
    }

    /// <summary>Frames from <paramref name="startFrame"/> on, wrapping at the end; silence for an empty clip.</summary>
    internal void ReadFrames(long startFrame, Span<float> destination)
    {
        if (Samples == 0) { destination.Clear(); return; }
        if (stream != null)
        {
            try { stream.Read(startFrame % Samples, destination); }
            catch (Exception) { destination.Clear(); } // never let a generator take the sound down
            return;
        }
        int ch = Channels;
        long frame = startFrame % Samples;
        if (frame < 0) frame += Samples;
        int written = 0;
        while (written < destination.Length)
        {
            int available = (int)((Samples - frame) * ch);
            int n = Math.Min(available, destination.Length - written);
            data.AsSpan((int)(frame * ch), n).CopyTo(destination.Slice(written, n));
            written += n;
            frame = 0;
        }
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";
}
