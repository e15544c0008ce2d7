using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Cameras;

/// <summary>
/// Lets the player take the menu camera: a drag (finger or mouse) turns and raises it, a pinch or
/// the mouse wheel brings it closer or further. The turntable stops while the player holds the
/// view; after <see cref="resetTime"/> quiet seconds the automatic circling returns.
/// </summary>
public sealed class MenuCameraControl : GestureCamera
{
    /// <summary>Pinch units one notch of the mouse wheel is worth.</summary>
    public const float WheelPinch = 1f;

    public SmoothFollow? cam;
    public float resetTime;
    public float originalRotSpeed, originalRotDamping, originalDistance, originalHeight;
    /// <summary>Game time of the last gesture that moved.</summary>
    public float timeLastInput;
    /// <summary>The turntable pivot's rotator.</summary>
    public RotateAround? camTargetRotation;

    protected override void OnFirstFrame()
    {
        cam = GetComponent<SmoothFollow>();
        if (cam != null)
        {
            originalDistance = cam.distance;
            originalHeight = cam.height;
            originalRotDamping = cam.rotationDamping;
        }
        if (camTargetRotation != null) originalRotSpeed = camTargetRotation.rotationSpeed;
    }

    protected override void OnFrame()
    {
        if (cam == null) return;
        input = GetTouchInput(Time.DeltaTime, default);
        input.Z -= Input.MouseScrollDelta.Y * WheelPinch;
        if (input.LengthSquared() >= 1e-10f)
        {
            timeLastInput = Time.SinceStart;
            if (camTargetRotation != null) camTargetRotation.rotationSpeed = 0f;
            cam.playerControlledRotation = true;
        }

        cam.camOffset += input.X * swipeSensitivity.X;
        cam.height = Maths.Clamp(cam.height - input.Y * swipeSensitivity.Y, minMaxHeight.X, minMaxHeight.Y);
        cam.distance = Maths.Clamp(cam.distance + input.Z * pinchSensitivity, minMaxDistance.X, minMaxDistance.Y);

        if (Time.SinceStart - timeLastInput > resetTime) BackToTheAutomaticView();
    }

    // camOffset stays: the camera glides from the doubled offset to the single one as the turntable resumes
    void BackToTheAutomaticView()
    {
        cam!.distance = originalDistance;
        cam.height = originalHeight;
        cam.rotationDamping = originalRotDamping;
        cam.playerControlledRotation = false;
        if (camTargetRotation != null) camTargetRotation.rotationSpeed = originalRotSpeed;
    }
}
