/*
 * Fills an empty scene with trivial components, runs unmeasured warm-up frames, then times 600
 * more and prints the averages as one JSON line.
 */
using System.Diagnostics;
using System.Text.Json;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Bench;

/// <summary>Cost of the frame loop with many components that have a frame hook, and its allocations.</summary>
public static class FrameLoopBench
{
    sealed class Spinner : Behaviour
    {
        public float angle;
        /// <summary>
        /// One addition and no allocation, so the figures reflect what the loop spends on calling
        /// the hook.
        /// </summary>
        protected internal override void OnFrame() => angle += 1f;
    }

    public static int Run(string[] args)
    {
        const int count = 10_000;
        const int frames = 600;
        Log.ToConsole = false;
        using var engine = new Engine();
        engine.Scenes.CreateEmpty("Bench");
        for (int i = 0; i < count; i++) new SceneObject("Spinner").AddComponent<Spinner>();
        for (int i = 0; i < 120; i++) engine.RunFrame(1f / 60f); // warm up

        // Counts this thread's allocations alone, the stopwatch object below included.
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) engine.RunFrame(1f / 60f);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;

        // Whole frame time is shared out, fixed costs included: 3 ms over 10,000 components reads
        // as 300 ns. The cast keeps fractions, so 300 bytes over 600 frames gives 0.5.
        var result = new
        {
            components = count,
            frames,
            nsPerComponentPerFrame = sw.Elapsed.TotalNanoseconds / frames / count,
            msPerFrame = sw.Elapsed.TotalMilliseconds / frames,
            bytesAllocatedPerFrame = (double)allocated / frames,
        };
        Console.WriteLine(JsonSerializer.Serialize(result));
        return 0;
    }
}
