using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Ruckmoor.Game;
using Ruckmoor.Game.AI;
using Ruckmoor.Game.Content.Scenes;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Bench;

/// <summary>
/// What the computer drivers cost: the twelve-car driver lab run headless (simulated seconds per
/// wall second after a warm-up), then each demolition driver's frame and action choice and a chase
/// driver's physics step timed in a loop on that running fight, with the bytes each allocates.
/// </summary>
public static class DriversBench
{
    const float Frame = 1f / 60f;
    const int Calls = 20000;

    public static int Run(string[] args)
    {
        Log.ToConsole = false;
        RandomSource.Seed(1);
        using var engine = new Engine();
        new RuckmoorGame().Register(engine);
        engine.Scenes.LoadNow(DriverLabScene.Name);
        for (int i = 0; i < 60 * 20; i++) engine.RunFrame(Frame); // the JIT settles, the fight is on

        const int measured = 60 * 20;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < measured; i++) engine.RunFrame(Frame);
        double wall = sw.Elapsed.TotalSeconds;

        // the same fight without tyre smoke between two stretches with it: what the effects take of a headless frame
        var smoke = SceneObject.FindAllOfType<Ruckmoor.Platform.Rendering.Particles.ParticleSystem>();
        var managers = SceneObject.FindAllOfType<Ruckmoor.Game.Shell.ParticleManager>();
        foreach (var p in smoke) p.Enabled = false;
        foreach (var m in managers) m.Enabled = false;
        sw.Restart();
        for (int i = 0; i < measured; i++) engine.RunFrame(Frame);
        double wallWithoutSmoke = sw.Elapsed.TotalSeconds;
        foreach (var p in smoke) p.Enabled = true;
        foreach (var m in managers) m.Enabled = true;
        sw.Restart();
        for (int i = 0; i < measured; i++) engine.RunFrame(Frame);
        wall = (wall + sw.Elapsed.TotalSeconds) / 2.0; // smoke on before and after the run without it

        var lab = SceneObject.FindFirstOfType<DriverLab>()!;
        var drivers = new List<CarAI>();
        foreach (var c in lab.cars) if (c.GetComponent<CarAI>() is { } ai) drivers.Add(ai);
        var (frameUs, frameBytes) = PerCall(drivers, static ai => ((Behaviour)ai).OnFrame());
        var (chooseUs, chooseBytes) = PerCall(drivers, static ai => ai.ChooseNextAction());
        var (tallyUs, tallyBytes) = PerCall(drivers, static ai => ((Behaviour)ai.GetComponent<FightTally>()!).OnPhysicsStep());
        var chase = ChaseDriver(lab.cars[0]);
        engine.RunFrame(Frame);
        var (chaseUs, chaseBytes) = PerCall(new List<DrivingAI> { chase }, static d => ((Behaviour)d).OnPhysicsStep());

        double frameMs = wall * 1000.0 / measured;
        var result = new
        {
            cars = drivers.Count,
            simSecondsPerWallSecond = Math.Round(measured * Frame / wall, 1),
            frameMs = Math.Round(frameMs, 3),
            frameWithoutTyreSmokeMs = Math.Round(wallWithoutSmoke * 1000.0 / measured, 3),
            demolitionDriverFrameUs = Math.Round(frameUs, 2),
            demolitionDriverFrameBytes = frameBytes,
            demolitionDriverChoiceUs = Math.Round(chooseUs, 2),
            demolitionDriverChoiceBytes = chooseBytes,
            fightTallyStepUs = Math.Round(tallyUs, 2),
            chaseDriverStepUs = Math.Round(chaseUs, 2),
            chaseDriverStepBytes = chaseBytes,
            // a driver's frame runs once per frame (60 Hz), a choice every 0.5 to 3 s; physics steps at 50 Hz
            driversShareOfFrame = Math.Round(drivers.Count * frameUs / 1000.0 / frameMs, 4),
        };
        Console.WriteLine(JsonSerializer.Serialize(result, new JsonSerializerOptions { WriteIndented = true }));
        return 0;
    }

    static (double Us, long Bytes) PerCall<T>(List<T> items, Action<T> call)
    {
        for (int i = 0; i < 2000; i++) call(items[i % items.Count]);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Calls; i++) call(items[i % items.Count]);
        double us = sw.Elapsed.TotalMilliseconds * 1000.0 / Calls;
        return (us, (GC.GetAllocatedBytesForCurrentThread() - before) / Calls);
    }

    /// <summary>A simple-controller car held in place in the arena, its chase driver following one of the lab's cars.</summary>
    static DrivingAI ChaseDriver(SceneObject follow)
    {
        var root = new SceneObject("Bench police") { Layer = Layers.Vehicle };
        root.SetActive(false);
        root.Transform.Position = new Vector3(0f, 0.2f, -45f);
        var body = root.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezeAll;
        body.UseGravity = false;
        root.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4.2f);
        root.AddComponent<Zefo_CarControllerSimple>();
        var d = root.AddComponent<DrivingAI>();
        d.target = follow;
        root.SetActive(true);
        return d;
    }
}
