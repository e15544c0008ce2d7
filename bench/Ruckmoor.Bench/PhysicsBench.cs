using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ruckmoor.Game.Content.Cars;
using Ruckmoor.Game.Content.Proving;
using Ruckmoor.Game.Content.Scenes;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Tests.Simulation;

namespace Ruckmoor.Bench;

/// <summary>
/// Physics-step cost per driving test car on flat box ground and on a large triangle mesh, and
/// allocations per step; our step against a bare Jitter2 world with the same bodies and shapes;
/// then the game's own cars with their full controllers on the proving ground.
/// `physics ratio` runs only the comparison with the bare world.
/// </summary>
public static class PhysicsBench
{
    const float Step = 0.02f;
    const int WarmUpSteps = 300;
    const int MeasuredSteps = 1000;

    public static int Run(string[] args)
    {
        Log.ToConsole = false;
        if (args.Length > 0 && args[0] == "ratio")
        {
            var ratios = new List<object>();
            CompareWithBareWorldWarmed(ratios);
            Console.WriteLine(JsonSerializer.Serialize(ratios, new JsonSerializerOptions { WriteIndented = true }));
            return 0;
        }
        if (args.Length > 0 && args[0] == "fingerprint")
        {
            // physics fingerprint [steps] [cars]: whether a change leaves the simulation bit for bit
            Fingerprint(args.Length > 2 && int.TryParse(args[2], out int n) ? n : 24, args.Length > 1 && int.TryParse(args[1], out int k) ? k : 1000);
            return 0;
        }
        if (args.Length > 0 && args[0] == "soak")
        {
            // physics soak [seconds] [cars] [split] [wheels-off]
            float seconds = args.Length > 1 && float.TryParse(args[1], out float s) ? s : 20f;
            Soak(args.Length > 2 && int.TryParse(args[2], out int n) ? n : 24, seconds, split: args.Contains("split"), wheels: !args.Contains("wheels-off"));
            return 0;
        }
        // warm-up runs, not reported: let the JIT settle on both grounds
        Measure(meshGround: false, carCount: 4);
        Measure(meshGround: true, carCount: 4);
        var results = new List<object>();
        foreach (bool mesh in new[] { false, true })
            foreach (int cars in new[] { 1, 12, 24 })
                results.Add(Measure(mesh, cars));
        results.Add(Measure(meshGround: true, carCount: 12, crash: true));
        CompareWithBareWorldWarmed(results);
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

    /// <summary>
    /// The comparison at 1, 12 and 24 cars after warm-ups at 12 and 24, so the runtime has optimised
    /// both worlds' hot code first (with a 12-car warm-up alone the bare 24-car world came out
    /// cheaper than the 12-car one). One car shows the fixed part of a step.
    /// </summary>
    static void CompareWithBareWorldWarmed(List<object> results)
    {
        CompareWithBareWorld(12);
        CompareWithBareWorld(24);
        foreach (int cars in new[] { 1, 12, 24 }) results.Add(CompareWithBareWorld(cars));
        // the same bodies with their wheels off, spinning where they stand: what our world adds
        // per body and per step outside the wheels (pose bookkeeping, drawn poses, engine frame)
        foreach (int cars in new[] { 12, 24 }) results.Add(CompareWithBareWorld(cars, wheels: false));
    }

    /// <summary>
    /// Our whole step (wheels and engine frame included) for test cars circling on box ground,
    /// against a bare Jitter2 world stepping the same bodies (same box shapes, masses and poses,
    /// no wheels) above the same ground. The two are timed in alternating blocks in one run, so a
    /// busy machine slows both alike and the ratio holds.
    /// </summary>
    static object CompareWithBareWorld(int carCount, bool wheels = true)
    {
        const int blocks = 40, stepsPerBlock = 50;
        using var engine = new Engine();
        engine.Scenes.CreateEmpty("Bench");
        var cars = CirclingCarsOnABox(carCount);
        if (!wheels) TakeTheWheelsOff(cars);
        for (int i = 0; i < WarmUpSteps; i++) engine.RunFrame(Step);

        var bare = new World { SubstepCount = 1, SolveMode = SolveMode.Deterministic };
        var floor = bare.CreateRigidBody();
        floor.AddShape(new BoxShape(400f, 1f, 400f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        var bodies = new List<RigidBody>();
        foreach (var car in cars)
        {
            var b = bare.CreateRigidBody();
            // the test car's hull, 0.75 m above its origin
            b.AddShape(new TransformedShape(new BoxShape(1.8f, 0.7f, 4.2f), new JVector(0f, 0.75f, 0f)));
            b.SetMassInertia(1200f);
            b.DeactivationTime = TimeSpan.MaxValue;
            bodies.Add(b);
        }

        double ours = 0, theirs = 0;
        long solverBefore = engine.Physics.SolverTicks;
        var blockRatios = new List<double>();
        var oursBlocks = new double[blocks];
        var theirsBlocks = new double[blocks];
        for (int block = 0; block < blocks; block++)
        {
            double t0 = ThreadCpuMicroseconds();
            for (int i = 0; i < stepsPerBlock; i++) engine.RunFrame(Step);
            double oursBlock = ThreadCpuMicroseconds() - t0;
            ours += oursBlock;
            // the bare bodies take up where the cars are now, with their speeds and gravity
            for (int c = 0; c < cars.Count; c++)
            {
                var t = cars[c].Root.Transform;
                var q = t.Rotation;
                bodies[c].Position = new JVector(t.Position.X, t.Position.Y, t.Position.Z);
                bodies[c].Orientation = new JQuaternion(q.X, q.Y, q.Z, q.W);
                var v = cars[c].Body.Velocity;
                bodies[c].Velocity = new JVector(v.X, 0f, v.Z);
                var w = cars[c].Body.AngularVelocity;
                bodies[c].AngularVelocity = new JVector(w.X, w.Y, w.Z);
                bodies[c].AffectedByGravity = false; // no wheels to hold them up: they glide at the cars' height
            }
            t0 = ThreadCpuMicroseconds();
            for (int i = 0; i < stepsPerBlock; i++) bare.Step(Step, multiThread: false);
            double theirsBlock = ThreadCpuMicroseconds() - t0;
            theirs += theirsBlock;
            if (theirsBlock > 0) blockRatios.Add(oursBlock / theirsBlock);
            oursBlocks[block] = oursBlock;
            theirsBlocks[block] = theirsBlock;
        }
        var (steadyRatio, leftOut) = SteadyRatio(oursBlocks, theirsBlocks);
        int steps = blocks * stepsPerBlock;
        double ownSolver = (engine.Physics.SolverTicks - solverBefore) * 1e6 / Stopwatch.Frequency / steps;
        blockRatios.Sort();
        return new
        {
            ground = wheels ? "box, ours against bare Jitter2" : "box, ours against bare Jitter2, wheels off",
            cars = carCount,
            usPerStepOurs = Math.Round(ours / steps, 1),
            usPerStepBareJitter = Math.Round(theirs / steps, 1),
            // blocks where either world ran far over its usual time (the runtime recompiling or
            // patching code on this thread mid-block: one such block can be ten times the others)
            // are left out of the ratio; the figure with every block is beside it
            ratio = Math.Round(steadyRatio, 2),
            ratioAllBlocks = Math.Round(ours / theirs, 2),
            blocksLeftOut = leftOut,
            medianBlockRatio = blockRatios.Count > 0 ? Math.Round(blockRatios[blockRatios.Count / 2], 2) : double.NaN,
            clock = threadClock ? "thread CPU time" : "wall clock",
            // Jitter2's own step inside our world (wall clock): the same bodies and shapes as the
            // bare world, so a second yardstick when the bare world's figure swings
            usPerStepOwnJitterStep = Math.Round(ownSolver, 1),
            ratioToOwnJitterStep = ownSolver > 0 ? Math.Round(ours / steps / ownSolver, 2) : double.NaN,
        };
    }

    /// <summary>
    /// Our time over the bare world's, summed over the blocks where neither side took more than
    /// half as long again as its median block, and how many blocks were left out.
    /// </summary>
    internal static (double Ratio, int LeftOut) SteadyRatio(double[] ours, double[] theirs)
    {
        double oursLimit = 1.5 * BenchFigures.Percentile(ours, 0.5), theirsLimit = 1.5 * BenchFigures.Percentile(theirs, 0.5);
        double o = 0, t = 0;
        int leftOut = 0;
        for (int i = 0; i < ours.Length; i++)
        {
            if (ours[i] > oursLimit || theirs[i] > theirsLimit) { leftOut++; continue; }
            o += ours[i];
            t += theirs[i];
        }
        return (t > 0 ? o / t : double.NaN, leftOut);
    }

    /// <summary>Box ground and test cars 70 m apart, each circling in its own patch.</summary>
    static List<TestCar> CirclingCarsOnABox(int carCount)
    {
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        var cars = new List<TestCar>();
        int side = (int)MathF.Ceiling(MathF.Sqrt(carCount));
        for (int i = 0; i < carCount; i++)
        {
            var car = new TestCar(new Vector3((i % side - (side - 1) / 2f) * 70f, 0.05f, (i / side - (side - 1) / 2f) * 70f), yawDegrees: i * 37f);
            car.Drive(0.35f, steer: 0.5f + 0.1f * (i % 5));
            cars.Add(car);
        }
        return cars;
    }

    /// <summary>The cars without their wheels, spinning where they stand clear of the ground.</summary>
    static void TakeTheWheelsOff(List<TestCar> cars)
    {
        for (int c = 0; c < cars.Count; c++)
        {
            foreach (var w in cars[c].Wheels) w.Enabled = false;
            var body = cars[c].Body;
            body.UseGravity = false;
            body.Drag = body.AngularDrag = 0f;
            cars[c].Root.Transform.Position += new Vector3(0f, 0.3f, 0f); // clear of the ground, as the bare bodies glide
            body.AngularVelocity = new Vector3(0f, 0.5f + 0.1f * (c % 5), 0f);
        }
    }

    /// <summary>
    /// The ratio bench's cars stepped for <paramref name="seconds"/>, for a sampling profiler; with
    /// <paramref name="split"/> the engine's own sections are timed and printed per step as well.
    /// </summary>
    static void Soak(int carCount, float seconds, bool split = false, bool wheels = true)
    {
        using var engine = new Engine();
        engine.Scenes.CreateEmpty("Bench");
        var cars = CirclingCarsOnABox(carCount);
        if (!wheels) TakeTheWheelsOff(cars);
        for (int i = 0; i < WarmUpSteps; i++) engine.RunFrame(Step);
        var profile = engine.Profile;
        profile.Reset();
        profile.On = split;
        var timer = Stopwatch.StartNew();
        long steps = 0;
        while (timer.Elapsed.TotalSeconds < seconds) { engine.RunFrame(Step); steps++; }
        Console.WriteLine($"{steps} steps, {timer.Elapsed.TotalMicroseconds / steps:F1} µs per step");
        if (!split) return;
        profile.On = false;
        for (int i = 0; i < profile.Count; i++)
        {
            double us = profile.OwnTicks(i) * 1e6 / Stopwatch.Frequency / steps;
            if (us >= 0.05) Console.WriteLine($"  {profile.NameOf(i),-28} {us,7:F2} µs");
        }
    }

    /// <summary>A hash of every bench car's pose, velocities and wheel spins after <paramref name="steps"/> steps.</summary>
    static void Fingerprint(int carCount, int steps)
    {
        using var engine = new Engine();
        engine.Scenes.CreateEmpty("Bench");
        var cars = CirclingCarsOnABox(carCount);
        for (int i = 0; i < steps; i++)
        {
            // the last fifth: every other car brakes hard (locking, anti-lock-free slides)
            if (i == steps * 4 / 5)
                for (int c = 0; c < cars.Count; c += 2) cars[c].Drive(0f, steer: 0.3f, brake: 1f);
            engine.RunFrame(Step);
        }
        ulong hash = 14695981039346656037UL; // FNV-1a over the figures' bits (the same in every process)
        void Add(float f) { hash = (hash ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL; }
        void Add3(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
        foreach (var car in cars)
        {
            var t = car.Root.Transform;
            Add3(t.Position);
            Add3(car.Body.Velocity);
            Add3(car.Body.AngularVelocity);
            Add(t.Rotation.X); Add(t.Rotation.Y); Add(t.Rotation.Z); Add(t.Rotation.W);
            foreach (var w in car.Wheels) Add(w.rpm);
        }
        var first = cars[0].Root.Transform.Position;
        Console.WriteLine($"{hash:X16} after {steps} steps of {carCount} cars (first at {first.X:F6}, {first.Y:F6}, {first.Z:F6})");
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    static bool threadClock = OperatingSystem.IsLinux();

    /// <summary>
    /// CPU time of this thread (Linux), so time the scheduler gives to the other processes on a
    /// busy machine is not counted; the wall clock elsewhere.
    /// </summary>
    static double ThreadCpuMicroseconds()
    {
        if (threadClock)
        {
            try
            {
                if (ClockGetTime(3 /* CLOCK_THREAD_CPUTIME_ID */, out var t) == 0) return t.Seconds * 1e6 + t.Nanoseconds / 1e3;
            }
            catch (DllNotFoundException) { }
            catch (EntryPointNotFoundException) { }
            threadClock = false;
        }
        return Stopwatch.GetTimestamp() * 1e6 / Stopwatch.Frequency;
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
