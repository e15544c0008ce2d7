using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Ruckmoor.Game;
using Ruckmoor.Game.Content.Proving;
using Ruckmoor.Game.Content.Scenes;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Backends.Raylib;
using Ruckmoor.Platform.Hosting;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Bench;

/// <summary>
/// What our drawing costs against a plain replay of the same frame: each frame the renderer draws
/// (recording its draw list), then <see cref="BareReplay"/> draws that list again with one plain
/// lit, fogged shader, the same shadow casters and map size, the same multisampling and the same
/// overlays. Both are timed up to the buffer swap in the same run, interleaved (which goes first
/// alternates), in a 1280×720 window; under Xvfb that is software GL. The figure is our drawing
/// time ÷ the plain one (p50 and p99); the game's update, outside both, is reported beside it.
/// Arguments: scene names (sandbox, proving, showroom, arena0..arena3 — each demolition arena
/// with twelve cars on its spawn points, seen from the ground; default all), "quality NAME"
/// (default High), "frames N" (default 300), "shots DIR" (a picture of ours and the plain one
/// at the first timed frame, or at timed frame N with "shot N"), "plain-handoff" (the plain replay
/// timed a second time, handed to the rasteriser in the same parts as ours, as a second yardstick),
/// "whole-frames" (ours without handing the frame over in parts). Beside the wall-clock figures it gives the process's CPU time over
/// the same spans (all of the rasteriser's threads): on a busy machine the wall clock also counts
/// waiting for a core, the CPU time only the work, so its ratio holds steadier there for telling
/// two builds apart. It is not the wall-clock figure: work that spreads over the rasteriser's
/// threads counts in full, so it reads higher.
/// </summary>
public static class DrawListBench
{
    const int WarmUp = 90;
    static bool wholeFrames;

    static readonly (string Arg, string Scene, int Arena)[] Scenes =
    {
        ("sandbox", SandboxScene.Name, -1), ("proving", ProvingGroundScene.Name, -1), ("showroom", ShowroomScene.Name, -1),
        ("arena0", ArenaLookScene.Name, 0), ("arena1", ArenaLookScene.Name, 1), ("arena2", ArenaLookScene.Name, 2), ("arena3", ArenaLookScene.Name, 3),
    };

    /// <summary>Passes the engine's drawing through, timing render + present.</summary>
    sealed class TimedBackend : IRenderBackend
    {
        public readonly RaylibRenderer Inner = new();
        public double LastMs, LastCpuMs, LastThreadMs;
        long start;
        double cpuStart, threadStart;

        public void Render(Engine engine)
        {
            start = Stopwatch.GetTimestamp();
            cpuStart = ProcessCpu.Ms();
            threadStart = ProcessCpu.ThreadMs();
            Inner.Render(engine);
        }

        public void Present()
        {
            Inner.Present();
            LastMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            LastCpuMs = ProcessCpu.Ms() - cpuStart;
            LastThreadMs = ProcessCpu.ThreadMs() - threadStart;
        }

        public RgbImage? CaptureFrame() => Inner.CaptureFrame();
        public void ReleaseUnused() => Inner.ReleaseUnused();
        public void Dispose() => Inner.Dispose();
    }

    public static int Run(string[] args)
    {
        string quality = BenchFigures.Value(args, "quality") ?? "High";
        int frames = int.TryParse(BenchFigures.Value(args, "frames"), out int f) ? Math.Clamp(f, 20, 5000) : 300;
        string? shots = BenchFigures.Value(args, "shots");
        int shotAt = int.TryParse(BenchFigures.Value(args, "shot"), out int at) ? Math.Clamp(at, 0, frames - 1) : 0;
        var chosen = new List<(string Arg, string Scene, int Arena)>();
        foreach (var s in Scenes) if (Array.IndexOf(args, s.Arg) >= 0) chosen.Add(s);
        if (chosen.Count == 0) chosen.AddRange(Scenes);
        Log.ToConsole = false;
        if (!GameWindow.Open(1280, 720, "Ruckmoor 2 bench", resizable: false, targetFrameRate: 0))
        {
            Console.WriteLine(JsonSerializer.Serialize(new { error = "no window (is DISPLAY set? run under xvfb-run)" }));
            return 1;
        }
        if (shots != null) Directory.CreateDirectory(shots);
        var results = new List<object>();
        bool handedOffPlain = Array.IndexOf(args, "plain-handoff") >= 0;
        wholeFrames = Array.IndexOf(args, "whole-frames") >= 0;
        foreach (var (arg, scene, arena) in chosen) results.Add(Measure(arg, scene, arena, quality, frames, shots, shotAt, handedOffPlain));
        GameWindow.Close();
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            bench = "drawlist",
            width = 1280,
            height = 720,
            quality,
            frames,
            gl = "software (Mesa) under Xvfb on a shared, loaded machine: absolute times are noisy, the ratios are the figure",
            scenes = results,
        }));
        return 0;
    }

    static object Measure(string arg, string scene, int arena, string quality, int frames, string? shots, int shotAt, bool handedOffPlain)
    {
        var ours = new double[frames];
        var bare = new double[frames];
        var bareHanded = new double[frames];
        var parts = new double[frames];
        var update = new double[frames];
        var oursCpu = new double[frames];
        var bareCpu = new double[frames];
        var oursThread = new double[frames];
        var bareThread = new double[frames];
        int surfaces = 0, casters = 0, samples = 0, shadowSize = 0, builtAfterFirst = 0, builtBeforeTimed = 0;
        double firstFrameMs = 0;
        var backend = new TimedBackend();
        using (var engine = new Engine(backend))
        {
            GameWindow.SyncScreen(engine);
            var input = new ScriptedInput();
            engine.Input.Device = input;
            if (!FrameLoop.Boot(engine, new RuckmoorGame(), new HostOptions { Scene = scene, Seed = 1 }))
                return new { scene = arg, error = "scene didn't load" };
            if (scene == ProvingGroundScene.Name) TestDriveScript.Hold(input, engine, WarmUp / 2);
            if (arena >= 0 && SceneObject.FindFirstOfType<ArenaLook>() is { } look)
            {
                look.startArena = arena;
                look.view = ArenaLook.View.Ground;
            }
            engine.Quality.SetLevel(quality);
            using var replay = new BareReplay(backend.Inner);
            backend.Inner.HandsOffInParts = !wholeFrames;
            for (int i = 0; i < WarmUp; i++)
            {
                long w0 = Stopwatch.GetTimestamp();
                engine.RunFrame(1f / 60f);
                if (i == 0) firstFrameMs = Stopwatch.GetElapsedTime(w0).TotalMilliseconds;
                replay.DrawFrame(engine);
                if (i == 0) builtAfterFirst = backend.Inner.ProgramsBuilt;
            }
            engine.Quality.SetLevel(quality);
            builtBeforeTimed = backend.Inner.ProgramsBuilt;
            for (int i = 0; i < frames; i++)
            {
                if (shots != null && i == shotAt)
                {
                    string path = Path.Combine(shots, $"{arg}-ours.png");
                    engine.AtEndOfFrame(() => engine.Renderer.CaptureFrame()?.SavePng(path));
                }
                // alternate which goes first, so neither always inherits the other's leftovers
                if ((i & 1) == 1) bare[i] = TimeReplay(replay, engine, out bareCpu[i], out bareThread[i]);
                if ((i & 1) == 1 && handedOffPlain) bareHanded[i] = TimeHandedOff(replay, engine);
                long t0 = Stopwatch.GetTimestamp();
                engine.RunFrame(1f / 60f);
                double whole = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                ours[i] = backend.LastMs;
                oursCpu[i] = backend.LastCpuMs;
                oursThread[i] = backend.LastThreadMs;
                update[i] = whole - backend.LastMs;
                parts[i] = backend.Inner.RasterParts;
                if ((i & 1) == 0) bare[i] = TimeReplay(replay, engine, out bareCpu[i], out bareThread[i]);
                if ((i & 1) == 0 && handedOffPlain) bareHanded[i] = TimeHandedOff(replay, engine);
                if (shots != null && i == shotAt)
                {
                    replay.DrawFrame(engine, capture: true)?.SavePng(Path.Combine(shots, $"{arg}-plain.png"));
                    if (handedOffPlain)
                    {
                        replay.HandOffLikeOurs = true;
                        replay.DrawFrame(engine, capture: true)?.SavePng(Path.Combine(shots, $"{arg}-plain-handed-off.png"));
                        replay.HandOffLikeOurs = false;
                    }
                }
            }
            builtAfterFirst = backend.Inner.ProgramsBuilt - builtAfterFirst;
            builtBeforeTimed = backend.Inner.ProgramsBuilt - builtBeforeTimed;
            surfaces = replay.Surfaces;
            casters = replay.Casters;
            samples = backend.Inner.SceneSamples;
            shadowSize = backend.Inner.ShadowMapSize;
            quality = engine.Quality.Current.name;
        }
        var ratio = new double[frames];
        for (int i = 0; i < frames; i++) ratio[i] = ours[i] / Math.Max(bare[i], 1e-6);
        return new
        {
            scene = arg,
            quality,
            msaa = samples,
            shadowMap = shadowSize,
            surfaces,
            casters,
            oursP50Ms = BenchFigures.Percentile(ours, 0.5),
            oursP99Ms = BenchFigures.Percentile(ours, 0.99),
            plainP50Ms = BenchFigures.Percentile(bare, 0.5),
            plainP99Ms = BenchFigures.Percentile(bare, 0.99),
            ratioP50 = Math.Round(BenchFigures.Percentile(ours, 0.5) / BenchFigures.Percentile(bare, 0.5), 3),
            ratioP99 = Math.Round(BenchFigures.Percentile(ours, 0.99) / BenchFigures.Percentile(bare, 0.99), 3),
            frameRatioP50 = Math.Round(BenchFigures.Percentile(ratio, 0.5), 3),
            cpuRatioP50 = ProcessCpu.Available ? Math.Round(BenchFigures.Percentile(oursCpu, 0.5) / BenchFigures.Percentile(bareCpu, 0.5), 3) : (double?)null,
            cpuRatioP99 = ProcessCpu.Available ? Math.Round(BenchFigures.Percentile(oursCpu, 0.99) / BenchFigures.Percentile(bareCpu, 0.99), 3) : (double?)null,
            // the plain shader handed to the rasteriser where ours was: what our shading costs on its own
            ratioToHandedOffPlainP50 = handedOffPlain ? Math.Round(BenchFigures.Percentile(ours, 0.5) / BenchFigures.Percentile(bareHanded, 0.5), 3) : (double?)null,
            ratioToHandedOffPlainP99 = handedOffPlain ? Math.Round(BenchFigures.Percentile(ours, 0.99) / BenchFigures.Percentile(bareHanded, 0.99), 3) : (double?)null,
            rasterPartsP50 = BenchFigures.Percentile(parts, 0.5),
            // the calling thread's share: our renderer's own work plus the driver's sorting into tiles
            oursThreadP50Ms = ProcessCpu.Available ? Math.Round(BenchFigures.Percentile(oursThread, 0.5), 3) : (double?)null,
            plainThreadP50Ms = ProcessCpu.Available ? Math.Round(BenchFigures.Percentile(bareThread, 0.5), 3) : (double?)null,
            updateP50Ms = BenchFigures.Percentile(update, 0.5),
            // shader programs built after the scene's first frame, and within the timed frames (both should be 0)
            programBuildsAfterFirstFrame = builtAfterFirst,
            programBuildsTimed = builtBeforeTimed,
            // the first drawn frame after the scene loaded, where the programs are built and readied
            firstFrameMs = Math.Round(firstFrameMs, 1),
        };
    }

    static double TimeReplay(BareReplay replay, Engine engine, out double cpuMs) => TimeReplay(replay, engine, out cpuMs, out _);

    static double TimeReplay(BareReplay replay, Engine engine, out double cpuMs, out double threadMs)
    {
        long t0 = Stopwatch.GetTimestamp();
        double c0 = ProcessCpu.Ms(), th0 = ProcessCpu.ThreadMs();
        replay.DrawFrame(engine);
        cpuMs = ProcessCpu.Ms() - c0;
        threadMs = ProcessCpu.ThreadMs() - th0;
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    static double TimeHandedOff(BareReplay replay, Engine engine)
    {
        replay.HandOffLikeOurs = true;
        double ms = TimeReplay(replay, engine, out _);
        replay.HandOffLikeOurs = false;
        return ms;
    }

    /// <summary>The CPU time all of the process's threads have used, in milliseconds (Linux; 0 elsewhere).</summary>
    static class ProcessCpu
    {
        const int ProcessClock = 2; // CLOCK_PROCESS_CPUTIME_ID
        const int ThreadClock = 3; // CLOCK_THREAD_CPUTIME_ID

        [StructLayout(LayoutKind.Sequential)]
        struct TimeSpec { public long Seconds, Nanoseconds; }

        [DllImport("libc", EntryPoint = "clock_gettime")]
        static extern int ClockGetTime(int clock, out TimeSpec time);

        public static readonly bool Available = OperatingSystem.IsLinux() && Probe();

        static bool Probe()
        {
            try { return ClockGetTime(ProcessClock, out _) == 0; }
            catch (DllNotFoundException) { return false; }
            catch (EntryPointNotFoundException) { return false; }
        }

        public static double Ms() => Read(ProcessClock);

        /// <summary>The CPU time of the calling thread alone (where GL calls are sorted into tiles before the rasteriser's threads shade them).</summary>
        public static double ThreadMs() => Read(ThreadClock);

        static double Read(int clock)
        {
            if (!Available || ClockGetTime(clock, out var t) != 0) return 0;
            return t.Seconds * 1e3 + t.Nanoseconds / 1e6;
        }
    }
}
