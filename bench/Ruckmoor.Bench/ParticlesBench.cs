/*
 * Measures the same ten particle systems in two ways and prints both as one line of JSON. The
 * update pass runs without a window and times only the particle step. The draw pass opens a window
 * and times whole frames in three stages: full-size particles, tiny ones, then particles hidden
 * from the camera. Each stage alters the scene the previous one left, so their order matters, and
 * the particle cost comes from subtracting the last stage from the others. Fill builds the systems
 * for both passes, and Percentile reduces their frame times.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Backends.Raylib;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Rendering.Particles;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Bench;

/// <summary>
/// 10,000 live particles in ten systems (half blended smoke, half additive fire). Update: the
/// engine's particle step alone, headless, ms per frame. Draw: whole frames in a 1280×720 window
/// with and without the particles in view, the difference being the particles' share (run it under
/// Xvfb for software GL; "update" skips the window).
/// </summary>
public static class ParticlesBench
{
    /// <summary>
    /// 150 warm-up frames at 1/60 s are 2.5 s, longer than the two-second particle lifetime, so the
    /// systems have filled up before anything is timed.
    /// </summary>
    const int Systems = 10, PerSystem = 1000, WarmUp = 150, Frames = 600;

    public static int Run(string[] args)
    {
        Log.ToConsole = false;
        var update = MeasureUpdate();
        // The word may stand anywhere in the arguments; draw is then null in the JSON.
        object? draw = Array.IndexOf(args, "update") >= 0 ? null : MeasureDraw();
        Console.WriteLine(JsonSerializer.Serialize(new { bench = "particles", particles = Systems * PerSystem, update, draw }));
        return 0;
    }

    static object MeasureUpdate()
    {
        using var engine = new Engine(new NullRenderBackend());
        engine.Scenes.CreateEmpty("Particles");
        Fill(engine);
        for (int i = 0; i < WarmUp; i++) engine.RunFrame(1f / 60f);
        // Allocated before the allocation count starts, so the array is not charged to the
        // particle step.
        var times = new double[Frames];
        int live = 0;
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            // Only the particle step runs here, not RunFrame, so scene and rendering work stay out
            // of the time.
            engine.Particles.Update(1f / 60f);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // Summed over the frames and divided later as integers; 600 frames of 10,000 particles
            // make 6,000,000, well within an int.
            live += engine.Particles.ParticleCount;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        return new { p50Ms = Percentile(times, 0.5), p99Ms = Percentile(times, 0.99), meanLive = live / Frames, bytesAllocatedPerFrame = (double)allocated / Frames };
    }

    static object MeasureDraw()
    {
        // Failing to open a window gives an error object instead of an exception, so the update
        // figures still get printed.
        if (!GameWindow.Open(1280, 720, "Ruckmoor 2 particles bench", resizable: false, targetFrameRate: 0, multisample: true))
            return new { error = "no window (is DISPLAY set? run under xvfb-run)" };
        double with, without, tiny;
        long allocated, allocatedWithout;
        // The engine is disposed at the end of this block, before the window is closed, so its
        // renderer is torn down while the window still exists.
        using (var engine = new Engine(new RaylibRenderer()))
        {
            GameWindow.SyncScreen(engine);
            engine.Scenes.CreateEmpty("Particles");
            var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0f, 6f, -16f);
            cam.Transform.LookAt(new Vector3(0f, 3f, 10f));
            var sun = new SceneObject("Sun").AddComponent<Light>();
            sun.Transform.Rotation = Maths.Euler(45f, -30f, 0f);
            var ground = new SceneObject("Ground").AddComponent<MeshRenderer>();
            ground.Mesh = Primitives.Box(new Vector3(60f, 0.2f, 60f));
            ground.SharedMaterial = new Material(ShaderKind.Lit, "Ground") { Color = new Color(0.35f, 0.36f, 0.34f) };
            // The list is kept because the later stages change these same systems in place.
            var systems = Fill(engine);
            for (int i = 0; i < WarmUp; i++) engine.RunFrame(1f / 60f);
            long allocBefore = GC.GetAllocatedBytesForCurrentThread();
            with = Median(engine);
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
            // tiny particles: the same quads with next to no pixels to fill (the CPU and vertex share)
            foreach (var s in systems) { s.StartSize = 0.01f; s.SizeOverLifetime = null; }
            // Gives particles born at the old size time to die: 2.5 s against a lifetime of 2 s.
            for (int i = 0; i < WarmUp; i++) engine.RunFrame(1f / 60f);
            tiny = Median(engine);
            // the same frames with the particles still simulated but out of the camera's layers
            cam.CullingMask = ~(1 << Layers.IgnoreCollision);
            foreach (var s in systems) s.SceneObject.Layer = Layers.IgnoreCollision;
            long allocWithout = GC.GetAllocatedBytesForCurrentThread();
            without = Median(engine);
            allocatedWithout = GC.GetAllocatedBytesForCurrentThread() - allocWithout;
        }
        GameWindow.Close();
        // With 9 ms full size, 5 ms tiny and 4 ms hidden, drawing costs 5 ms, of which 1 ms
        // remains when there is hardly anything to fill.
        return new
        {
            width = 1280, height = 720, frameMsWithParticles = with, frameMsWithoutParticles = without,
            particleDrawMs = with - without, particleDrawMsWithoutFill = tiny - without, bytesAllocatedPerFrame = (double)allocated / Frames,
            bytesAllocatedPerFrameWithoutParticles = (double)allocatedWithout / Frames,
            note = "software GL under Xvfb (llvmpipe); a GPU draws these far faster",
        };
    }

    /// <summary>
    /// Times whole frames, simulation included; that part is in each stage's figure, so it largely
    /// cancels when two are subtracted. The median keeps a few stalled frames from shifting the
    /// result.
    /// </summary>
    static double Median(Engine engine)
    {
        var times = new double[Frames];
        for (int i = 0; i < Frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            engine.RunFrame(1f / 60f);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return Percentile(times, 0.5);
    }

    /// <summary>Ten systems that each keep about a thousand particles alive.</summary>
    static List<ParticleSystem> Fill(Engine engine)
    {
        var list = new List<ParticleSystem>();
        for (int i = 0; i < Systems; i++)
        {
            var o = new SceneObject("Cloud" + i);
            // Spaces the clouds 4 apart from x = -18 to 18, in a row across the draw pass's camera
            // view.
            o.Transform.Position = new Vector3(-18f + i * 4f, 0.5f, 10f);
            var p = o.AddComponent<ParticleSystem>();
            bool fire = i % 2 == 1;
            p.MaxParticles = PerSystem;
            p.StartLifetime = 2f;
            // 525 particles a second living 2 s would make 1050, slightly over the cap of 1000, so
            // each system stays close to full.
            p.EmissionRate = PerSystem / 2f * 1.05f;
            p.StartSpeed = new MinMax(0.5f, 2f);
            p.StartSize = new MinMax(0.3f, 0.8f);
            p.StartRotation = new MinMax(0f, 360f);
            p.GravityModifier = -0.1f;
            p.Drag = 0.5f;
            p.Look = fire ? ParticleLook.Soft : ParticleLook.Smoke;
            p.Blend = fire ? ParticleBlend.Additive : ParticleBlend.Alpha;
            p.StartColor = fire ? new Color(1f, 0.5f, 0.15f, 0.25f) : new Color(0.8f, 0.8f, 0.8f, 0.3f);
            p.ColorOverLifetime = ColorGradient.FadeOut(1f, 0.3f);
            p.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 2.5f);
            // Fixed seeds from 1 to 10: they differ between systems but stay the same from run to
            // run.
            p.Seed = (uint)(i + 1);
            list.Add(p);
        }
        return list;
    }

    static double Percentile(double[] times, double q)
    {
        // Sorts a copy, so the caller's times keep their frame order.
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        // For 600 times, 0.5 picks index 300 and 0.99 picks 594. The Min keeps q = 1 on the last
        // element instead of one past it. The array must hold at least one time.
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];
    }
}
