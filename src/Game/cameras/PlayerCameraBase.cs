using System.Numerics;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Cameras;

/// <summary>
/// One of the player's cameras on the camera rig. It owns an engine camera whose parent object is
/// shown only while this camera is active. The chase, cockpit and wheel cameras share the field of
/// view that widens with speed, the push and tilt of a hard hit and the screen shake.
/// </summary>
public abstract class PlayerCameraBase : Behaviour
{
    public Camera? cam;
    public float targetFieldOfView = 60f;
    /// <summary>Field of view at standstill and at 150 km/h.</summary>
    public float minimumFOV = 55f, maximumFOV = 70f;
    public PlayerCameraManager? manager;

    public float shakeTimer;
    /// <summary>Speed of the shake offset in units per second.</summary>
    public float shakeForce;
    public Vector3 curOffset, offsetGoal;
    public float shakeMaxDistance = 0.5f;

    /// <summary>Smoothed car speed in km/h (the chase camera keeps it signed).</summary>
    public float speed;
    /// <summary>Impact wobble phase; runs down by 5 per second.</summary>
    public float index;
    public Vector3 localVector, collisionPos;
    public Quaternion collisionRot = Quaternion.Identity;

    /// <summary>The speed at which the field of view reaches its widest.</summary>
    public const float FullWidthSpeed = 150f;
    /// <summary>A hit whose speed along its normal is below this only shakes the view (m/s).</summary>
    public const float PushThreshold = 5f;

    /// <summary>How far a hit pushes this camera: its local impact vector is scaled by this.</summary>
    protected virtual float PushScale => 0.5f;

    /// <summary>The rig: the scene object of the manager (this object when there is none).</summary>
    protected Transform Rig => manager != null ? manager.Transform : Transform;

    protected override void OnCreated() => manager ??= GetComponent<PlayerCameraManager>() ?? GetComponentInParent<PlayerCameraManager>();

    public virtual void Enable()
    {
        Enabled = true;
        cam?.Transform.Parent?.SceneObject.SetActive(true);
    }

    public virtual void Disable()
    {
        Enabled = false;
        cam?.Transform.Parent?.SceneObject.SetActive(false);
        if (Rig.Parent != null) Rig.SetParent(null, keepWorldPose: true);
    }

    /// <summary>Whether this camera can be shown for the bound car (mounted cameras need their mount).</summary>
    public virtual bool CanShow => true;

    /// <summary>An impact on the player's car: shake, and for a hard one push, tilt and pump the view.</summary>
    public virtual void Collision(in CarImpact impact)
    {
        if (!IsActiveAndEnabled || cam == null) return;
        float strength = impact.relativeVelocity.Length();
        Screenshake(strength);
        Vector3 n = impact.normal;
        Vector3 up = cam.Transform.Up;
        Vector3 v = impact.relativeVelocity * (1f - MathF.Abs(Vector3.Dot(up, n)));
        if (MathF.Abs(Vector3.Dot(v, n)) < PushThreshold) return;
        Vector3 l = cam.Transform.InverseTransformDirection(v) / 30f;
        localVector = l;
        collisionPos += l * -PushScale;
        collisionRot = Maths.Euler(-30f * l.Z, -30f * l.Y, -30f * l.X);
        targetFieldOfView = cam.FieldOfView - MathF.Min(strength, 15f);
        index = MathF.Min(strength / 5f, 10f);
    }

    public virtual void Screenshake(float strength)
    {
        shakeTimer = 0.25f;
        shakeForce = Maths.Clamp01(strength / 50f) * 7f;
    }

    /// <summary>The field of view for a smoothed speed and wobble phase, before the camera eases towards it.</summary>
    public float FieldOfViewFor(float kmh, float phase) =>
        Maths.Lerp(minimumFOV, maximumFOV, kmh / FullWidthSpeed) + 5f * MathF.Cos(phase);

    /// <summary>One frame of the speed-dependent field of view.</summary>
    public void UpdateFieldOfView(float carSpeedKmh)
    {
        float dt = Time.DeltaTime;
        speed = Maths.Lerp(speed, carSpeedKmh, Ease(0.5f, dt));
        if (index > 0f) index = MathF.Max(0f, index - 5f * dt);
        if (cam != null) cam.FieldOfView = Maths.Lerp(cam.FieldOfView, targetFieldOfView, Ease(3f, dt));
        targetFieldOfView = FieldOfViewFor(speed, index);
    }

    /// <summary>
    /// The share of the way to its goal a value eased at <paramref name="ratePerSecond"/> covers in
    /// <paramref name="dt"/> seconds; the same motion at any frame rate (about rate × dt for short frames).
    /// </summary>
    public static float Ease(float ratePerSecond, float dt) => ratePerSecond > 0f && dt > 0f ? 1f - MathF.Exp(-ratePerSecond * dt) : 0f;

    /// <summary>Eases the push and tilt of the last hit back out of <paramref name="target"/>.</summary>
    protected void RecoverFromImpacts(Transform target)
    {
        float k = Ease(5f, Time.DeltaTime);
        collisionPos = Vector3.Lerp(collisionPos, Vector3.Zero, k);
        collisionRot = Quaternion.Slerp(collisionRot, Quaternion.Identity, k);
        target.LocalPosition = Vector3.Lerp(target.LocalPosition, collisionPos, k);
        target.LocalRotation = Quaternion.Slerp(target.LocalRotation, collisionRot, k);
    }

    /// <summary>Goals the shake offset may pass in one frame (a long frame walks on through several).</summary>
    const int MaxShakeHops = 8;

    /// <summary>
    /// The last step of a frame: while the timer runs the shake offset walks at
    /// <see cref="shakeForce"/> metres a second from one random goal to the next, the goals
    /// shrinking with the time left; then it walks home. A goal reached mid-frame hands the rest
    /// of the frame to the next one, so a hit shakes the same at any frame rate. The offset moves
    /// the engine camera below the rig, so nothing the rig eases towards ever sees it.
    /// </summary>
    protected void ApplyScreenshake()
    {
        float dt = Time.DeltaTime;
        float timerAtStart = shakeTimer;
        shakeTimer -= dt;
        float walk = shakeForce * dt;
        for (int hop = 0; hop < MaxShakeHops && walk > 0f; hop++)
        {
            float left = timerAtStart - (dt - walk / shakeForce); // shake time left where the walk has got to
            if (left <= 0f) offsetGoal = Vector3.Zero;
            float d = Vector3.Distance(curOffset, offsetGoal);
            if (d > walk)
            {
                curOffset += (offsetGoal - curOffset) * (walk / d);
                break;
            }
            curOffset = offsetGoal;
            walk -= d;
            if (left <= 0f) break;
            offsetGoal = new Vector3(
                RandomSource.Range(-shakeMaxDistance, shakeMaxDistance) * left,
                RandomSource.Range(-shakeMaxDistance, shakeMaxDistance) * left, 0f);
        }
        if (cam != null && cam.Transform.LocalPosition != curOffset) cam.Transform.LocalPosition = curOffset;
    }

    /// <summary>The bound car's speed in km/h, 0 with none.</summary>
    protected float CarSpeedKmh => manager?.playerRigid is { IsDestroyed: false } body ? body.Velocity.Length() * 3.6f : 0f;
}
