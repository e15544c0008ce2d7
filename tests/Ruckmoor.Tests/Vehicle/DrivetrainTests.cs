using System.Numerics;
using Ruckmoor.Game.Content.Cars;
using Ruckmoor.Game.Garage;
using Ruckmoor.Game.Vehicle;
using DriveType = Ruckmoor.Game.Vehicle.DriveType;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Vehicle;

/// <summary>The drivetrain's formulas, checked on a car that stands in an empty scene (no ground, no stepping).</summary>
public class DrivetrainTests
{
    static Zefo_CarControllerV3 StandingCar(TestEngine t, Action<Zefo_CarControllerV3>? before = null)
    {
        var car = PlaceholderCar.Build(new Vector3(0, 5, 0), 0f, Color.Red);
        before?.Invoke(car);
        return car;
    }

    [Fact]
    public void DefaultGearSpeedsAndShiftPoints()
    {
        using var t = new TestEngine();
        var car = StandingCar(t);
        Assert.Equal(new[] { 36.67f, 73.33f, 110f, 146.67f, 183.33f, 220f }, car.gearSpeed.Select(g => MathF.Round(g, 2)));
    }

    [Theory]
    // gear, wheel speed km/h, torque factor
    [InlineData(1, 0f, 0.1667f)]
    [InlineData(1, 36.67f, 0.875f)]
    [InlineData(1, 73.33f, 0.15f)]
    [InlineData(1, 200f, 0.15f)]
    [InlineData(0, 0f, 1f)]
    [InlineData(0, 12.2f, 1f)]
    [InlineData(0, 36.67f, 0.15f)]
    [InlineData(5, 220f, 0.15f)]
    public void TorqueCurvesPullHardestAroundTheEndOfTheGearBefore(int gear, float kmh, float factor)
    {
        using var t = new TestEngine();
        var car = StandingCar(t);
        Assert.Equal(factor, car.engineTorqueCurve[gear].Evaluate(kmh), 0.002f);
    }

    [Fact]
    public void NoGearsIsLoggedAndTheCarGetsOne()
    {
        using var t = new TestEngine();
        using var log = Log.Capture();
        var car = PlaceholderCar.Build(new Vector3(0, 5, 0), 0f, Color.Red);
        car.totalGears = 0;
        car.defMaxSpeed = 0f;
        car.TorqueCurve();
        Assert.True(log.Contains(Zefo_CarControllerV3.NoGearsMessage, LogLevel.Error));
        Assert.Equal(1, car.totalGears);
        Assert.Single(car.gearSpeed);
        Assert.Equal(220f, car.gearSpeed[0], 2);
        Assert.Single(car.engineTorqueCurve);
    }

    [Theory]
    // fuel, changing, cutGas, direction, gas, brake -> effective gas, effective brake
    [InlineData(1f, false, false, 1, 0.7f, 0.2f, 0.7f, 0.2f)]
    [InlineData(0.2f, false, false, 1, 0.7f, 0.2f, 0f, 0.2f)]   // no fuel: no throttle
    [InlineData(1f, true, false, 1, 0.7f, 0.2f, 0f, 0.2f)]     // shifting cuts the throttle
    [InlineData(1f, false, true, 1, 0.7f, 0.2f, 0f, 0f)]       // the limiter cuts both
    [InlineData(1f, false, false, -1, 0.7f, 0.2f, 0.2f, 0.7f)] // reverse swaps the pedals
    [InlineData(1f, false, false, 1, 1.5f, -1f, 1f, 0f)]       // clamped
    public void EffectivePedals(float fuel, bool changing, bool cut, int direction, float gas, float brake, float effGas, float effBrake)
    {
        using var t = new TestEngine();
        var car = StandingCar(t);
        car.fuelInput = fuel; car.changingGear = changing; car.cutGas = cut; car.direction = direction;
        car.gasInput = gas; car.brakeInput = brake;
        Assert.Equal(effGas, car._gasInput, 4);
        Assert.Equal(effBrake, car._brakeInput, 4);
    }

    [Theory]
    // ABS on, handbrake, torque, forward slip -> brake torque applied
    [InlineData(true, 0f, 2500f, 0.5f, 0f)]       // slipping past the threshold: released
    [InlineData(true, 0f, 2500f, 0.2f, 2500f)]
    [InlineData(false, 0f, 2500f, 0.9f, 2500f)]   // anti-lock off
    [InlineData(true, 1f, 3750f, 0.9f, 3750f)]    // the handbrake is never released
    [InlineData(true, 0f, 0.5f, 0.5f, 0.5f)]      // a light touch: 0.5 x 0.5 stays under 0.35
    [InlineData(true, 0f, float.NaN, 0f, 0f)]     // nothing that is not a number reaches the wheel
    public void AntiLockReleasesASlippingBrake(bool abs, float handbrake, float torque, float slip, float applied)
    {
        using var t = new TestEngine();
        var car = StandingCar(t);
        car.ABS = abs;
        car.handbrakeInput = handbrake;
        var w = car.FrontLeftWheelCollider!;
        w.wheelHit.forwardSlip = slip;
        car.ApplyBrakeTorque(w, torque);
        Assert.Equal(applied, w.wheelCollider!.brakeTorque, 3);
    }

    [Theory]
    // handbrake, brake pedal -> FL, FR, RL, RR
    [InlineData(0f, 1f, 2500f, 2500f, 1250f, 1250f)]
    [InlineData(0f, 0.5f, 1250f, 1250f, 625f, 625f)]
    [InlineData(1f, 0f, 0f, 0f, 3750f, 3750f)]
    [InlineData(0.5f, 1f, 0f, 0f, 1875f, 1875f)] // a half-pulled handbrake brakes the rear half as hard
    public void BrakeSplit(float handbrake, float pedal, float fl, float fr, float rl, float rr)
    {
        using var t = new TestEngine();
        var car = StandingCar(t);
        car.ABS = false;
        car.fuelInput = 1f;
        car.handbrakeInput = handbrake;
        car.brakeInput = pedal;
        car.Braking();
        Assert.Equal(fl, car.FrontLeftWheelCollider!.wheelCollider!.brakeTorque, 2);
        Assert.Equal(fr, car.FrontRightWheelCollider!.wheelCollider!.brakeTorque, 2);
        Assert.Equal(rl, car.RearLeftWheelCollider!.wheelCollider!.brakeTorque, 2);
        Assert.Equal(rr, car.RearRightWheelCollider!.wheelCollider!.brakeTorque, 2);
    }

    [Theory]
    // wheel rpm, forward slip, torque in -> torque out (engine torque 3000)
    [InlineData(50f, 0.9f, 1500f, 1500f)]    // below 100 rpm: untouched
    [InlineData(500f, 0.5f, 1500f, 750f)]    // spinning: trimmed by slip x torque
    [InlineData(500f, 0.9f, 3000f, 750f)]    // never below a quarter of the engine torque
    [InlineData(500f, -0.2f, 1500f, 1200f)]  // a negative slip trims too
    [InlineData(500f, 0.1f, 1500f, 1500f)]
    public void TractionControlTrimsSpinningWheels(float rpm, float slip, float torqueIn, float torqueOut)
    {
        using var t = new TestEngine();
        var car = StandingCar(t);
        car.driveType = DriveType.RWD;
        car.engineRunning = true; car.fuelInput = 1f; car.gasInput = 1f; car.clutchInput = 0f;
        car.engineTorqueCurve = Array.Empty<Ruckmoor.Platform.Mathematics.Curve>(); // factor 1
        var w = car.RearLeftWheelCollider!;
        w.rpm = rpm;
        w.wheelHit.forwardSlip = slip;
        car.ApplyMotorTorque(w, torqueIn);
        Assert.Equal(torqueOut, w.wheelCollider!.motorTorque, 1);
    }

    [Fact]
    public void NoTorqueAboveTopSpeedOrWithTheEngineOff()
    {
        using var t = new TestEngine();
        var car = StandingCar(t);
        car.engineRunning = true; car.fuelInput = 1f; car.gasInput = 1f; car.clutchInput = 0f; car.TCS = false;
        var w = car.RearLeftWheelCollider!;
        car.speed = 230f;
        car.ApplyMotorTorque(w, 1000f);
        Assert.Equal(0f, w.wheelCollider!.motorTorque);
        car.speed = 10f; car.engineRunning = false;
        car.ApplyMotorTorque(w, 1000f);
        Assert.Equal(0f, w.wheelCollider!.motorTorque);
    }

    [Theory]
    // rpm: 7000 max; limiter cuts at 7350 and releases below 7000
    [InlineData(7400f, false, true)]
    [InlineData(7100f, true, true)]   // between the two it keeps its state
    [InlineData(7100f, false, false)]
    [InlineData(6900f, true, false)]
    public void RevLimiterHasHysteresis(float rpm, bool before, bool after)
    {
        using var t = new TestEngine();
        var car = StandingCar(t);
        car.engineRPM = rpm; car.cutGas = before;
        car.RevLimiter();
        Assert.Equal(after, car.cutGas);
    }

    [Fact]
    public void HandlingPresetRaisesAntiRollAndDriftSwitchesFrontDriveToRear()
    {
        using var t = new TestEngine();
        var car = StandingCar(t);
        car.antiRollFrontHorizontal = 3000f;
        Cars.ApplyCarBehaviourSetting(car, CarBehaviourType.SemiArcade);
        Assert.Equal(5000f, car.antiRollFrontHorizontal);
        car.antiRollFrontHorizontal = 8000f;
        Cars.ApplyCarBehaviourSetting(car, CarBehaviourType.SemiArcade);
        Assert.Equal(8000f, car.antiRollFrontHorizontal);

        car.driveType = DriveType.AWD;
        Cars.ApplyCarBehaviourSetting(car, CarBehaviourType.Drift);
        Assert.Equal(DriveType.AWD, car.driveType);
        car.driveType = DriveType.FWD;
        using var log = Log.Capture();
        Cars.ApplyCarBehaviourSetting(car, CarBehaviourType.Drift);
        Assert.Equal(DriveType.RWD, car.driveType);
        Assert.True(log.Contains("was FWD", LogLevel.Error));
        // drift curves reach the wheel colliders at once
        Assert.Equal(0.4f, car.FrontLeftWheelCollider!.wheelCollider!.sidewaysFriction.extremumSlip, 4);
    }

    [Fact]
    public void PresetsNeverThrowWhenTopSpeedIsBelowTheirMinimum()
    {
        using var t = new TestEngine();
        var car = StandingCar(t);
        car.maxspeed = 50f;
        car.highspeedsteerAngleAtspeed = 80f;
        Cars.ApplyCarBehaviourSetting(car, CarBehaviourType.Arcade);
        Assert.Equal(100f, car.highspeedsteerAngleAtspeed);
    }

    [Theory]
    // speed, gas, rear wheel speed, shifting, handbrake, clutch before -> clutch after one 0.02 s frame
    [InlineData(50f, 1f, 50f, true, 0f, 0f, 0.2f)]   // above 10 km/h the clutch opens while shifting
    [InlineData(50f, 1f, 50f, false, 0f, 1f, 0.8f)]  // and closes otherwise
    [InlineData(0f, 1f, 0f, false, 0f, 1f, 0.2f)]    // launch: full throttle at standstill slips at 0.2
    [InlineData(5f, 1f, 5f, false, 0f, 1f, 0.1f)]    // closing as the rear wheels reach 10 km/h
    [InlineData(0f, 0f, 0f, false, 0f, 0f, 1f)]      // no throttle at standstill: open
    [InlineData(50f, 1f, 50f, false, 0.5f, 0f, 1f)]  // the handbrake opens it
    public void ClutchFollowsShiftsLaunchAndHandbrake(float speed, float gas, float rearKmh, bool shifting, float handbrake, float before, float after)
    {
        using var t = new TestEngine();
        var car = StandingCar(t);
        t.Frames(1, 0.02f);
        car.engineRunning = true; car.fuelInput = 1f; car.engineRPM = 3000f;
        car.speed = speed; car.gasInput = gas; car.changingGear = shifting; car.handbrakeInput = handbrake;
        car.RearLeftWheelCollider!.wheelRPMToSpeed = rearKmh;
        car.RearRightWheelCollider!.wheelRPMToSpeed = rearKmh;
        car.clutchInput = before;
        car.Clutch();
        Assert.Equal(after, car.clutchInput, 3);
    }

    [Theory]
    // clutch, gas, fuel, engine speed before, rear wheel speed, first gear's end -> raw engine speed
    [InlineData(1f, 1f, 1f, 0f, 0f, 36.67f, 100f)]      // free revving, held to 100 rpm a step
    [InlineData(0f, 0f, 1f, 7000f, 36.67f, 36.67f, 7100f)] // the wheels drive it through the closed clutch
    [InlineData(0f, 0f, 1f, 3000f, 18.335f, 36.67f, 3100f)]
    [InlineData(1f, 1f, 0f, 3000f, 0f, 36.67f, 0f)]     // no fuel, no engine speed
    [InlineData(0f, 0f, 1f, 0f, 20f, 0f, 0f)]           // a gear that ends at 0 km/h never divides by zero
    public void EngineSpeedTarget(float clutch, float gas, float fuel, float rpmBefore, float rearKmh, float firstGearEnd, float raw)
    {
        using var t = new TestEngine();
        var car = StandingCar(t);
        t.Frames(1, 0.02f);
        car.engineRunning = true;
        car.clutchInput = clutch; car.gasInput = gas; car.fuelInput = fuel; car.idleInput = 0f;
        car.rawEngineRPM = rpmBefore; car.engineRPM = rpmBefore;
        car.gearSpeed[0] = firstGearEnd;
        car.RearLeftWheelCollider!.wheelRPMToSpeed = rearKmh;
        car.RearRightWheelCollider!.wheelRPMToSpeed = rearKmh;
        car.Engine();
        Assert.Equal(raw, car.rawEngineRPM, 1);
        Assert.True(float.IsFinite(car.engineRPM));
        Assert.True(float.IsFinite(car.FrontLeftWheelCollider!.wheelCollider!.motorTorque));
    }
}
