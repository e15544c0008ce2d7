using System.Diagnostics;
using System.Text.Json;
using Ruckmoor.Game;
using Ruckmoor.Game.Content.Arenas;
using Ruckmoor.Game.Content.Scenes;
using Ruckmoor.Game.Match;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Backends.Raylib;
using Ruckmoor.Platform.Hosting;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Bench;

/// <summary>
/// What an arena with a full match in it costs to draw: every demolition arena with twelve
/// catalogue cars on its spawn points, seen from the ground among the cars and from above,
/// against the sandbox, in a 1280×720 window (under Xvfb: software GL). The sandbox and the
/// arena run side by side as two engines, a frame of one then a frame of the other (which goes
/// first alternates), so both see the same load on a busy machine; whole frames are timed
/// (update, drawing and the buffer swap). The figure is the arena's p50 over the sandbox's p50
/// from the same frames, with the median of each frame's ratio to the sandbox frame beside it. Arguments: "frames N" (default 240 per view), "quality NAME" (default
/// High), "arena K" (that arena only), "nocars" (the arenas empty), "shots DIR" (a picture of
/// each view).
/// With "match": each arena's demolition scene with a match of twelve cars (the player's and
/// eleven computer drivers at the middle difficulty) against the same scene in free drive, the
/// player's car alone in the arena, under the same chase camera; the two engines run side by side
/// as above and the figure is the match's frame time over the arena's, p50 and p99.
/// </summary>
public static class ArenaBench
{
    const int WarmUp = 90;

    public static int Run(string[] args)
    {
        string quality = BenchFigures.Value(args, "quality") ?? "High";
        int frames = int.TryParse(BenchFigures.Value(args, "frames"), out int f) ? Math.Clamp(f, 20, 5000) : 240;
        int only = int.TryParse(BenchFigures.Value(args, "arena"), out int a) ? a : -1;
        bool cars = Array.IndexOf(args, "nocars") < 0;
        string? shots = BenchFigures.Value(args, "shots");
        bool match = Array.IndexOf(args, "match") >= 0;
        Log.ToConsole = false;
        if (!GameWindow.Open(1280, 720, "Ruckmoor 2 bench", resizable: false, targetFrameRate: 0))
        {
            Console.WriteLine(JsonSerializer.Serialize(new { error = "no window (is DISPLAY set? run under xvfb-run)" }));
            return 1;
        }
        if (shots != null) Directory.CreateDirectory(shots);
        var results = new List<object>();
        if (match)
        {
            for (int k = 0; k < DemolitionArenas.Count; k++)
                if (only < 0 || only == k) results.Add(MeasureMatch(k, quality, frames, shots));
            GameWindow.Close();
            Console.WriteLine(JsonSerializer.Serialize(new
            {
                bench = "arena match",
                width = 1280,
                height = 720,
                quality,
                frames,
                cars = TracksDemolitionScene.MatchCars,
                gl = "software (Mesa) under Xvfb on a shared, loaded machine: absolute times are noisy, the ratios are the figure",
                arenas = results,
            }));
            return 0;
        }
        using (var sandbox = Boot(SandboxScene.Name))
        {
            if (sandbox == null) return 1;
            sandbox.Quality.SetLevel(quality);
            for (int k = 0; k < DemolitionArenas.Count; k++)
            {
                if (only >= 0 && only != k) continue;
                foreach (var view in new[] { ArenaLook.View.Ground, ArenaLook.View.Above })
                    results.Add(Measure(sandbox, k, view, cars, quality, frames, shots));
            }
        }
        GameWindow.Close();
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            bench = "arena",
            width = 1280,
            height = 720,
            quality,
            frames,
            cars = cars ? ArenaLookScene.CarCount : 0,
            gl = "software (Mesa) under Xvfb on a shared, loaded machine: absolute times are noisy, the ratios are the figure",
            arenas = results,
        }));
        return 0;
    }

    static Engine? Boot(string scene, HostOptions? options = null)
    {
        var engine = new Engine(new RaylibRenderer());
        GameWindow.SyncScreen(engine);
        if (FrameLoop.Boot(engine, new RuckmoorGame(), options ?? new HostOptions { Scene = scene, Seed = 1 })) return engine;
        engine.Dispose();
        return null;
    }

    /// <summary>The demolition scene on arena <paramref name="k"/>: a full match, or the player's car alone in free drive.</summary>
    static Engine? BootDemolition(int k, bool match)
    {
        var options = new HostOptions { Scene = TracksDemolitionScene.Name, Seed = 1 };
        string K = k.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var option in MatchOptions.All)
        {
            if (option.Name == "--track") options.GameValues.Add((option, K));
            if (match && option.Name == "--difficulty") options.GameValues.Add((option, "1"));
            if (match && option.Name == "--opponents") options.GameValues.Add((option, (TracksDemolitionScene.MatchCars - 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        return Boot(options.Scene, options);
    }

    static object MeasureMatch(int k, string quality, int frames, string? shots)
    {
        string name = DemolitionArenas.Name(k);
        using var alone = BootDemolition(k, match: false);
        using var match = BootDemolition(k, match: true);
        if (alone == null || match == null) return new { arena = name, error = "the scene didn't load" };
        alone.Quality.SetLevel(quality);
        match.Quality.SetLevel(quality);
        for (int i = 0; i < WarmUp; i++)
        {
            match.RunFrame(1f / 60f);
            alone.RunFrame(1f / 60f);
        }
        if (shots != null)
        {
            string matchShot = Path.Combine(shots, $"match{k}.png"), aloneShot = Path.Combine(shots, $"alone{k}.png");
            match.AtEndOfFrame(() => match.Renderer.CaptureFrame()?.SavePng(matchShot));
            match.RunFrame(1f / 60f);
            alone.AtEndOfFrame(() => alone.Renderer.CaptureFrame()?.SavePng(aloneShot));
            alone.RunFrame(1f / 60f);
        }
        var ours = new double[frames];
        var plain = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            if ((i & 1) == 0) { ours[i] = Time(match); plain[i] = Time(alone); }
            else { plain[i] = Time(alone); ours[i] = Time(match); }
        }
        var pairs = new double[frames];
        for (int i = 0; i < frames; i++) pairs[i] = ours[i] / Math.Max(plain[i], 1e-6);
        double p50 = BenchFigures.Percentile(ours, 0.5), p99 = BenchFigures.Percentile(ours, 0.99);
        double aloneP50 = BenchFigures.Percentile(plain, 0.5), aloneP99 = BenchFigures.Percentile(plain, 0.99);
        return new
        {
            arena = name,
            matchP50Ms = p50,
            matchP99Ms = p99,
            aloneP50Ms = aloneP50,
            aloneP99Ms = aloneP99,
            ratioP50 = Math.Round(p50 / aloneP50, 3),
            ratioP99 = Math.Round(p99 / aloneP99, 3),
            pairRatioP50 = BenchFigures.Percentile(pairs, 0.5),
        };
    }

    static object Measure(Engine sandbox, int k, ArenaLook.View view, bool cars, string quality, int frames, string? shots)
    {
        string name = DemolitionArenas.Name(k), seen = view.ToString().ToLowerInvariant();
        using var arena = Boot(ArenaLookScene.Name);
        if (arena == null) return new { arena = name, view = seen, error = "the scene didn't load" };
        var look = SceneObject.FindFirstOfType<ArenaLook>()!;
        look.startArena = k;
        look.view = view;
        if (!cars) foreach (var c in look.cars) c.SceneObject.SetActive(false);
        arena.Quality.SetLevel(quality);
        for (int i = 0; i < WarmUp; i++)
        {
            arena.RunFrame(1f / 60f);
            sandbox.RunFrame(1f / 60f);
        }
        if (shots != null)
        {
            string path = Path.Combine(shots, $"arena{k}-{seen}.png");
            arena.AtEndOfFrame(() => arena.Renderer.CaptureFrame()?.SavePng(path));
            arena.RunFrame(1f / 60f);
        }
        var ours = new double[frames];
        var plain = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            if ((i & 1) == 0) { ours[i] = Time(arena); plain[i] = Time(sandbox); }
            else { plain[i] = Time(sandbox); ours[i] = Time(arena); }
        }
        double p50 = BenchFigures.Percentile(ours, 0.5), sandboxP50 = BenchFigures.Percentile(plain, 0.5);
        // each frame against the sandbox frame beside it: steadier when the machine's load swings
        var pairs = new double[frames];
        for (int i = 0; i < frames; i++) pairs[i] = ours[i] / Math.Max(plain[i], 1e-6);
        return new
        {
            arena = name,
            view = seen,
            p50Ms = p50,
            p99Ms = BenchFigures.Percentile(ours, 0.99),
            sandboxP50Ms = sandboxP50,
            ratioP50 = Math.Round(p50 / sandboxP50, 3),
            pairRatioP50 = BenchFigures.Percentile(pairs, 0.5),
        };
    }

    static double Time(Engine engine)
    {
        long start = Stopwatch.GetTimestamp();
        engine.RunFrame(1f / 60f);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
