using System.Diagnostics;
using System.Text.Json;
using Ruckmoor.Game.Content.Sounds;
using Ruckmoor.Game.Content.Sounds.Music;
using Ruckmoor.Platform;

namespace Ruckmoor.Bench;

/// <summary>How long synthesizing the game's sounds takes: each effect, all effects, and each music track.</summary>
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
}
