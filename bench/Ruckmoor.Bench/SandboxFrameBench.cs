/*
 * Boots the sandbox scene in a real window and times each of 600 frames on its own, after 120
 * untimed ones. The game clock advances 1/60 s per frame however long the frame really took, so a
 * slow machine plays through the same span of game time. Figures that need the live engine are
 * read before it is disposed; sorting and printing follow once the window is closed. A window or
 * scene that fails to start gives exit code 1.
 */
using System.Diagnostics;
using System.Text.Json;
using Ruckmoor.Game;
using Ruckmoor.Game.Content.Scenes;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Backends.Raylib;
using Ruckmoor.Platform.Hosting;

namespace Ruckmoor.Bench;

/// <summary>
/// Whole-frame time of the sandbox in a 1280×720 window (run it under Xvfb for software GL):
/// p50 and p99 over 600 frames after a warm-up, with no frame-rate cap.
/// Arguments: "quality NAME" draws at that graphics quality (default High: 4x multisampling, a
/// 2048² shadow map; Low has neither).
/// </summary>
public static class SandboxFrameBench
{
    public static int Run(string[] args)
    {
        const int warmUp = 120, frames = 600;
        int at = Array.IndexOf(args, "quality");
        // Without the argument, or with "quality" as the last word and no name after it, this
        // falls back to High.
        string quality = at >= 0 && at + 1 < args.Length ? args[at + 1] : "High";
        int samples = 0;
        Log.ToConsole = false;
        if (!GameWindow.Open(1280, 720, "Ruckmoor 2 bench", resizable: false, targetFrameRate: 0))
        {
            Console.WriteLine(JsonSerializer.Serialize(new { error = "no window (is DISPLAY set? run under xvfb-run)" }));
            return 1;
        }
        var times = new double[frames];
        long allocated = 0;
        using (var engine = new Engine(new RaylibRenderer()))
        {
            GameWindow.SyncScreen(engine);
            if (!FrameLoop.Boot(engine, new RuckmoorGame(), new HostOptions { Scene = SandboxScene.Name })) return 1;
            engine.Quality.SetLevel(quality);
            for (int i = 0; i < warmUp; i++) engine.RunFrame(1f / 60f);
            // Set once more, so the timed frames start at the requested level even if something
            // during the warm-up changed it.
            engine.Quality.SetLevel(quality);
            long allocBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                long start = Stopwatch.GetTimestamp();
                engine.RunFrame(1f / 60f);
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
            samples = ((RaylibRenderer)engine.Renderer).SceneSamples;
            // The report names the level the engine ended on, not the one asked for.
            quality = engine.Quality.Current.name;
        }
        GameWindow.Close();
        // The percentiles are positions in ascending order: 600 / 2 = 300 for p50 and 600 × 0.99 =
        // 594 for p99, which leaves five slower frames above it.
        Array.Sort(times);
        double sum = 0;
        foreach (var t in times) sum += t;
        var result = new
        {
            bench = "sandbox-frame",
            width = 1280,
            height = 720,
            quality,
            msaa = samples,
            frames,
            p50Ms = times[frames / 2],
            p99Ms = times[(int)(frames * 0.99)],
            meanMs = sum / frames,
            bytesAllocatedPerFrame = (double)allocated / frames,
            note = "software GL when run under Xvfb",
        };
        Console.WriteLine(JsonSerializer.Serialize(result));
        return 0;
    }
}
