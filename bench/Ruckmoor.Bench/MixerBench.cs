/*
 * Places looping voices in a ring, steps them until they have settled, then times two costs
 * separately on the calling thread: rendering 10 ms blocks by hand, and the audio side's per-frame
 * update. The scene must be built and playing before either loop, because both work on the voices
 * started here. Each loop is bracketed by its own stopwatch and allocation count, and the averages
 * go out as one line of JSON.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Audio;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Bench;

/// <summary>
/// Cost of mixing 64 (or N) playing voices (mono and stereo clips, varied pitch, positional, a quarter
/// with a high-pass) per 10 ms of sound, the game thread's per-frame voice update, and what each allocates.
/// </summary>
public static class MixerBench
{
    public static int Run(string[] args)
    {
        // `mixer N` measures N voices instead of 64 (0 shows the fixed cost of the limiter)
        int voices = args.Length > 0 && int.TryParse(args[0], out var v) ? Math.Clamp(v, 0, 256) : 64;
        // A hundredth of the sample rate is 10 ms: at 48000 Hz that would be 480 frames.
        const int frames = Mixer.SampleRate / 100; // 10 ms
        const int blocks = 3000;
        Log.ToConsole = false;
        using var engine = new Engine();
        engine.Scenes.CreateEmpty("Bench");
        new SceneObject("Ears").AddComponent<AudioListener>();
        var mono = Tone(1, 220f);
        var stereo = Tone(2, 330f);
        for (int i = 0; i < voices; i++)
        {
            var o = new SceneObject($"Voice {i}");
            // Sine and cosine of the index put each voice on a circle of radius 10 about the
            // origin, so directions vary while distance from the centre does not.
            o.Transform.Position = new Vector3(MathF.Sin(i) * 10f, 0f, MathF.Cos(i) * 10f);
            var s = o.AddComponent<AudioSource>();
            s.PlayOnAwake = false;
            s.Clip = i % 3 == 0 ? stereo : mono;
            s.Loop = true;
            s.SpatialBlend = 1f;
            // Seven pitches from 0.6 to 1.8 in turn; voice 9 gets 0.6 + 2 * 0.2 = 1.0.
            s.Pitch = 0.6f + (i % 7) * 0.2f;
            s.Volume = 0.1f;
            if (i % 4 == 0) o.AddComponent<AudioHighPassFilter>().CutoffFrequency = 2000f;
            s.Play();
        }
        engine.Audio.DeviceDriven = true; // mix here, by hand
        var block = new float[frames * 2];
        // Unmeasured rounds, so first-use costs such as JIT compilation stay out of the figures
        // below.
        for (int i = 0; i < 200; i++) { engine.RunFrame(1f / 60f); engine.Audio.Mixer.Render(block); }

        // Counts this thread's allocations only, which is enough because Render is called directly
        // here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < blocks; i++) engine.Audio.Mixer.Render(block);
        sw.Stop();
        long mixAlloc = GC.GetAllocatedBytesForCurrentThread() - before;

        const int updates = 3000;
        before = GC.GetAllocatedBytesForCurrentThread();
        var su = Stopwatch.StartNew();
        // Calls the audio update by itself, so the rest of an engine frame is not in this figure.
        for (int i = 0; i < updates; i++) engine.Audio.Update(1f / 60f);
        su.Stop();
        long updateAlloc = GC.GetAllocatedBytesForCurrentThread() - before;

        // 3000 blocks hold 30 s of sound, so 0.3 s of mixing would read as 100 µs per block and a
        // 0.01 share of a core.
        var result = new
        {
            voices,
            microsecondsPer10msOfSound = sw.Elapsed.TotalMicroseconds / blocks,
            cpuShareOfOneCore = sw.Elapsed.TotalSeconds / (blocks * 0.01),
            bytesAllocatedPerMixCall = (double)mixAlloc / blocks,
            microsecondsPerGameFrameUpdate = su.Elapsed.TotalMicroseconds / updates,
            bytesAllocatedPerGameFrameUpdate = (double)updateAlloc / updates,
        };
        Console.WriteLine(JsonSerializer.Serialize(result));
        return 0;
    }

    static AudioClip Tone(int channels, float hz)
    {
        int n = Mixer.SampleRate;
        var d = new float[n * channels];
        // The clip lasts one second, so a whole-number hz ends on a full cycle and loops without a
        // click. The second channel runs at twice the frequency: 330 and 660 Hz for the stereo
        // clip.
        for (int i = 0; i < n; i++)
            for (int c = 0; c < channels; c++) d[i * channels + c] = 0.5f * MathF.Sin(2f * MathF.PI * hz * (c + 1) * i / n);
        return AudioClip.Create($"Tone {hz}", d, channels, Mixer.SampleRate);
    }
}
