/*
 * Drives a car on a flat strip with scripted pedals and checks the gears, speed, position, springs
 * and tyre grip that come out. Most tests follow one path: OnStrip makes an engine and a settled
 * car, DrivingReport.Drive attaches a function that supplies the DriverInputs, and Run steps the
 * frames before the asserts read the car. That function captures local flags such as braking, hold
 * or coast, so flipping a flag between two Run calls changes what the driver does. The countdown
 * and wall tests build the strip themselves, because they need the car before it has settled or
 * something extra in the scene.
 */
using System.Numerics;
using Ruckmoor.Game.Content.Proving;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Vehicle;

/// <summary>The placeholder car driven on a flat strip, headless and faster than real time.</summary>
public class DrivingTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// Steps whole frames, rounded up, so 2.5 s is about 150 of them. The condition is tested after
    /// each frame, and running out of time returns just as quietly as meeting it, so callers must
    /// assert the state they waited for.
    /// </summary>
    static void Run(TestEngine t, float seconds, Func<bool>? until = null)
    {
        int frames = (int)MathF.Ceiling(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            t.Engine.RunFrame(Frame);
            if (until != null && until()) return;
        }
    }

    /// <summary>
    /// The engine comes back undisposed and belongs to the caller, which has to hold it in a using
    /// declaration.
    /// </summary>
    static (TestEngine, Zefo_CarControllerV3) OnStrip(string surface = "Asphalt")
    {
        var t = new TestEngine();
        var car = TestStrip.Build(surface);
        Run(t, 2.5f); // the engine cranks and the springs settle
        return (t, car);
    }

    [Fact]
    public void LaunchShiftsNearTheGearSpeeds()
    {
        var (t, car) = OnStrip();
        // In a using declaration the underscore is a real local, not a discard, so the engine is
        // disposed when the test ends.
        using var _ = t;
        DrivingReport.Drive(car, _ => new DriverInputs(Gas: 1f));
        var shifts = new List<float>();
        bool wasChanging = false;
        for (int i = 0; i < 60 * 25 && shifts.Count < 3; i++)
        {
            t.Engine.RunFrame(Frame);
            // Only the frame where changingGear turns true is recorded, so a change lasting many
            // frames counts once, with the speed at its start.
            if (car.changingGear && !wasChanging) shifts.Add(car.speed);
            wasChanging = car.changingGear;
        }
        // up-shifts start at 0.7 x the gear's end speed: 25.67, 51.33, 77 km/h
        Assert.Equal(3, shifts.Count);
        // The thresholds belong to end speeds of about 36.67, 73.33 and 110 km/h. Each lower bound
        // is the threshold itself, and the roughly 3 km/h above it allows for speed gained before
        // the change is seen.
        Assert.InRange(shifts[0], 25.67f, 28.5f);
        Assert.InRange(shifts[1], 51.33f, 54.5f);
        Assert.InRange(shifts[2], 77f, 80.5f);
    }

    [Fact]
    public void SlowingDownShiftsBackDownToFirst()
    {
        var (t, car) = OnStrip();
        using var _ = t;
        bool braking = false;
        // a firm brake, short of the full press that would ask for reverse at standstill
        DrivingReport.Drive(car, _ => braking ? (car.speed > 12f ? new DriverInputs(Brake: 0.8f) : default) : new DriverInputs(Gas: 1f));
        // Gears count from 0, so 4 is the fifth gear. The next assert catches a run that ended on
        // the time limit instead.
        Run(t, 30f, () => car.currentGear >= 4);
        Assert.True(car.currentGear >= 4, $"only reached gear {car.currentGear}");
        braking = true;
        Run(t, 10f, () => car.speed <= 12f);
        // Below 12 km/h the driver has let go of both pedals, so these 3 s give the gearbox time
        // to finish shifting down without asking for reverse.
        Run(t, 3f);
        Assert.Equal(0, car.currentGear);
        Assert.Equal(1, car.direction);
    }

    [Fact]
    public void HoldingTheBrakeAtStandstillReversesAndReleasingItGoesForwardAgain()
    {
        var (t, car) = OnStrip();
        using var _ = t;
        bool hold = true;
        // in reverse the brake pedal drives backwards and the throttle brakes
        DrivingReport.Drive(car, _ => hold ? new DriverInputs(Brake: 1f) : new DriverInputs(Gas: 1f));
        // Short enough to catch the change into reverse while it is still under way; the 3 s after
        // it let the car pick up speed backwards.
        Run(t, 0.2f);
        Assert.True(car.changingGear);
        Run(t, 3f);
        Assert.Equal(-1, car.direction);
        // Projecting the velocity on the car's forward axis gives a signed speed, negative when it
        // rolls backwards.
        float backwards = Vector3.Dot(car.rigid!.Velocity, car.Transform.Forward);
        Assert.True(backwards < -1f, $"reversing at {backwards} m/s");
        hold = false;
        // rolling backwards faster than 1 m/s keeps reverse until the throttle has slowed it
        Run(t, 6f, () => car.direction == 1 && !car.changingGear);
        Assert.Equal(1, car.direction);
        Assert.Equal(0, car.currentGear);
    }

    [Fact]
    public void AParkedCarDoesNotCreep()
    {
        var (t, car) = OnStrip();
        using var _ = t;
        var start = car.Transform.Position;
        DrivingReport.Drive(car, _ => default);
        // A full minute lets a tiny drift add up: 0.01 m in 60 s is under 0.2 mm/s.
        Run(t, 60f);
        Assert.True(Vector3.Distance(start, car.Transform.Position) < 0.01f);
        // and it rests with its springs at their target
        var wc = car.FrontLeftWheelCollider!.wheelCollider!;
        wc.GetWorldPose(out var centre, out Quaternion unused);
        float extension = Vector3.Distance(wc.Transform.TransformPoint(wc.center), centre);
        // The target is a fraction of the travel measured from full extension, so a 0.2 m travel
        // with a target of 0.5 would rest 0.1 m below the collider's centre. The tolerance is 3
        // mm.
        Assert.Equal(wc.suspensionDistance * (1f - wc.suspensionSpring.targetPosition), extension, 0.003f);
    }

    [Fact]
    public void AtTopSpeedWithTheWheelStraightTheCarHoldsItsLine()
    {
        Assert.InRange(DrivingReport.MeasureStraightRun(), 0, 0.5);
    }

    [Fact]
    public void SandHoldsACarBackThatAsphaltLetsRun()
    {
        // Each call has its own engine, disposed on return, so the two surfaces are never
        // simulated side by side. It returns the speed after 8 s of full throttle and passes out
        // how much of it 4 s without pedals takes away.
        float SpeedAfter(string surface, out float coasted)
        {
            var (t, car) = OnStrip(surface);
            using var _ = t;
            bool coast = false;
            DrivingReport.Drive(car, _ => coast ? default : new DriverInputs(Gas: 1f));
            Run(t, 8f);
            float speed = car.speed;
            coast = true;
            Run(t, 4f);
            coasted = speed - car.speed;
            return speed;
        }
        float asphalt = SpeedAfter("Asphalt", out float asphaltLoss), sand = SpeedAfter("Sand", out float sandLoss);
        Assert.True(sand < asphalt - 10f, $"after 8 s: sand {sand} km/h, asphalt {asphalt} km/h");
        Assert.True(sandLoss > asphaltLoss + 10f, $"coasting 4 s loses {sandLoss} km/h on sand, {asphaltLoss} km/h on asphalt");
    }

    [Fact]
    public void ACarWaitingForTheCountdownStaysPutWithItsRearWheelsBraked()
    {
        using var t = new TestEngine();
        var car = TestStrip.Build();
        car.canControl = false;
        var start = car.Transform.Position;
        // Written once, before the frames run, so reading 0 afterwards shows that the controller
        // cleared it.
        car.gasInput = 1f; // ignored without control
        Run(t, 10f);
        Assert.Equal(0f, car.gasInput);
        Assert.Equal(1f, car.handbrakeInput);
        Assert.Equal(3750f, car.RearLeftWheelCollider!.wheelCollider!.brakeTorque, 1);
        // Height is left out because the start was taken before the car had settled on its
        // springs.
        Assert.True(Vector3.Distance(start with { Y = 0 }, car.Transform.Position with { Y = 0 }) < 0.02f);
    }

    [Fact]
    public void TheGroundUnderTheWheelSetsTheirGrip()
    {
        var (t, car) = OnStrip("Sand");
        using var _ = t;
        Run(t, 0.5f);
        var wheel = car.RearLeftWheelCollider!;
        Assert.Equal("Sand", wheel.gT!.physicsMaterial!.Name);
        // Copied to a local before the second engine is made; both engines then live until the
        // test ends.
        float sand = wheel.wheelCollider!.forwardFriction.stiffness;

        var (t2, car2) = OnStrip("Asphalt");
        using var __ = t2;
        Run(t2, 0.5f);
        float asphalt = car2.RearLeftWheelCollider!.wheelCollider!.forwardFriction.stiffness;
        Assert.True(asphalt > sand, $"asphalt {asphalt} should grip more than sand {sand}");
    }

    [Fact]
    public void NoTorqueAboveTopSpeed()
    {
        var (t, car) = OnStrip();
        using var _ = t;
        car.maxspeed = 50f;
        DrivingReport.Drive(car, _ => new DriverInputs(Gas: 1f));
        Run(t, 20f);
        // The lower bound proves that the car did pull away, and the upper one allows 6 km/h of
        // overshoot.
        Assert.InRange(car.speed, 40f, 56f);
    }

    [Theory]
    [InlineData(1f)]   // a concrete wall 1 m thick
    [InlineData(0.3f)] // a thin barrier
    public void ACarAt200KmhNeverPassesThroughAWall(float thickness)
    {
        using var t = new TestEngine();
        var car = TestStrip.Build();
        var wall = new SceneObject("Wall");
        // Half the thickness is added so that the near face stays at z = 30 for both walls: the
        // 0.3 m one is centred at 30.15 and ends at 30.3.
        wall.Transform.Position = new Vector3(0f, 1.5f, 30f + thickness / 2f);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(20f, 3f, thickness);
        Run(t, 0.5f);
        // 200 km/h is 55.6 m/s, or about 0.93 m per frame, three times the thin wall's thickness,
        // so one frame's movement could jump right over it.
        car.rigid!.Velocity = new Vector3(0f, 0f, 200f / 3.6f);
        Run(t, 3f);
        // the car's nose never gets past the far face of the wall
        Assert.True(car.Transform.Position.Z < 30f + thickness, $"the car is at z = {car.Transform.Position.Z}");
    }
}
