using System.Numerics;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Cameras;

/// <summary>
/// The camera that slowly circles a car when a demolition match ends. It follows a marker that is
/// attached to the car and turns on its own, and moves its own engine camera, not the rig.
/// </summary>
public sealed class PlayerCameraGameOver : PlayerCameraBase
{
    public const string TargetName = "GameOverCamTarget";

    /// <summary>The marker the camera circles; made on creation.</summary>
    public SceneObject? cT;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    /// <summary>Extra Euler angles (degrees) laid over the look at the target, reached at 90 degrees a second.</summary>
    public Vector3 offsetRotation, offsetRotationCurrent;

    protected override void OnCreated()
    {
        base.OnCreated();
        cT = new SceneObject(TargetName);
        var turn = cT.AddComponent<RotateAround>();
        turn.rotateAround = Vector3.UnitY;
        turn.rotationSpeed = 0.2f;
    }

    protected override void OnAfterFrame() => Follow(Time.DeltaTime);

    /// <summary>Snaps to the target at once.</summary>
    public void LookAtTarget()
    {
        float rd = rotationDamping, hd = heightDamping;
        rotationDamping = heightDamping = 99999f;
        Follow(Time.DeltaTime);
        rotationDamping = rd;
        heightDamping = hd;
    }

    public void Rotate(Vector3 angles) => offsetRotation = angles;

    void Follow(float dt)
    {
        if (cT == null || cT.IsDestroyed || cam == null) return;
        var view = cam.Transform;
        var target = cT.Transform;
        float yaw = Maths.LerpAngle(view.EulerAngles.Y, target.EulerAngles.Y, Ease(rotationDamping, dt));
        float h = Maths.Lerp(view.Position.Y, target.Position.Y + height, Ease(heightDamping, dt));
        Vector3 desired = target.Position - Vector3.Transform(Vector3.UnitZ, Maths.Euler(0f, yaw, 0f)) * distance;
        desired.Y = h;
        view.Position = Maths.MoveTowards(view.Position, desired, 10f * dt);
        offsetRotationCurrent = Maths.MoveTowards(offsetRotationCurrent, offsetRotation, 90f * dt);
        view.LookAt(target.Position);
        if (offsetRotationCurrent != Vector3.Zero) view.EulerAngles += offsetRotationCurrent;
    }
}
