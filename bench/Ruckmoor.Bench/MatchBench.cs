using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ruckmoor.Game;
using Ruckmoor.Game.Match;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Hosting;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Bench;

/// <summary>
/// A headless demolition match, set up as the headless runner sets it up (`--scene TracksDemolition
/// --track 0 --difficulty 1 --seed 1 --opponents N-1`): after a warm-up, simulated seconds per wall
/// second and where a physics step's time goes, section by section. Seconds with the timing on and
/// seconds with it off take turns, so both figures come from the same stretch of the fight; the
/// speed is read from the seconds with it off. A first match of the same set-up is played for
/// `jit` seconds and thrown away, so the measured ones run on fully compiled code (the first
/// forty seconds of a process run at half speed or less while the JIT catches up).
/// `match [cars N] [seconds S] [warmup W] [jit J] [track K] [seed S] [screen 1]`; without a car
/// count it runs 12 and then 24 cars. `screen 1` runs it as if a screen were there (the work that
/// only feeds the picture and the sound is done, as in a window): the cost of that work.
/// </summary>
public static class MatchBench
{
    const float Frame = 1f / 60f;
    const int ChunkFrames = 60;

    public static int Run(string[] args)
    {
        var counts = new List<int>();
        float seconds = 60f, warmup = 10f, jit = 40f;
        int track = 0, seed = 1, top = 30;
        bool screen = false;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string v = args[i + 1];
            switch (args[i])
            {
                case "cars": counts.Add(int.Parse(v, CultureInfo.InvariantCulture)); break;
                case "seconds": seconds = float.Parse(v, CultureInfo.InvariantCulture); break;
                case "warmup": warmup = float.Parse(v, CultureInfo.InvariantCulture); break;
                case "jit": jit = float.Parse(v, CultureInfo.InvariantCulture); break;
                case "track": track = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "seed": seed = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "top": top = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "screen": screen = v != "0"; break;
                default: Console.Error.WriteLine($"match: unknown setting '{args[i]}'"); return 2;
            }
        }
        if (counts.Count == 0) { counts.Add(12); counts.Add(24); }
        Log.ToConsole = false;
        if (jit > 0f) RunOne(counts[0], 0f, jit, track, seed, -1, screen);
        foreach (int cars in counts) RunOne(cars, seconds, warmup, track, seed, top, screen);
        return 0;
    }

    /// <summary>
    /// The arenas have sixteen spawn points; for a bigger field the bench adds an inner ring of
    /// points (half the radius of the arena's own, facing the middle) before the match sets up,
    /// so every car gets a start. Only the bench does this; the game's arenas stay as built.
    /// </summary>
    static int ExtraSpawnpoints(int cars)
    {
        var container = SceneObject.FindFirstOfType<Spawnpoints>();
        if (container == null) return 0;
        var points = container.GetSpawnpointsTransformOrder();
        int missing = cars - points.Length;
        if (missing <= 0 || points.Length == 0) return 0;
        var group = points[0].Transform.Parent ?? container.Transform;
        var centre = Vector3.Zero;
        foreach (var p in points) centre += p.Transform.Position;
        centre /= points.Length;
        float radius = 0f;
        foreach (var p in points) radius += Vector3.Distance(p.Transform.Position with { Y = centre.Y }, centre);
        radius = radius / points.Length * 0.5f;
        for (int i = 0; i < missing; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / missing;
            var at = centre + new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius);
            var point = new SceneObject("Bench spawn " + i, group);
            point.Transform.Position = at;
            var toMiddle = centre - at;
            point.Transform.Rotation = Maths.Euler(0f, MathF.Atan2(toMiddle.X, toMiddle.Z) * Maths.Rad2Deg, 0f);
        }
        return missing;
    }

    static void RunOne(int cars, float seconds, float warmup, int track, int seed, int top, bool screen)
    {
        var game = new RuckmoorGame();
        var options = HostOptions.Parse(new[]
        {
            "--headless", "--scene", SceneNames.TracksDemolition, "--track", track.ToString(CultureInfo.InvariantCulture),
            "--difficulty", "1", "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--opponents", (cars - 1).ToString(CultureInfo.InvariantCulture),
        }, out string? error, ((IGame)game).Options) ?? throw new InvalidOperationException(error);
        using var engine = new Engine();
        engine.Screen.Headless = !screen;
        var bootWall = Stopwatch.StartNew();
        if (!FrameLoop.Boot(engine, game, options)) throw new InvalidOperationException("the demolition scene didn't load");
        int added = ExtraSpawnpoints(cars);
        engine.RunFrame(Frame);
        var run = SceneObject.FindFirstOfType<DemolitionRun>();
        if (run != null) { run.output = static _ => { }; run.quitWhenDone = false; }

        var profile = engine.Profile;
        var wall = Stopwatch.StartNew();
        if (top < 0)
        {
            // the JIT's warm-up: played and thrown away
            for (int i = 0; i < (int)(warmup / Frame) && !Over(run); i++) engine.RunFrame(Frame);
            Console.WriteLine($"match: a first match of {cars} cars played {warmup:0} s of game time in {bootWall.Elapsed.TotalSeconds:0.0} s (compiling)");
            return;
        }
        int warmFrames = (int)(warmup / Frame);
        for (int i = 0; i < warmFrames && !Over(run); i++)
        {
            engine.RunFrame(Frame);
            if (run == null && SceneObject.FindFirstOfType<DemolitionRun>() is { } found) { run = found; run.output = static _ => { }; run.quitWhenDone = false; }
        }
        double warmWall = bootWall.Elapsed.TotalSeconds;

        var match = GameManager.I;
        int startCars = match?.activeCars.Count ?? 0;
        int chunks = Math.Max(2, (int)(seconds / Frame) / ChunkFrames);
        if (seconds <= 0f) chunks = 0;
        double offWall = 0, onWall = 0;
        int offFrames = 0, onFrames = 0;
        long allocated = 0;
        profile.Reset();
        for (int c = 0; c < chunks && !Over(run); c++)
        {
            bool on = (c & 1) == 1;
            profile.On = on;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            wall.Restart();
            int f = 0;
            for (; f < ChunkFrames && !Over(run); f++) engine.RunFrame(Frame);
            double spent = wall.Elapsed.TotalSeconds;
            if (on) { onWall += spent; onFrames += f; }
            else { offWall += spent; offFrames += f; allocated += GC.GetAllocatedBytesForCurrentThread() - bytes; }
        }
        profile.On = false;

        long steps = profile.Calls(profile.PhysicsStep);
        Console.WriteLine($"match: {cars} cars ({startCars} running after the warm-up, {match?.activeCars.Count ?? 0} at the end), " +
            $"arena {UtilityData.demoTrackName}, seed {seed}{(screen ? ", as with a screen" : "")}{(added > 0 ? $", {added} spawn points added by the bench" : "")}; warm-up {warmup:0} s of game time took {warmWall:0.0} s with the loading");
        double speed = offWall > 0 ? offFrames * Frame / offWall : 0;
        double speedOn = onWall > 0 ? onFrames * Frame / onWall : 0;
        Console.WriteLine($"  simSecondsPerWallSecond {speed:0.0} over {offFrames * Frame:0} s (timing off); {speedOn:0.0} with the timing on");
        Console.WriteLine($"  allocated {(offFrames > 0 ? allocated / (double)offFrames : 0):0} bytes a frame (timing off); {GC.CollectionCount(0)} gen-0 collections in all");
        if (steps == 0) return;

        // own time per section, biggest first, then summed by kind (the part before ':')
        double tickUs = 1e6 / Stopwatch.Frequency;
        long all = 0;
        var rows = new List<(string Name, long Ticks, long Calls)>();
        for (int s = 0; s < profile.Count; s++)
        {
            long t = profile.OwnTicks(s);
            if (t == 0) continue;
            all += t;
            rows.Add((profile.NameOf(s), t, profile.Calls(s)));
        }
        rows.Sort((a, b) => b.Ticks.CompareTo(a.Ticks));
        Console.WriteLine($"  {steps} physics steps timed in {onFrames} frames: {all * tickUs / steps:0} µs a step in all");
        Console.WriteLine($"  {"section",-48} {"µs/step",9} {"share",7} {"calls/step",11}");
        for (int i = 0; i < rows.Count && i < top; i++)
            Console.WriteLine($"  {rows[i].Name,-48} {rows[i].Ticks * tickUs / steps,9:0.0} {100.0 * rows[i].Ticks / all,6:0.0}% {rows[i].Calls / (double)steps,11:0.00}");
        var kinds = new SortedDictionary<string, long>(StringComparer.Ordinal);
        foreach (var r in rows)
        {
            int colon = r.Name.IndexOf(':');
            string kind = colon < 0 ? r.Name : r.Name[..colon];
            kinds[kind] = kinds.GetValueOrDefault(kind) + r.Ticks;
        }
        var byKind = new List<KeyValuePair<string, long>>(kinds);
        byKind.Sort((a, b) => b.Value.CompareTo(a.Value));
        Console.WriteLine("  by kind:");
        foreach (var k in byKind)
            Console.WriteLine($"  {k.Key,-48} {k.Value * tickUs / steps,9:0.0} {100.0 * k.Value / all,6:0.0}%");
        Console.WriteLine();
    }

    static bool Over(DemolitionRun? run) => run?.result != null;
}
