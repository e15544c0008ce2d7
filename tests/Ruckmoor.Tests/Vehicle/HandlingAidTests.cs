/*
 * Checks the handling aids in two ways. The anti-roll, steering aid and counter-steering tests
 * drive the same manoeuvre in a fresh engine for each setting and compare the results with each
 * other, not with fixed figures. The traction and stability tests run no frames: they write the
 * slide, steering or slip into a newly built car, call the one method under test and read what it
 * wrote. Nothing else in the simulation can then change the inputs or the outcome.
 */
using System.Numerics;
using Ruckmoor.Game.Content.Cars;
using Ruckmoor.Game.Content.Proving;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Tests.Vehicle;

/// <summary>The handling aids: anti-roll bars, the steering aid and stability control.</summary>
public class HandlingAidTests
{
    const float Frame = 1f / 60f;

    static void Run(TestEngine t, float seconds)
    {
        for (int i = 0, n = (int)MathF.Ceiling(seconds / Frame); i < n; i++) t.Engine.RunFrame(Frame);
    }

    /// <summary>
    /// Zero along +Z and growing towards +X. The angle jumps between 180 and -180, so subtracting
    /// two headings only works while the car stays clear of that direction.
    /// </summary>
    static float HeadingDegrees(Zefo_CarControllerV3 car) => MathF.Atan2(car.Transform.Forward.X, car.Transform.Forward.Z) * 180f / MathF.PI;

    [Fact]
    public void StifferAntiRollBarsRollTheCarLessInATurn()
    {
        float RollInTurn(float bar)
        {
            using var t = new TestEngine();
            var car = TestStrip.Build();
            Run(t, 2.5f);
            car.antiRollFrontHorizontal = car.antiRollRearHorizontal = bar;
            // half steering at a held 50 km/h
            DrivingReport.Drive(car, s => new DriverInputs(Gas: Math.Clamp((50f - car.speed) / 10f, 0f, 1f), Steer: s < 4f ? 0f : 0.5f));
            Run(t, 10f);
            // The height of the car's unit right vector is the sine of its tilt, and the absolute
            // value makes it the same for either side.
            return MathF.Abs(car.Transform.Right.Y);
        }
        float none = RollInTurn(0f), soft = RollInTurn(5000f), stiff = RollInTurn(20000f);
        Assert.True(none > 1e-4f, $"the car does not roll at all ({none})");
        // Each step must take off more than a fifth of the roll before it, so the stiff bars have
        // to end below 0.64 of the roll without bars.
        Assert.True(soft < 0.8f * none && stiff < 0.8f * soft, $"roll without bars {none}, soft {soft}, stiff {stiff}");
    }

    [Fact]
    public void TheSteeringAidCalmsAYawKick()
    {
        float HeadingChange(bool aid)
        {
            using var t = new TestEngine();
            var car = TestStrip.Build();
            Run(t, 2.5f);
            // Holds 60 km/h: full throttle up to 50, half at 55 and none from 60 on.
            DrivingReport.Drive(car, _ => new DriverInputs(Gas: Math.Clamp((60f - car.speed) / 10f, 0f, 1f)));
            Run(t, 6f);
            // Switched only after the run-up, so that both runs reach the kick in the same way and
            // differ only in what follows.
            car.steeringHelper = aid;
            float before = HeadingDegrees(car);
            // 1.2 rad/s is about 69 degrees per second, which would turn the car some 103 degrees
            // in 1.5 s if nothing resisted it.
            car.rigid!.AngularVelocity = new Vector3(0f, 1.2f, 0f); // a knock that sets the car yawing with the wheel straight
            Run(t, 1.5f);
            return MathF.Abs(HeadingDegrees(car) - before);
        }
        float without = HeadingChange(false), with = HeadingChange(true);
        Assert.True(with < 0.7f * without, $"the kick turned the car {with}° with the aid, {without}° without");
    }

    [Theory]
    // slide of the velocity off the heading (degrees, positive to the right), front steering, yaw rate -> front sideways grip factor
    [InlineData(10f, 10f, 2f, 0.5f)]    // steered against the slide while yawing: softened by yaw x strength
    [InlineData(-10f, -10f, 1f, 0.75f)]
    [InlineData(10f, -10f, 2f, 1f)]     // steered with the slide: full grip
    [InlineData(10f, 10f, 0f, 1f)]      // no yaw, nothing to soften
    [InlineData(10f, 10f, 8f, 0f)]      // never below none
    public void TheTractionAidSoftensFrontTyresSteeredAgainstASlide(float slideDegrees, float steer, float yawRate, float factor)
    {
        using var t = new TestEngine();
        var car = PlaceholderCar.Build(new Vector3(0f, 5f, 0f), 0f, Color.Red);
        // With this strength the expected factor is 1 - yaw x 0.25: a yaw rate of 2 gives 0.5 and
        // 1 gives 0.75, while 8 would give -1 and is held at 0.
        car.tractionHelperStrength = 0.25f;
        float a = slideDegrees * MathF.PI / 180f;
        // The car is built facing +Z, so the sine goes to X: a slide of 10 degrees at 15 m/s is
        // about 2.6 m/s sideways and 14.8 m/s forwards.
        car.rigid!.Velocity = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 15f;
        car.rigid.AngularVelocity = new Vector3(0f, yawRate, 0f);
        car.FrontLeftWheelCollider!.steerAngle = car.FrontRightWheelCollider!.steerAngle = steer;
        car.TractionHelper();
        Assert.Equal(factor, car.FrontLeftWheelCollider.tractionHelpedSidewaysStiffness, 3);
        Assert.Equal(factor, car.FrontRightWheelCollider.tractionHelpedSidewaysStiffness, 3);
        // The rear wheel must keep its full factor, since only the front tyres are softened.
        Assert.Equal(1f, car.RearLeftWheelCollider!.tractionHelpedSidewaysStiffness);
    }

    [Fact]
    public void CounterSteeringTurnsTheFrontWheelsIntoTheRearsSlide()
    {
        float HeadingChange(bool counterSteer, out bool steeredIntoSlide)
        {
            using var t = new TestEngine();
            var car = TestStrip.Build();
            HandlingPresets.Apply(car, CarBehaviourType.Drift);
            // Set after the preset, so that the value under test stands whatever the preset
            // writes.
            car.applyCounterSteering = counterSteer;
            Run(t, 2.5f);
            DrivingReport.Drive(car, _ => new DriverInputs(Gas: Math.Clamp((60f - car.speed) / 10f, 0f, 1f)));
            Run(t, 8f);
            float before = HeadingDegrees(car);
            car.rigid!.AngularVelocity = new Vector3(0f, 2f, 0f); // the tail steps out
            steeredIntoSlide = false;
            for (int i = 0; i < 60; i++)
            {
                t.Engine.RunFrame(Frame);
                float rear = car.RearRightWheelCollider!.wheelHit.sidewaysSlip;
                float front = car.FrontLeftWheelCollider!.wheelCollider!.steerAngle;
                // Front angles of 1 degree or less are skipped because their sign says little. The
                // result latches, so one drifting frame in the 60 with front angle and rear slip
                // of the same sign is enough.
                if (car.driftingNow && MathF.Abs(front) > 1f) steeredIntoSlide |= MathF.Sign(front) == MathF.Sign(rear);
            }
            return MathF.Abs(HeadingDegrees(car) - before);
        }
        float with = HeadingChange(true, out bool into), without = HeadingChange(false, out _);
        Assert.True(into, "the front wheels never steered towards the way the rear slides");
        Assert.True(with < without, $"the slide turned the car {with}° with counter-steering, {without}° without");
    }

    [Theory]
    // sideways slip of each front and rear wheel -> front-left and front-right brake, over- and understeer
    [InlineData(0.2f, 0.3f, 0f, 750f, true, false)]     // both axles slide right: brake the right front
    [InlineData(-0.2f, -0.3f, 750f, 0f, true, false)]   // both slide left: brake the left front
    [InlineData(0.05f, 0.3f, -1f, -1f, false, true)]    // only the rear slides: no brake
    [InlineData(0.2f, 0.05f, -1f, -1f, true, false)]    // only the front slides: no brake
    [InlineData(0.1f, 0.1f, -1f, -1f, false, false)]    // under the threshold
    public void StabilityControlBrakesAFrontWheelWhenBothAxlesSlide(float front, float rear, float brakeFl, float brakeFr, bool over, bool under)
    {
        using var t = new TestEngine();
        var car = PlaceholderCar.Build(new Vector3(0f, 5f, 0f), 0f, Color.Red);
        var fl = car.FrontLeftWheelCollider!;
        var fr = car.FrontRightWheelCollider!;
        // A marker that differs from both 0 and 750, so that a brake set to 0 can be told from one
        // that was not written. A negative expected value in the data stands for this marker.
        const float untouched = 123f;
        fl.wheelCollider!.brakeTorque = fr.wheelCollider!.brakeTorque = untouched;
        // Both wheels of an axle get the same slip. The data place the threshold from 0.1, which
        // does not count yet, to below 0.2, which does.
        fl.wheelHit.sidewaysSlip = fr.wheelHit.sidewaysSlip = front;
        car.RearLeftWheelCollider!.wheelHit.sidewaysSlip = car.RearRightWheelCollider!.wheelHit.sidewaysSlip = rear;
        car.ESPCheck();
        Assert.Equal(brakeFl < 0f ? untouched : brakeFl, fl.wheelCollider.brakeTorque, 2);
        Assert.Equal(brakeFr < 0f ? untouched : brakeFr, fr.wheelCollider.brakeTorque, 2);
        Assert.Equal(over, car.overSteering);
        Assert.Equal(under, car.underSteering);
    }
}
