using System.Numerics;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.Cameras;

/// <summary>What the photo-mode screen tells its camera rig.</summary>
public interface IPhotoModeView
{
    /// <summary>What the rig circles, or null while there is nothing to photograph.</summary>
    Transform? target { get; }
    /// <summary>True while a picture is being taken: the rig holds still.</summary>
    bool takingScreenshot { get; }
    /// <summary>The photo camera in use, rolled by the rig.</summary>
    Camera? photoCamCurrent { get; }
}

/// <summary>
/// The photo-mode camera rig: follows the frozen scene's target on real time (photo mode stops
/// the game clock), turned and raised by a swipe or the second stick, brought closer by a pinch,
/// with a look-at height and a roll from the photo screen's sliders.
/// </summary>
public sealed class PhotoModeCameraControls : GestureCamera
{
    /// <summary>Second-stick gesture per unit of axis: turning and zooming.</summary>
    public const float StickTurn = 0.045f, StickZoom = 0.075f;

    public IPhotoModeView? pm;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    public float camOffsetRotation;
    public bool playerControlledRotation;
    /// <summary>Real time since start-up at the previous follow step.</summary>
    public float lastrtSS;
    /// <summary>Real-time length of the last follow step.</summary>
    public float dT;
    public Slider? slOffsetHeight, slOffsetRotation;
    public Vector2 minMaxHeightOffset = new(0f, 5f);
    public Vector2 minMaxRotationOffset = new(0f, 90f);
    /// <summary>The look-at point above the target, metres.</summary>
    public float offsetHeight;
    /// <summary>Roll of the photo camera, degrees.</summary>
    public float offsetRotation;

    bool Capturing => pm is { takingScreenshot: true };

    protected override void OnFrame()
    {
        if (Capturing) return;
        var stick = new Vector3(Input.GetAxis("Horizontal2") * StickTurn, 0f, Input.GetAxis("Vertical2") * StickZoom);
        input = GetTouchInput(dT, stick);
        camOffsetRotation += input.X * swipeSensitivity.X;
        distance = Maths.Clamp(distance + dT * input.Z * pinchSensitivity, minMaxDistance.X, minMaxDistance.Y);
        height = Maths.Clamp(height - input.Y * swipeSensitivity.Y * dT, minMaxHeight.X, minMaxHeight.Y);
    }

    protected override void OnAfterFrame() => Follow(snap: false);

    /// <summary>One follow step that puts the rig straight at its place.</summary>
    public void LookAtTarget() => Follow(snap: true);

    public void OffsetHeightChanged(float value) =>
        offsetHeight = Maths.Lerp(minMaxHeightOffset.X, minMaxHeightOffset.Y, Maths.Clamp01(value));

    public void OffsetRotationChanged(float value) =>
        offsetRotation = Maths.Lerp(minMaxRotationOffset.X, minMaxRotationOffset.Y, Maths.Clamp01(value));

    void Follow(bool snap)
    {
        var target = pm?.target;
        if (target == null || target.SceneObject.IsDestroyed || Capturing) return;
        float now = Time.RealSinceStart;
        snap |= lastrtSS == 0f; // the first step places the rig at once
        dT = now - lastrtSS;
        lastrtSS = now;

        var lookAt = target.Position + Vector3.UnitY * offsetHeight;
        float wantedYaw = Maths.ToEuler(target.Rotation).Y + camOffsetRotation;
        float yaw = Maths.ToEuler(Transform.Rotation).Y;
        if (playerControlledRotation) yaw = wantedYaw + camOffsetRotation;
        else yaw += Maths.DeltaAngle(yaw, wantedYaw) * (snap ? 1f : PlayerCameraBase.Ease(rotationDamping, dT));
        float y = Maths.Lerp(Transform.Position.Y, lookAt.Y + height, snap ? 1f : PlayerCameraBase.Ease(heightDamping, dT));
        SmoothFollow.Place(Transform, lookAt, yaw, distance, y);

        if (pm?.photoCamCurrent is { IsDestroyed: false } photo)
            photo.Transform.LocalRotation = Maths.AngleAxis(offsetRotation, Vector3.UnitZ);
    }
}
