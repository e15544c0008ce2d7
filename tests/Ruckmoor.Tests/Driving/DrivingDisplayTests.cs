/*
 * Plays scripted keys, pad buttons, clicks and direct calls into the driving controls, then checks
 * camera switching, the crash message's fade and a steering change made while the controls are
 * hidden. Each test builds its own DrivingRig, moves time on with Frames and reads the resulting
 * state from the rig's Cameras or Controls.
 */
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Tests.Driving;

public class DrivingDisplayTests
{
    [Fact]
    public void CYAndTheCameraButtonSwitchCamerasButTheKeysNotWhileTheGameIsSlowed()
    {
        using var rig = new DrivingRig(withCameras: true);
        rig.Frames(2);
        var cameras = rig.Cameras!;
        rig.Input.HoldKey(KeyCode.C, rig.Input.Frame, rig.Input.Frame + 1);
        rig.Frames(3);
        Assert.Equal(1, cameras.cameraIndex);
        rig.Input.HoldPad(PadButton.Y, rig.Input.Frame, rig.Input.Frame + 1);
        rig.Frames(3);
        Assert.Equal(2, cameras.cameraIndex);
        // a click on the on-screen camera button
        rig.Input.HoldMouse(0, rig.At("CameraButton"), rig.Input.Frame, rig.Input.Frame + 2);
        rig.Frames(4);
        Assert.Equal(0, cameras.cameraIndex);

        Time.TimeScale = 0.5f;
        rig.Input.HoldKey(KeyCode.C, rig.Input.Frame, rig.Input.Frame + 1);
        rig.Frames(3);
        Assert.Equal(0, cameras.cameraIndex);
    }

    [Fact]
    public void ACrashMessageShowsForASecondThenFades()
    {
        using var rig = new DrivingRig(withCar: true);
        var hud = rig.Controls;
        hud.CrashPopup("HEADON!");
        Assert.Equal("HEADON!", hud.txtCrash!.Text);
        rig.Frames(54);
        Assert.Equal(1f, hud.cGrpCrash!.Alpha);
        rig.Frames(9);
        Assert.InRange(hud.cGrpCrash.Alpha, 0.5f, 0.95f);
        // At 60 frames a second the checks fall at 0.9 s (54 frames, still opaque), 1.05 s (63,
        // partly faded) and about 1.38 s (83, gone).
        rig.Frames(20);
        Assert.Equal(0f, hud.cGrpCrash.Alpha);
    }

    [Fact]
    public void ASteeringChangeWhileHiddenTakesEffectWhenShownAgain()
    {
        using var rig = new DrivingRig(withCar: true);
        var hud = rig.Controls;
        hud.Disable();
        Serialization.SetSteering((int)SteerType.Wheel);
        hud.ReloadControls();
        Assert.Equal(SteerType.TouchSteer, hud.steerType);
        // Until this call ReloadControls has left the old type in place; becoming active is what
        // applies the stored one.
        hud.SceneObject.SetActive(true);
        Assert.Equal(SteerType.Wheel, hud.steerType);
        Assert.NotNull(hud.wheel);
        Assert.True(hud.steeringControls[2]!.ActiveSelf);
        Assert.False(hud.steeringControls[0]!.ActiveSelf);
    }
}
