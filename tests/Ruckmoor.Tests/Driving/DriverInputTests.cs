/*
 * Follows driver input from touches and keys through the mobile controls to the car's controller,
 * and checks the shadow point that the player's car carries. Each test builds a DrivingRig,
 * presses something, runs frames so the input can pass through, and reads the controls or the car.
 * The rig's options cover a stored steering kind and interface parts removed before setup.
 */
using Ruckmoor.Game.UI;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Driving;

public class DriverInputTests
{
    public static TheoryData<string, string, float, float, float, float, float> Mappings => new()
    {
        // touched controls, held keys, then what the controller gets: gas, brake, steer, boost, handbrake
        { "Accelerate_UI", "", 1f, 0f, 0f, 1f, 0f },
        { "Accelerate_UI Brake_UI", "", 0f, 1f, 0f, 1f, 0f },      // braking cancels the throttle
        { "Nitro_UI", "", 1f, 0f, 0f, 2.5f, 0f },                  // nitro also drives
        { "", "UpArrow", 1f, 0f, 0f, 1f, 0f },                      // the keyboard drives when no button is touched
        { "", "DownArrow", 0f, 1f, 0f, 1f, 0f },
        { "Accelerate_UI", "S", 0f, 1f, 0f, 1f, 0f },               // a key brake still cancels a touched throttle
        { "", "D LeftShift W", 1f, 0f, 1f, 2.5f, 0f },
        { "TurnLeft", "D", 0f, 0f, -1f, 1f, 0f },                   // the touch steering comes first
        { "", "W Space", 1f, 0f, 0f, 1f, 1f },                      // Space is the desktop handbrake
    };

    [Theory, MemberData(nameof(Mappings))]
    public void TouchesComeFirstAndKeysFillInWhatTheyLeaveAtZero(string touched, string keys, float gas, float brake, float steer, float boost, float handbrake)
    {
        using var rig = new DrivingRig(withCar: true);
        int finger = 0;
        // Each name gets a finger of its own, so several controls can be held at once. Dropping
        // empty entries makes an empty string mean no touch at all.
        foreach (var name in touched.Split(' ', StringSplitOptions.RemoveEmptyEntries)) rig.Input.TouchDown(finger++, rig.At(name));
        foreach (var key in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries)) rig.Input.Press(Enum.Parse<KeyCode>(key));
        rig.Frames(60);
        var car = rig.Car!;
        // The comparison is exact, so inputs must have reached their end values within the 60
        // frames, not just come near.
        Assert.Equal((gas, brake, steer, boost, handbrake), (car.gasInput, car.brakeInput, car.steerInput, car.boostInput, car.handbrakeInput));
    }

    /// <summary>
    /// One value above the known kinds and one below them, so both ends of the range check are
    /// covered.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void AnUnknownStoredSteeringKindFallsBackToTheTurnButtons(int stored)
    {
        using var rig = new DrivingRig(steering: stored);
        Assert.Equal(SteerType.TouchSteer, rig.Controls.steerType);
        Assert.True(rig.Controls.steeringControls[0]!.ActiveSelf);
        Assert.False(rig.Controls.steeringControls[2]!.ActiveSelf);
        rig.Input.TouchDown(0, rig.At(MobileControls.TurnRightName));
        rig.Frames(40);
        Assert.Equal(1f, rig.Controls.steerInput, 2);
    }

    [Fact]
    public void MissingNitroAndTurnButtonsReadAsNotPressed()
    {
        using var rig = new DrivingRig(withCar: true, beforeSetup: hud =>
        {
            // The buttons go before setup runs, so the controls never get to hold a reference to
            // them.
            foreach (var name in new[] { MobileControls.NitroName, MobileControls.TurnLeftName, MobileControls.TurnRightName })
                SceneObject.DestroyImmediate(hud.Transform.FindDeep(name)!.SceneObject);
        });
        Assert.Null(rig.Controls.boost);
        rig.Input.Press(KeyCode.A);
        rig.Frames(60);
        // With no nitro button the controls read 0, but the car's boost is a factor and rests at
        // 1. The A key still steers fully left.
        Assert.Equal((0f, 1f, -1f), (rig.Controls.boostInput, rig.Car!.boostInput, rig.Car.steerInput));
    }

    [Fact]
    public void WithoutTheTouchInterfaceTheCarGetsNoInput()
    {
        using var rig = new DrivingRig(withCar: true);
        // Key presses reach the car through these controls too, so with their parent gone even W
        // does nothing.
        SceneObject.DestroyImmediate(rig.Controls.Transform.Parent!.SceneObject);
        rig.Input.Press(KeyCode.W);
        rig.Frames(30);
        Assert.Equal(0f, rig.Car!.gasInput);
    }

    [Fact]
    public void HoldingTheBrakeAtAStandstillReversesAndTheGearReadsR()
    {
        using var rig = new DrivingRig(withCar: true);
        rig.Input.TouchDown(0, rig.At(MobileControls.BrakeName));
        // Reverse needs a held brake on a standing car, so the brake stays down for many frames
        // before the direction is read.
        rig.Frames(360);
        Assert.Equal(-1, rig.Car!.direction);
        Assert.Equal("Gear R", rig.Controls.currentGear!.Text);
    }
}

public class PlayerCarLifecycleTests
{
    [Fact]
    public void TheCarCarriesTheShadowsFollowPointAndGivesItBackWhenItsInputGoes()
    {
        using var rig = new DrivingRig(withCar: true);
        var shadow = new Ruckmoor.Platform.Scenes.SceneObject("Shadow").AddComponent<BlobShadow>();
        var parked = new System.Numerics.Vector3(5f, 5f, 5f);
        // Set before the car takes the point over, since this is the position it must return to at
        // the end.
        shadow.Transform.Position = parked;
        rig.Frames(2);
        // the point rides above the car where it is drawn, read before the frame ends
        var car = rig.Car!.Transform;
        var drawn = System.Numerics.Vector3.Zero;
        // Read at the end of the frame, because the position seen after Frames returns need not be
        // the one the car was drawn at.
        Ruckmoor.Platform.Engine.Current.AtEndOfFrame(() => drawn = car.Position);
        rig.Frames(1);
        Assert.Equal(drawn + rig.Player!.shadwoOffset, shadow.Transform.Position);

        SceneObject.Destroy(rig.Player);
        // Destroy is deferred, so a frame has to pass before the component goes and hands the
        // point back.
        rig.Frames(1);
        Assert.Equal(parked, shadow.Transform.Position);
    }
}
