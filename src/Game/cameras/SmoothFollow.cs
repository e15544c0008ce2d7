using System.Numerics;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Cameras;

/// <summary>
/// The menu and garage camera: keeps a distance behind and a height above its target, turns
/// after the target's heading (plus an offset) and looks at it. With the turntable pivot as the
/// target it circles the displayed car.
/// </summary>
public sealed class SmoothFollow : Behaviour
{
    /// <summary>The damping that places the camera at once.</summary>
    public const float Snap = 99999f;

    public Transform? target;
    /// <summary>Horizontal distance behind the target, metres.</summary>
    public float distance = 10f;
    /// <summary>Height above the target, metres.</summary>
    public float height = 5f;
    /// <summary>Rate of the height follow, per second.</summary>
    public float heightDamping = 2f;
    /// <summary>Rate of the heading follow, per second.</summary>
    public float rotationDamping = 3f;
    public bool moveToTargetAtStart;
    /// <summary>The follow step runs only while set (the garage parks the camera during a test drive).</summary>
    public bool update = true;
    /// <summary>Heading offset around the target, degrees.</summary>
    public float camOffset;
    /// <summary>The heading is set directly (the player turns the view) instead of being eased.</summary>
    public bool playerControlledRotation;

    protected override void OnFirstFrame()
    {
        if (moveToTargetAtStart) LookAtTarget();
    }

    protected override void OnAfterFrame()
    {
        if (update) Follow(Time.DeltaTime, snap: false);
    }

    /// <summary>One follow step that puts the camera straight at its place.</summary>
    public void LookAtTarget() => Follow(Time.DeltaTime, snap: true);

    void Follow(float dt, bool snap)
    {
        if (target == null || target.SceneObject.IsDestroyed) return;
        float wantedYaw = Maths.ToEuler(target.Rotation).Y + camOffset;
        float wantedHeight = target.Position.Y + height;
        float yaw = Maths.ToEuler(Transform.Rotation).Y;
        float y = Transform.Position.Y;

        // the player's view adds the offset a second time, undamped
        if (playerControlledRotation) yaw = wantedYaw + camOffset;
        else yaw += Maths.DeltaAngle(yaw, wantedYaw) * Fraction(rotationDamping, dt, snap);
        y = Maths.Lerp(y, wantedHeight, Fraction(heightDamping, dt, snap));

        Place(Transform, target.Position, yaw, distance, y);
    }

    static float Fraction(float damping, float dt, bool snap) =>
        snap || damping >= Snap ? 1f : PlayerCameraBase.Ease(damping, dt);

    /// <summary>Puts a camera behind a point on a heading, at a height, looking at the point.</summary>
    internal static void Place(Transform camera, Vector3 lookAt, float yaw, float distance, float height)
    {
        var behind = lookAt - Vector3.Transform(Vector3.UnitZ, Maths.Euler(0f, yaw, 0f)) * distance;
        behind.Y = height;
        camera.Position = behind;
        camera.LookAt(lookAt);
    }
}
