using System.Numerics;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Cameras;

/// <summary>
/// The chase camera: it moves the rig behind the car, turning with it only while the car moves
/// and swinging round to face the car's front while it reverses. For the tracked vehicle it orbits
/// the car under the turret stick instead.
/// </summary>
public sealed class PlayerCamera3rdPerson : PlayerCameraBase
{
    /// <summary>Receives the push and tilt of impacts; the engine camera sits below it.</summary>
    public SceneObject? pivot;
    public float distance = 6f;
    public float height = 2f;
    public float heightDamping = 5f;
    /// <summary>How fast the camera turns after the car; recomputed each frame from the car's speed.</summary>
    public float rotationDamping = 3f;
    public float maximumTilt = 15f;
    /// <summary>Zero until the camera first places itself behind a newly bound car.</summary>
    public Vector3 targetPosition;

    public bool useTankCam;
    public Vector2 tankInput;
    public float xSpeed = 50f, ySpeed = 50f;
    public float yMinLimit = -20f, yMaxLimit = 40f;
    public float x, y;

    /// <summary>Reversing faster than this (km/h) swings the camera in front of the car.</summary>
    public const float ReverseSwingSpeed = 10f;

    protected override float PushScale => 3f;

    protected override void OnAfterFrame()
    {
        var car = manager?.playerCar is { IsDestroyed: false } c ? c.Transform : null;
        var rig = Rig;
        float dt = Time.DeltaTime;
        if (useTankCam && car != null)
        {
            OrbitTank(rig, car, dt);
            return;
        }

        UpdateFieldOfView(CarSpeedKmh);
        if (car == null) return;

        var mount = manager!.playerCarController?.ChaseMount;
        Transform p = mount is { IsDestroyed: false } ? mount.Transform : car;
        Vector3 followAt = p.Position;
        if (targetPosition == Vector3.Zero)
        {
            targetPosition = followAt - rig.Forward * distance;
            rig.Position = targetPosition;
        }

        Vector3 velocity = manager.playerRigid is { IsDestroyed: false } body ? body.Velocity : Vector3.Zero;
        speed = car.InverseTransformDirection(velocity).Z * 3.6f;
        rotationDamping = Maths.Clamp01(velocity.Length() * 3f / 40f) * 3f;

        float targetYaw = car.EulerAngles.Y + (speed < -ReverseSwingSpeed ? 180f : 0f);
        float yaw = Maths.LerpAngle(rig.EulerAngles.Y, targetYaw, Ease(rotationDamping, dt));
        float heightOffset = Maths.Clamp01(speed / 20f) * 0.5f - 0.5f;

        float startHeight = rig.Position.Y;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, Maths.Euler(0f, yaw, 0f));
        Vector3 placed = followAt - forward * distance;
        placed.Y = Maths.Lerp(startHeight, followAt.Y + height + heightOffset, Ease(heightDamping, dt));
        rig.Position = placed;
        rig.LookAt(followAt + Vector3.UnitY);

        if (pivot != null) RecoverFromImpacts(pivot.Transform);
        ApplyScreenshake();
    }

    void OrbitTank(Transform rig, Transform car, float dt)
    {
        distance = 8f;
        height = 4f;
        x += tankInput.X * xSpeed * dt;
        y -= tankInput.Y * ySpeed * dt;
        if (y < -360f) y += 360f;
        else if (y > 360f) y -= 360f;
        y = Maths.Clamp(y, yMinLimit, yMaxLimit);
        var rotation = Maths.Euler(y, x, 0f);
        rig.Rotation = rotation;
        rig.Position = car.Position + Vector3.Transform(new Vector3(0f, height, -distance), rotation);
    }
}
