/*
 * Checks that a car acts on the DriverInputs last passed to Drive, whoever passed it. The tests
 * turn pedal values into a record through DriverPedals.Write, overwrite the car's input fields
 * between frames, and swap one driver for another in mid-run. Each builds its car with TestStrip
 * inside a fresh TestEngine, which has to exist first.
 */
using Ruckmoor.Game.Content.Proving;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Vehicle;

/// <summary>Whoever drives a car hands it one record; the car follows the record it was handed last.</summary>
public class DriverContractTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// Any nitro shows as a boost of 2.5 and none as 1, so the neutral boost is 1 and not 0. Steer
    /// and handbrake pass through unchanged.
    /// </summary>
    public static TheoryData<float, float, float, bool, float, DriverInputs> Pedals => new()
    {
        // gas, brake, steer, nitro, handbrake, then the record the car gets
        { 1f, 0f, 0.5f, false, 0f, new DriverInputs(1f, 0f, 0.5f, 0f, 1f) },
        { 1f, 0.3f, 0f, false, 0f, new DriverInputs(0f, 0.3f, 0f, 0f, 1f) },   // braking cancels the throttle
        { 0.7f, 0f, -1f, true, 0f, new DriverInputs(0.7f, 0f, -1f, 0f, 2.5f) },
        { 0f, 0f, 0f, false, 1f, new DriverInputs(0f, 0f, 0f, 1f, 1f) },
    };

    [Theory, MemberData(nameof(Pedals))]
    public void ThePedalsBecomeTheRecordAndTheFieldsShowIt(float gas, float brake, float steer, bool nitro, float handbrake, DriverInputs expected)
    {
        using var t = new TestEngine();
        var car = TestStrip.Build();
        DriverPedals.Write(car, gas, brake, steer, nitro, handbrake);
        Assert.Equal(expected, car.Inputs);
        Assert.Equal((expected.Gas, expected.Brake, expected.Steer, expected.Handbrake, expected.Boost),
            (car.gasInput, car.brakeInput, car.steerInput, car.handbrakeInput, car.boostInput));
    }

    [Fact]
    public void TheStepDrivesFromTheRecordNotFromAFieldWrittenSince()
    {
        using var t = new TestEngine();
        var car = TestStrip.Build();
        car.canControl = true;
        for (int i = 0; i < 10; i++) t.Engine.RunFrame(Frame);
        // Gas is left at its default of 0. The two field writes below say the opposite of this
        // record, and the step must put 0 and 1 back.
        car.Drive(new DriverInputs(Brake: 1f));
        car.gasInput = 1f;
        car.brakeInput = 0f;
        for (int i = 0; i < 3; i++) t.Engine.RunFrame(Frame);
        Assert.Equal((0f, 1f), (car.gasInput, car.brakeInput));
    }

    /// <summary>
    /// Hands over a record without gas or brake in each frame, so the car can only roll on.
    /// </summary>
    sealed class Coaster : Behaviour
    {
        public Zefo_CarControllerV3? car;
        protected internal override void OnFrame() => car?.Drive(new DriverInputs(Steer: -0.5f));
    }

    [Fact]
    public void ACarChangesDriversWithoutAnythingElseKnowing()
    {
        using var t = new TestEngine();
        var car = TestStrip.Build();
        var first = DrivingReport.Drive(car, _ => new DriverInputs(Gas: 1f, Steer: 0.5f));
        for (int i = 0; i < 360; i++) t.Engine.RunFrame(Frame);
        Assert.Equal(new DriverInputs(Gas: 1f, Steer: 0.5f), car.Inputs);
        float moving = car.speed;
        Assert.True(moving > 5f, $"the first driver got the car to only {moving:0.0} km/h");

        // The first driver has to stop before the second starts; otherwise both would call Drive
        // in each frame and the later call would win.
        first.Enabled = false;
        car.SceneObject.AddComponent<Coaster>().car = car;
        for (int i = 0; i < 120; i++) t.Engine.RunFrame(Frame);
        Assert.Equal(new DriverInputs(Steer: -0.5f), car.Inputs);
        Assert.Equal((0f, 0f, -0.5f), (car.gasInput, car.brakeInput, car.steerInput));
        Assert.True(car.speed < moving, $"coasting under the second driver the car went from {moving:0.0} to {car.speed:0.0} km/h");
    }
}
