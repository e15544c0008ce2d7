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
            return MathF.Abs(car.Transform.Right.Y);
        }
        float none = RollInTurn(0f), soft = RollInTurn(5000f), stiff = RollInTurn(20000f);
        Assert.True(none > 1e-4f, $"the car does not roll at all ({none})");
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
            DrivingReport.Drive(car, _ => new DriverInputs(Gas: Math.Clamp((60f - car.speed) / 10f, 0f, 1f)));
            Run(t, 6f);
            car.steeringHelper = aid;
            float before = HeadingDegrees(car);
            car.rigid!.AngularVelocity = new Vector3(0f, 1.2f, 0f); // a knock that sets the car yawing with the wheel straight
            Run(t, 1.5f);
            return MathF.Abs(HeadingDegrees(car) - before);
        }
        float without = HeadingChange(false), with = HeadingChange(true);
        Assert.True(with < 0.7f * without, $"the kick turned the car {with}° with the aid, {without}° without");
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
        const float untouched = 123f;
        fl.wheelCollider!.brakeTorque = fr.wheelCollider!.brakeTorque = untouched;
        fl.wheelHit.sidewaysSlip = fr.wheelHit.sidewaysSlip = front;
        car.RearLeftWheelCollider!.wheelHit.sidewaysSlip = car.RearRightWheelCollider!.wheelHit.sidewaysSlip = rear;
        car.ESPCheck();
        Assert.Equal(brakeFl < 0f ? untouched : brakeFl, fl.wheelCollider.brakeTorque, 2);
        Assert.Equal(brakeFr < 0f ? untouched : brakeFr, fr.wheelCollider.brakeTorque, 2);
        Assert.Equal(over, car.overSteering);
        Assert.Equal(under, car.underSteering);
    }
}
