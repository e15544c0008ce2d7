using System.Diagnostics;
using System.Numerics;
using Ruckmoor.Game.Content.Cars;
using Ruckmoor.Game.Content.Scenes;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Proving;

/// <summary>
/// Measures how the car drives, headless and faster than real time: acceleration, top speed,
/// shift points, braking with and without anti-lock, turning circle, drift at rest and how many
/// cars the simulation carries.
/// </summary>
public static class DrivingReport
{
    const float Frame = 1f / 60f;

    public sealed class Result
    {
        public double zeroTo100Seconds { get; set; }
        public double topSpeedKmh { get; set; }
        public double maxspeedKmh { get; set; }
        public List<double> upshiftKmh { get; set; } = new();
        public double brake100To0Meters { get; set; }
        public double brake100To0MetersNoAbs { get; set; }
        public double turningCircleMeters { get; set; }
        public double restDriftMeters { get; set; }
        public Dictionary<string, double> simSecondsPerWallSecond { get; set; } = new();
    }

    /// <summary>A fresh engine with a long flat test strip and one car at its start.</summary>
    static (Engine, Zefo_CarControllerV3) Strip(bool abs = true)
    {
        var engine = new Engine();
        engine.Scenes.CreateEmpty("Strip");
        var car = TestStrip.Build();
        car.ABS = abs;
        return (engine, car);
    }

    public static ScriptedDriver Drive(Zefo_CarControllerV3 car, Func<float, DriverInputs> script)
    {
        var d = car.SceneObject.GetComponent<ScriptedDriver>() ?? car.SceneObject.AddComponent<ScriptedDriver>();
        d.car = car;
        d.script = script;
        return d;
    }

    static void Run(Engine e, float seconds, Func<bool>? until = null)
    {
        int frames = (int)MathF.Ceiling(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            e.RunFrame(Frame);
            if (until != null && until()) return;
        }
    }

    public static Result Measure()
    {
        var r = new Result();
        MeasureLaunch(r);
        r.brake100To0Meters = MeasureBraking(abs: true);
        r.brake100To0MetersNoAbs = MeasureBraking(abs: false);
        r.turningCircleMeters = MeasureTurningCircle();
        r.restDriftMeters = MeasureRestDrift();
        foreach (int n in new[] { 1, 12, 24 }) r.simSecondsPerWallSecond[n.ToString()] = MeasureThroughput(n);
        return r;
    }

    static void MeasureLaunch(Result r)
    {
        var (e, car) = Strip();
        using var _ = e;
        r.maxspeedKmh = car.maxspeed;
        Run(e, 2.5f); // the engine cranks and settles
        Drive(car, _ => new DriverInputs(Gas: 1f));
        bool wasChanging = false;
        double t = 0, to100 = double.NaN, top = 0;
        for (int i = 0; i < 60 * 90; i++)
        {
            e.RunFrame(Frame);
            t += Frame;
            // the speed at which each up-shift begins
            if (car.changingGear && !wasChanging && car.direction == 1) r.upshiftKmh.Add(Math.Round(car.speed, 1));
            wasChanging = car.changingGear;
            if (double.IsNaN(to100) && car.speed >= 100f) to100 = t;
            top = Math.Max(top, car.speed);
        }
        r.zeroTo100Seconds = Math.Round(to100, 2);
        r.topSpeedKmh = Math.Round(top, 1);
    }

    static double MeasureBraking(bool abs)
    {
        var (e, car) = Strip(abs);
        using var _ = e;
        Run(e, 2.5f);
        bool braking = false;
        Drive(car, _ => braking ? new DriverInputs(Brake: 1f) : new DriverInputs(Gas: 1f));
        Run(e, 60f, () => car.speed >= 100f);
        braking = true;
        var start = car.Transform.Position;
        // the brake held near standstill would select reverse; stop measuring when the car has stopped
        Run(e, 30f, () => car.speed < 0.5f);
        return Math.Round(Vector3.Distance(start, car.Transform.Position), 2);
    }

    static double MeasureTurningCircle()
    {
        var (e, car) = Strip();
        using var _ = e;
        Run(e, 2.5f);
        Drive(car, _ => new DriverInputs(Gas: 0.3f, Steer: 1f));
        Run(e, 6f);
        var points = new List<Vector3>();
        for (int i = 0; i < 60 * 20; i++) { e.RunFrame(Frame); points.Add(car.Transform.Position); }
        double widest = 0;
        for (int i = 0; i < points.Count; i += 4)
            for (int j = i + 1; j < points.Count; j += 4)
                widest = Math.Max(widest, Vector2.Distance(new Vector2(points[i].X, points[i].Z), new Vector2(points[j].X, points[j].Z)));
        return Math.Round(widest, 2);
    }

    static double MeasureRestDrift()
    {
        var (e, car) = Strip();
        using var _ = e;
        Run(e, 3f); // settle on the springs
        var start = car.Transform.Position;
        Drive(car, _ => default);
        Run(e, 60f);
        return Math.Round(Vector3.Distance(start, car.Transform.Position), 4);
    }

    static double MeasureThroughput(int cars)
    {
        using var e = new Engine();
        e.Scenes.CreateEmpty("Proving");
        ProvingGroundScene.BuildGround();
        var rnd = new Random(7);
        for (int i = 0; i < cars; i++)
        {
            var car = PlaceholderCar.Build(new Vector3(-9f + (i % 6) * 3.6f, 0.3f, -180f + (i / 6) * 8f), 0f, Color.FromHsv(i / (float)cars, 0.7f, 0.8f));
            float phase = (float)rnd.NextDouble() * 6f;
            Drive(car, t => new DriverInputs(Gas: 0.7f, Steer: 0.25f * MathF.Sin(t * 0.5f + phase)));
        }
        // long enough for the cars to get going and for the runtime to finish optimising the hot
        // code: a cold start would measure the compiler, not the simulation
        Run(e, 8f);
        var sw = Stopwatch.StartNew();
        const float simSeconds = 10f;
        Run(e, simSeconds);
        sw.Stop();
        return Math.Round(simSeconds / sw.Elapsed.TotalSeconds, 1);
    }
}
