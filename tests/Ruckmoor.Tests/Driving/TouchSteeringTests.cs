using System.Numerics;
using Ruckmoor.Game.UI;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Tests.Driving;

public class TouchSteeringTests
{
    [Theory]
    // left held, right held, the steering after 20 frames (a third of a second at 1.5 per second)
    [InlineData(true, false, -0.5f)]
    [InlineData(false, true, 0.5f)]
    [InlineData(true, true, -0.5f)]   // both: left wins
    [InlineData(false, false, 0f)]
    public void TurnButtonsSteerAtTheirSensitivityAndLeftWinsABothHandedPress(bool left, bool right, float expected)
    {
        using var rig = new DrivingRig(steering: (int)SteerType.TouchSteer);
        if (left) rig.Input.TouchDown(1, rig.At(MobileControls.TurnLeftName));
        if (right) rig.Input.TouchDown(2, rig.At(MobileControls.TurnRightName));
        rig.Frames(20);
        Assert.Equal(expected, rig.Controls.steerInput, 2);
    }

    [Fact]
    public void AButtonReachesFullLockInTwoThirdsOfASecondAndHoldsItsStateWhilePaused()
    {
        using var rig = new DrivingRig();
        var gas = rig.Controls.accelerate!;
        var at = rig.At(MobileControls.AccelerateName);
        rig.Input.TouchDown(0, at);
        rig.Frames(40);
        Assert.True(gas.pressed);
        Assert.Equal(1f, gas.inputValue, 2);

        Time.TimeScale = 0f;
        rig.Input.TouchUp(0);
        rig.Frames(30);
        Assert.True(gas.pressed);
        Assert.Equal(1f, gas.inputValue, 2);

        Time.TimeScale = 1f;
        rig.Frames(20);
        Assert.False(gas.pressed);
        Assert.Equal(0.5f, gas.inputValue, 2);

        // a finger on the very edge of the pedal is not inside it
        var r = gas.inputRect;
        rig.Input.TouchDown(0, new Vector2(r.x, 720f - r.y - r.height / 2f));
        rig.Frames(1);
        Assert.False(gas.pressed);
    }

    [Theory]
    [InlineData(0.6f, -0.8f, 0.6f)]
    [InlineData(1.2f, -0.9f, 0.8f)]  // longer than 1: scaled back onto the circle
    [InlineData(-0.6f, -0.6f, -0.6f)]
    [InlineData(0f, 0f, 0f)]
    public void TiltSteersWithTheSidewaysReading(float x, float y, float expected)
    {
        using var rig = new DrivingRig(steering: (int)SteerType.TiltToSteer);
        rig.Input.Acceleration = new Vector3(x, y, 0f);
        for (int i = 0; i < 180; i++) { rig.Frames(1); _ = rig.Controls.steerInput; }
        Assert.Equal(expected, rig.Controls.steerInput, 3);
    }

    [Theory]
    // degrees the finger goes round the wheel (anticlockwise positive), the steering it gives
    [InlineData(250f, -0.5f)]
    [InlineData(-90f, 0.18f)]
    [InlineData(700f, -1f)]   // beyond full lock the wheel stops at 500 degrees
    public void TheWheelSteersByTheAngleItIsTurnedAndReturnsAt200DegreesASecond(float turn, float expected)
    {
        using var rig = new DrivingRig(steering: (int)SteerType.Wheel);
        var wheel = rig.Controls.wheel!;
        rig.Frames(1);
        Vector2 centre = wheel.wheelCenter;
        const float radius = 80f;
        int steps = (int)MathF.Ceiling(MathF.Abs(turn) / 5f);
        for (int i = 0; i <= steps; i++)
        {
            float a = turn * i / steps * MathF.PI / 180f;
            // anticlockwise from straight up, in screen pixels with y up
            rig.Input.TouchDown(0, centre + radius * new Vector2(-MathF.Sin(a), MathF.Cos(a)));
            rig.Frames(1);
        }
        Assert.Equal(expected, rig.Controls.steerInput, 2);
        Assert.Equal(wheel.wheelAngle, wheel.wheel!.Rotation);

        float held = wheel.wheelAngle;
        rig.Input.TouchUp(0);
        rig.Frames(30);
        Assert.Equal(MathF.Max(MathF.Abs(held) - 100f, 0f), MathF.Abs(wheel.wheelAngle), 0);
    }
}
