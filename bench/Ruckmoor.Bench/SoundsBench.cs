using System.Diagnostics;
using System.Text.Json;
using Ruckmoor.Game.Content.Sounds;
using Ruckmoor.Game.Content.Sounds.Music;
using Ruckmoor.Platform;

namespace Ruckmoor.Bench;

/// <summary>
/// How long synthesizing the game's sounds takes: each effect, all effects, and each music track.
/// `sounds --write DIR` also saves every effect as a WAV file there, to listen to one by one.
/// </summary>
public static class SoundsBench
{
    public static int Run(string[] args)
    {
        Log.ToConsole = false;
        foreach (var (name, make, _) in SoundLibrary.Effects) make(name); // warm up the code
        var effects = new Dictionary<string, double>();
        var all = Stopwatch.StartNew();
        double seconds = 0;
        foreach (var (name, make, _) in SoundLibrary.Effects)
        {
            var sw = Stopwatch.StartNew();
            var clip = make(name);
            effects[name] = Math.Round(sw.Elapsed.TotalMilliseconds, 2);
            seconds += clip.Length;
        }
        all.Stop();

        var music = new Dictionary<string, object>();
        var total = Stopwatch.StartNew();
        foreach (var (name, write) in SoundLibrary.Music)
        {
            var sw = Stopwatch.StartNew();
            var track = new SectionedTrack(write());
            track.WaitUntilReady(TimeSpan.FromMinutes(1));
            music[name] = new { milliseconds = Math.Round(sw.Elapsed.TotalMilliseconds, 1), seconds = Math.Round(track.Frames / (double)Synth.Rate, 1) };
        }
        total.Stop();

        int w = Array.IndexOf(args, "--write");
        if (w >= 0 && w + 1 < args.Length) WriteAll(args[w + 1]);

        var result = new
        {
            effectsMilliseconds = Math.Round(all.Elapsed.TotalMilliseconds, 1),
            effectsSecondsOfSound = Math.Round(seconds, 1),
            effects,
            musicMilliseconds = Math.Round(total.Elapsed.TotalMilliseconds, 1),
            music,
        };
        Console.WriteLine(JsonSerializer.Serialize(result, new JsonSerializerOptions { WriteIndented = true }));
        return 0;
    }

    static void WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var (name, make, _) in SoundLibrary.Effects)
        {
            var clip = make(name);
            var mono = new float[clip.Samples * clip.Channels];
            clip.GetData(mono, 0);
            var stereo = new float[clip.Samples * 2];
            for (int i = 0; i < clip.Samples; i++)
            {
                stereo[i * 2] = mono[i * clip.Channels];
                stereo[i * 2 + 1] = mono[i * clip.Channels + clip.Channels - 1];
            }
            using var wav = Ruckmoor.Platform.Audio.WavRecorder.Open(Path.Combine(folder, name.Replace('/', '_') + ".wav"), clip.Frequency);
            wav?.Write(stereo);
        }
    }
}
