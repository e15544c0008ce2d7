using System.Numerics;
using Ruckmoor.Platform.Audio;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Audio;

/// <summary>A test engine whose mix is captured in memory, with clip makers and measurements.</summary>
public sealed class AudioRig : IDisposable
{
    sealed class Capture : IAudioSink
    {
        public readonly List<float> Samples = new();
        public void Write(ReadOnlySpan<float> stereo) { foreach (var s in stereo) Samples.Add(s); }
    }

    readonly TestEngine test = new();
    readonly Capture capture = new();

    public AudioRig() { test.Engine.Audio.Mixer.Tap = capture; }

    public Ruckmoor.Platform.Engine Engine => test.Engine;
    public AudioSystem Audio => test.Engine.Audio;

    public AudioSource Source(AudioClip? clip, Vector3? at = null, bool loop = true, float volume = 1f, bool play = true)
    {
        var o = new SceneObject("Source");
        if (at.HasValue) o.Transform.Position = at.Value;
        var s = o.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Clip = clip;
        s.Loop = loop;
        s.Volume = volume;
        if (at.HasValue) s.SpatialBlend = 1f;
        if (play) s.Play();
        return s;
    }

    /// <summary>
    /// Mix as a sound device would, on its own schedule: blocks of <see cref="DeviceBlock"/> frames
    /// (not a whole number of game frames), kept two blocks ahead of the sound played out so far, so
    /// the mixer sees several frames' changes at once and hears each a varying time after it was made.
    /// </summary>
    public bool LikeADevice
    {
        get => Audio.DeviceDriven;
        set => Audio.DeviceDriven = value;
    }

    public const int DeviceBlock = 1024;
    readonly float[] deviceBlock = new float[2 * DeviceBlock];
    double playedOut;
    long mixed;

    /// <summary>Runs frames for about <paramref name="seconds"/> and returns the stereo mixed during them.</summary>
    public float[] Record(float seconds, float dt = 1f / 60f)
    {
        capture.Samples.Clear();
        int frames = (int)MathF.Ceiling(seconds / dt);
        if (!LikeADevice) test.Frames(frames, dt);
        else
        {
            for (int f = 0; f < frames; f++)
            {
                test.Frames(1, dt);
                playedOut += dt * (double)Ruckmoor.Platform.Audio.Mixer.SampleRate;
                while (mixed < playedOut + 2 * DeviceBlock)
                {
                    Audio.Mixer.Render(deviceBlock);
                    mixed += DeviceBlock;
                }
            }
        }
        return capture.Samples.ToArray();
    }

    /// <summary>The largest change from one sample to the next on either channel.</summary>
    public static float LargestStep(ReadOnlySpan<float> stereo)
    {
        float largest = 0f;
        for (int i = 2; i < stereo.Length; i++) largest = MathF.Max(largest, MathF.Abs(stereo[i] - stereo[i - 2]));
        return largest;
    }

    public void Dispose() => test.Dispose();

    // Clips ------------------------------------------------------------------------------------

    public static AudioClip Tone(float hz, float seconds = 1f, float amplitude = 0.5f, int rate = 44100, int channels = 1)
    {
        int frames = (int)(seconds * rate);
        var d = new float[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++) d[i * channels + c] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / rate);
        return AudioClip.Create($"Tone{hz}", d, channels, rate);
    }

    public static AudioClip Level(float value, float seconds)
    {
        var d = new float[(int)(seconds * 44100)];
        Array.Fill(d, value);
        return AudioClip.Create("Level", d, 1, 44100);
    }

    // Measurements on one channel of interleaved stereo ----------------------------------------

    public static float[] Channel(float[] stereo, int channel, float skipSeconds = 0f)
    {
        int skip = (int)(skipSeconds * 44100);
        int n = stereo.Length / 2 - skip;
        var m = new float[Math.Max(0, n)];
        for (int i = 0; i < m.Length; i++) m[i] = stereo[(i + skip) * 2 + channel];
        return m;
    }

    public static float Rms(ReadOnlySpan<float> x)
    {
        if (x.Length == 0) return 0f;
        double sum = 0;
        foreach (var v in x) sum += v * (double)v;
        return (float)Math.Sqrt(sum / x.Length);
    }

    public static float Peak(ReadOnlySpan<float> x)
    {
        float p = 0f;
        foreach (var v in x) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    /// <summary>Frequency from the rising zero crossings between the first and the last one.</summary>
    public static float Frequency(ReadOnlySpan<float> x, int rate = 44100)
    {
        int first = -1, last = -1, count = 0;
        for (int i = 1; i < x.Length; i++)
            if (x[i - 1] < 0f && x[i] >= 0f)
            {
                if (first < 0) first = i; else count++;
                last = i;
            }
        return count == 0 ? 0f : count * rate / (float)(last - first);
    }
}
