using Ruckmoor.Platform;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Cameras;

/// <summary>
/// A camera that rides on a mount of the car: while it is active the rig hangs from the mount,
/// so the view moves with the car; hits push and tilt the rig itself.
/// </summary>
public abstract class MountedPlayerCamera : PlayerCameraBase
{
    bool reportedMissing;

    /// <summary>The car's mounting point for this camera, or null.</summary>
    protected abstract SceneObject? MountOf(ICarCameraMounts player);
    /// <summary>What the camera is called in log lines ("cockpit").</summary>
    protected abstract string Kind { get; }

    SceneObject? Mount => manager?.playerCarController is { IsDestroyed: false } player && MountOf(player) is { IsDestroyed: false } m ? m : null;

    public override bool CanShow
    {
        get
        {
            if (Mount != null) return true;
            if (!reportedMissing)
            {
                reportedMissing = true;
                string car = manager?.playerCar?.Name ?? "no car";
                Log.Info($"The {Kind} camera has no mount on '{car}'; it is left out of the camera cycle.");
            }
            return false;
        }
    }

    public override void Enable()
    {
        base.Enable();
        var mount = Mount;
        if (mount == null) return;
        Rig.SetParent(mount.Transform, keepWorldPose: false);
        Rig.SetLocalPositionAndRotation(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
    }

    protected override void OnAfterFrame()
    {
        UpdateFieldOfView(CarSpeedKmh);
        if (Rig.Parent != null) RecoverFromImpacts(Rig);
        ApplyScreenshake();
    }
}

/// <summary>The cockpit camera, at the driver's eyes (the car's cameraFP mount).</summary>
public sealed class PlayerCamera1stPerson : MountedPlayerCamera
{
    protected override SceneObject? MountOf(ICarCameraMounts player) => player.FirstPersonMount;
    protected override string Kind => "cockpit";
}

/// <summary>The wheel camera, beside the left front wheel (the car's cameraWheelL mount).</summary>
public sealed class PlayerCameraWheel : MountedPlayerCamera
{
    protected override SceneObject? MountOf(ICarCameraMounts player) => player.WheelMount;
    protected override string Kind => "wheel";
}
