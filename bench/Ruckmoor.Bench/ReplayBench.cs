using System.Diagnostics;
using System.Text.Json;
using Ruckmoor.Game;
using Ruckmoor.Game.Content.Scenes;
using Ruckmoor.Game.Match.Replay;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Bench;

/// <summary>
/// The replay of a twelve-car arena preview, headless: a one-minute match recorded as the game
/// records it, then the memory its samples take per car and minute (the samples alone, and the
/// lists holding them with their spare room), the cost of recording one
/// step of all twelve cars, and of playing one step back (a step forwards, and a jump).
/// Argument: a number of seconds of play instead of 58.5 (with the 1.5 s before the release, a minute).
/// </summary>
public static class ReplayBench
{
    public static int Run(string[] args)
    {
        float play = args.Length > 0 && float.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var p) ? p : 58.5f;
        Log.ToConsole = false;
        using var engine = new Engine();
        new RuckmoorGame().Register(engine);
        UtilityData.demoTrack = 0;
        engine.Scenes.LoadNow(ArenaPreviewScene.Name);
        var match = SceneObject.FindFirstOfType<PreviewMatch>()!;
        match.matchSeconds = play;
        var replay = ReplayBase.I!;

        while (!match.gameOver) engine.RunFrame(1f / 60f);
        int cars = replay.cars.Count, steps = replay.progressMax;
        double carMinutes = cars * steps * Ruckmoor.Platform.Timing.Time.FixedDeltaTime / 60.0;
        long listBytes = 0;
        foreach (var car in replay.cars) listBytes += (long)car.states.Capacity * 28 + (long)car.wheelRotations.Capacity * 64;
        long sampleBytes = replay.MemoryBytes;

        // recording one step of every car, many times over (fresh lists, so growth is in it too)
        const int reps = 3000;
        foreach (var car in replay.cars) { car.states.Clear(); car.wheelRotations.Clear(); }
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < reps; i++) replay.Record();
        double captureUs = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / reps;
        long captureAllocated = GC.GetAllocatedBytesForCurrentThread() - a0;

        // playback: the cars become shells, then sample after sample, and jumps across the recording
        match.ReplayPlaybackStart();
        engine.RunFrame(1f / 60f);
        replay.Show(0);
        a0 = GC.GetAllocatedBytesForCurrentThread();
        t0 = Stopwatch.GetTimestamp();
        for (int k = 1; k < reps; k++) replay.Show(k);
        double playUs = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / (reps - 1);
        long playAllocated = GC.GetAllocatedBytesForCurrentThread() - a0;
        t0 = Stopwatch.GetTimestamp();
        for (int k = 0; k < reps; k++) replay.Show((k * 997) % reps);
        double jumpUs = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / reps;

        Console.WriteLine(JsonSerializer.Serialize(new
        {
            bench = "replay",
            cars,
            steps,
            seconds = steps * Ruckmoor.Platform.Timing.Time.FixedDeltaTime,
            bytesPerCarStep = ReplayBase.BytesPerSample,
            sampleBytesPerCarMinute = (long)(sampleBytes / carMinutes),
            listBytesPerCarMinute = (long)(listBytes / carMinutes),
            captureUsPerStep12 = captureUs,
            captureAllocatedPerStep = (double)captureAllocated / reps,
            playbackUsPerStep12 = playUs,
            playbackAllocatedPerStep = (double)playAllocated / (reps - 1),
            jumpUsPerStep12 = jumpUs,
            note = "headless; the machine is shared, so microseconds are noisy",
        }));
        return 0;
    }
}
