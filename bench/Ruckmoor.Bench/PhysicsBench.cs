using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Ruckmoor.Game.Content.Cars;
using Ruckmoor.Game.Content.Proving;
using Ruckmoor.Game.Content.Scenes;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Tests.Simulation;

namespace Ruckmoor.Bench;

/// <summary>
/// Physics-step cost per driving test car on flat box ground and on a large triangle mesh, and
/// allocations per step; then the game's own cars with their full controllers on the proving ground.
/// </summary>
public static class PhysicsBench
{
    const float Step = 0.02f;
    const int WarmUpSteps = 300;
    const int MeasuredSteps = 1000;

    public static int Run(string[] args)
    {
        Log.ToConsole = false;
        // warm-up runs, not reported: let the JIT settle on both grounds
        Measure(meshGround: false, carCount: 4);
        Measure(meshGround: true, carCount: 4);
        var results = new List<object>();
        foreach (bool mesh in new[] { false, true })
            foreach (int cars in new[] { 1, 12, 24 })
                results.Add(Measure(mesh, cars));
        results.Add(Measure(meshGround: true, carCount: 12, crash: true));
        MeasureProvingGround(4);
        foreach (int cars in new[] { 12, 24 }) results.Add(MeasureProvingGround(cars));
        Console.WriteLine(JsonSerializer.Serialize(results, new JsonSerializerOptions { WriteIndented = true }));
        return 0;
    }

    static object Measure(bool meshGround, int carCount, bool crash = false)
    {
        using var engine = new Engine();
        engine.Scenes.CreateEmpty("Bench");
        double buildMs = 0;
        int triangles = 0;
        if (meshGround)
        {
            var sw = Stopwatch.StartNew();
            var ground = new SceneObject("Track").AddComponent<MeshCollider>();
            ground.SharedMesh = Grid(400f, 160);
            triangles = ground.SharedMesh.Triangles.Length / 3;
            engine.Physics.Refresh();
            buildMs = sw.Elapsed.TotalMilliseconds;
        }
        else
        {
            var o = new SceneObject("Ground");
            o.Transform.Position = new Vector3(0f, -0.5f, 0f);
            o.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        }

        var cars = new List<TestCar>();
        int side = (int)MathF.Ceiling(MathF.Sqrt(carCount));
        for (int i = 0; i < carCount && crash; i++)
        {
            // a ring of cars all driving at the middle: a demolition pile-up, contacts galore
            float a = i * 2f * MathF.PI / carCount;
            var car = new TestCar(new Vector3(MathF.Sin(a) * 25f, 0.05f, MathF.Cos(a) * 25f), yawDegrees: a * 180f / MathF.PI + 180f);
            car.Drive(0.8f, steer: 0.1f);
            cars.Add(car);
        }
        for (int i = 0; i < carCount && !crash; i++)
        {
            // 70 m apart, each circling in its own patch
            var car = new TestCar(new Vector3((i % side - (side - 1) / 2f) * 70f, 0.05f, (i / side - (side - 1) / 2f) * 70f), yawDegrees: i * 37f);
            car.Drive(0.35f, steer: 0.5f + 0.1f * (i % 5));
            cars.Add(car);
        }

        for (int i = 0; i < WarmUpSteps; i++) engine.RunFrame(Step);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var timer = Stopwatch.StartNew();
        for (int i = 0; i < MeasuredSteps; i++) engine.RunFrame(Step);
        timer.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        double usPerStep = timer.Elapsed.TotalMicroseconds / MeasuredSteps;
        float meanSpeed = 0f;
        foreach (var c in cars) meanSpeed += c.Body.Velocity.Length() / carCount;
        return new
        {
            ground = (meshGround ? "triangle mesh" : "box") + (crash ? ", pile-up" : ""),
            triangles,
            groundBuildMs = Math.Round(buildMs, 1),
            cars = carCount,
            usPerStep = Math.Round(usPerStep, 1),
            usPerCarPerStep = Math.Round(usPerStep / carCount, 1),
            bytesAllocatedPerStep = (double)allocated / MeasuredSteps,
            meanCarSpeed = Math.Round(meanSpeed, 2),
            arbiters = engine.Physics.ArbiterCount,
        };
    }

    /// <summary>Placeholder cars weaving down the proving ground: slabs, loose boxes and the banked mesh curve.</summary>
    static object MeasureProvingGround(int carCount)
    {
        const float frame = 1f / 60f;
        const int measuredFrames = 1200;
        using var engine = new Engine();
        engine.Scenes.CreateEmpty("Proving");
        ProvingGroundScene.BuildGround();
        for (int i = 0; i < carCount; i++)
        {
            var car = PlaceholderCar.Build(new Vector3(-9f + (i % 6) * 3.6f, 0.3f, -180f + (i / 6) * 8f), 0f, Color.Red);
            float phase = i * 0.7f;
            DrivingReport.Drive(car, t => new DriverInputs(Gas: 0.7f, Steer: 0.25f * MathF.Sin(t * 0.5f + phase)));
        }
        for (int i = 0; i < 120; i++) engine.RunFrame(frame);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var timer = Stopwatch.StartNew();
        for (int i = 0; i < measuredFrames; i++) engine.RunFrame(frame);
        timer.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double steps = measuredFrames * frame / Step;
        return new
        {
            ground = "proving ground, placeholder cars",
            cars = carCount,
            timesRealTime = Math.Round(measuredFrames * frame / timer.Elapsed.TotalSeconds, 1),
            usPerCarPerStep = Math.Round(timer.Elapsed.TotalMicroseconds / steps / carCount, 1),
            bytesAllocatedPerStep = Math.Round(allocated / steps, 1),
            arbiters = engine.Physics.ArbiterCount,
        };
    }

    /// <summary>A gently rolling square of ground triangles, <paramref name="cells"/> per side.</summary>
    static Mesh Grid(float size, int cells)
    {
        var mesh = Primitives.Plane(size, size, cells, name: "BenchGround");
        var verts = mesh.Vertices;
        for (int i = 0; i < verts.Length; i++)
            verts[i].Y = 0.15f * MathF.Sin(verts[i].X * 0.1f) * MathF.Cos(verts[i].Z * 0.13f);
        mesh.MarkChanged();
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
