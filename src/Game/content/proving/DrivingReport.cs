using System.Diagnostics;
using System.Numerics;
using Ruckmoor.Game.Content.Cars;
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
        /// <summary>Suspension extension of the parked car against the spring's target (m).</summary>
        public double restExtensionMeters { get; set; }
        public double targetExtensionMeters { get; set; }
        /// <summary>Farthest the car strays sideways from its line over 60 s at top speed, no steering.</summary>
        public double straightRunOffLineMeters { get; set; }
        public Dictionary<string, PresetResult> presets { get; set; } = new();
        public Dictionary<string, double> simSecondsPerWallSecond { get; set; } = new();
    }

    /// <summary>What one handling preset does with the same car.</summary>
    public sealed class PresetResult
    {
        /// <summary>The car's own brakes, with and without anti-lock.</summary>
        public double brake100To0Meters { get; set; }
        public double brake100To0MetersNoAbs { get; set; }
        /// <summary>Brakes ten times as strong: anti-lock against all four wheels locked.</summary>
        public double brake100To0MetersStrongAbs { get; set; }
        public double brake100To0MetersLocked { get; set; }
        public double topSpeedKmh { get; set; }
        /// <summary>Half steering at a held 50 km/h: the sideways acceleration of the steady circle in g (positive turning right).</summary>
        public double steadyTurnLateralG { get; set; }
        public double steadyTurnRadiusMeters { get; set; }
    }

    /// <summary>A fresh engine with a long flat test strip and one car at its start.</summary>
    static (Engine, Zefo_CarControllerV3) Strip(bool abs = true, CarBehaviourType? preset = null)
    {
        var engine = new Engine();
        engine.Scenes.CreateEmpty("Strip");
        var car = TestStrip.Build();
        if (preset is { } p) HandlingPresets.Apply(car, p);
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
        MeasureRest(r);
        r.straightRunOffLineMeters = MeasureStraightRun();
        foreach (var preset in Enum.GetValues<CarBehaviourType>()) r.presets[preset.ToString()] = MeasurePreset(preset);
        // the cars first, long enough for the runtime to finish optimising the hot code
        MeasureThroughput(12, warmUp: true);
        foreach (int n in new[] { 1, 12, 24 }) r.simSecondsPerWallSecond[n.ToString()] = MeasureThroughput(n);
        return r;
    }

    /// <summary>Stopping, top speed and a steady turn with one preset.</summary>
    public static PresetResult MeasurePreset(CarBehaviourType preset) => new()
    {
        brake100To0Meters = MeasureBraking(abs: true, preset),
        brake100To0MetersNoAbs = MeasureBraking(abs: false, preset),
        brake100To0MetersStrongAbs = MeasureBraking(abs: true, preset, strongBrakes: true),
        brake100To0MetersLocked = MeasureBraking(abs: false, preset, strongBrakes: true),
        topSpeedKmh = MeasureTopSpeed(preset),
        steadyTurnLateralG = MeasureSteadyTurn(preset, out double radius),
        steadyTurnRadiusMeters = radius,
    };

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

    static double MeasureTopSpeed(CarBehaviourType preset)
    {
        var (e, car) = Strip(preset: preset);
        using var _ = e;
        Run(e, 2.5f);
        Drive(car, _ => new DriverInputs(Gas: 1f));
        double top = 0;
        // a car without steering aids may wander off its heading at full throttle: stop at the strip's edge
        for (int i = 0; i < 60 * 70 && MathF.Abs(car.Transform.Position.X) < 90f; i++)
        {
            e.RunFrame(Frame);
            top = Math.Max(top, car.speed);
        }
        return Math.Round(top, 1);
    }

    /// <summary>Stopping distance from 100 km/h; <paramref name="strongBrakes"/> brakes hard enough to lock every wheel.</summary>
    public static double MeasureBraking(bool abs, CarBehaviourType? preset = null, bool strongBrakes = false)
    {
        var (e, car) = Strip(abs, preset);
        using var _ = e;
        Run(e, 2.5f);
        bool braking = false;
        Drive(car, _ => braking ? new DriverInputs(Brake: 1f) : new DriverInputs(Gas: 1f));
        Run(e, 60f, () => car.speed >= 100f);
        braking = true;
        if (strongBrakes) car.brakeTorque *= 10f;
        var start = car.Transform.Position;
        // the brake held near standstill would select reverse; stop measuring when the car has stopped
        Run(e, 30f, () => car.speed < 0.5f);
        return Math.Round(Vector3.Distance(start, car.Transform.Position), 2);
    }

    /// <summary>
    /// Half steering at a held 50 km/h until the circle is steady: the sideways acceleration in g
    /// (positive turning right) and the radius. The steering asks for more than the tyres give, so
    /// this is the car's cornering limit.
    /// </summary>
    static double MeasureSteadyTurn(CarBehaviourType preset, out double radius)
    {
        var (e, car) = Strip(preset: preset);
        using var _ = e;
        Run(e, 2.5f);
        const float kmh = 50f;
        Drive(car, t => new DriverInputs(Gas: Math.Clamp((kmh - car.speed) / 10f, 0f, 1f), Steer: t < 4f ? 0f : 0.5f));
        Run(e, 12f);
        double speed = 0, yawRate = 0;
        const int frames = 120;
        for (int i = 0; i < frames; i++)
        {
            e.RunFrame(Frame);
            var v = car.rigid!.Velocity;
            speed += new Vector2(v.X, v.Z).Length() / frames;
            yawRate += car.rigid.AngularVelocity.Y / frames;
        }
        radius = Math.Abs(yawRate) > 1e-4 ? Math.Round(speed / Math.Abs(yawRate), 2) : 1e6;
        return Math.Round(speed * yawRate / 9.81, 3);
    }

    static void MeasureRest(Result r)
    {
        var (e, car) = Strip();
        using var _ = e;
        Run(e, 3f); // settle on the springs
        var start = car.Transform.Position;
        Drive(car, _ => default);
        Run(e, 60f);
        r.restDriftMeters = Math.Round(Vector3.Distance(start, car.Transform.Position), 4);
        var wc = car.FrontLeftWheelCollider!.wheelCollider!;
        wc.GetWorldPose(out var centre, out Quaternion unused);
        var top = wc.Transform.TransformPoint(wc.center);
        r.restExtensionMeters = Math.Round(Vector3.Distance(top, centre), 4);
        r.targetExtensionMeters = Math.Round(wc.suspensionDistance * (1f - wc.suspensionSpring.targetPosition), 4);
    }

    /// <summary>Full throttle down the strip with the wheel straight: the widest sideways stray during 60 s at top speed.</summary>
    public static double MeasureStraightRun()
    {
        var (e, car) = Strip();
        using var _ = e;
        Run(e, 2.5f);
        float x0 = car.Transform.Position.X;
        Drive(car, _ => new DriverInputs(Gas: 1f));
        Run(e, 30f);
        double widest = 0;
        for (int i = 0; i < 60 * 60; i++)
        {
            e.RunFrame(Frame);
            widest = Math.Max(widest, Math.Abs(car.Transform.Position.X - x0));
        }
        return Math.Round(widest, 3);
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

    static double MeasureThroughput(int cars, bool warmUp = false)
    {
        using var e = new Engine();
        e.Scenes.CreateEmpty("Proving");
        ProvingGround.Build();
        var rnd = new Random(7);
        for (int i = 0; i < cars; i++)
        {
            var car = PlaceholderCar.Build(new Vector3(-9f + (i % 6) * 3.6f, 0.3f, -180f + (i / 6) * 8f), 0f, Color.FromHsv(i / (float)cars, 0.7f, 0.8f));
            float phase = (float)rnd.NextDouble() * 6f;
            Drive(car, t => new DriverInputs(Gas: 0.7f, Steer: 0.25f * MathF.Sin(t * 0.5f + phase)));
        }
        // long enough for the cars to get going and for the runtime to finish optimising the hot
        // code: a cold start would measure the compiler, not the simulation
        Run(e, warmUp ? 30f : 8f);
        if (warmUp) return 0;
        var sw = Stopwatch.StartNew();
        const float simSeconds = 10f;
        Run(e, simSeconds);
        sw.Stop();
        return Math.Round(simSeconds / sw.Elapsed.TotalSeconds, 1);
    }
}
