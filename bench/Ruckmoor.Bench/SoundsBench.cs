using System.Diagnostics;
using System.Text.Json;
using Ruckmoor.Game.Content.Sounds;
using Ruckmoor.Game.Content.Sounds.Music;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Audio;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Bench;

/// <summary>
/// How long synthesizing the game's sounds takes: each effect, all effects, and each music track;
/// and what the music keeps in memory: every track rendered at once, against the music player's
/// peak over three minutes of play (rendered bytes held, and the managed heap after a collection).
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

        var memory = MusicMemory();

        int w = Array.IndexOf(args, "--write");
        if (w >= 0 && w + 1 < args.Length) WriteAll(args[w + 1]);

        var result = new
        {
            effectsMilliseconds = Math.Round(all.Elapsed.TotalMilliseconds, 1),
            effectsSecondsOfSound = Math.Round(seconds, 1),
            effects,
            musicMilliseconds = Math.Round(total.Elapsed.TotalMilliseconds, 1),
            music,
            musicMemory = memory,
        };
        Console.WriteLine(JsonSerializer.Serialize(result, new JsonSerializerOptions { WriteIndented = true }));
        return 0;
    }

    static object MusicMemory()
    {
        const double MB = 1024 * 1024;
        using var engine = new Engine();
        engine.Scenes.CreateEmpty("Bench");
        SoundLibrary.Register();
        var tracks = new List<SectionedTrack>();
        foreach (var (name, _) in SoundLibrary.Music) tracks.Add((SectionedTrack)Resources.Load<AudioClip>(name)!.Stream!);
        long Held() { long n = 0; foreach (var t in tracks) n += t.BytesHeld; return n; }

        // all at once, as the music was kept before
        long baseline = GC.GetTotalMemory(true);
        foreach (var t in tracks) t.WaitUntilReady(TimeSpan.FromMinutes(1));
        long allHeld = Held();
        long allHeap = GC.GetTotalMemory(true) - baseline;
        foreach (var t in tracks) t.Release();

        // the music player: an intro, then tracks, for three minutes of game time
        baseline = GC.GetTotalMemory(true);
        ShellStart.StartMusic();
        long peakHeld = 0, peakHeap = 0;
        var played = new List<string>();
        for (int frame = 0; frame < 180 * 60; frame++)
        {
            engine.RunFrame(1f / 60f);
            peakHeld = Math.Max(peakHeld, Held());
            var now = BackgroundMusic.I?.Playing?.Name;
            if (now != null && (played.Count == 0 || played[^1] != now)) played.Add(now);
            if (frame % 300 == 0) peakHeap = Math.Max(peakHeap, GC.GetTotalMemory(true) - baseline);
            // wait for a render the player waits for, so the game clock doesn't run off without it
            if (BackgroundMusic.I?.UpNext is { IsReady: false }) Thread.Sleep(5);
        }
        return new
        {
            allTracksRenderedMB = Math.Round(allHeld / MB, 2),
            allTracksManagedHeapMB = Math.Round(allHeap / MB, 2),
            playerPeakRenderedMB = Math.Round(peakHeld / MB, 2),
            playerPeakManagedHeapMB = Math.Round(peakHeap / MB, 2),
            played,
        };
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
