using System.Numerics;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.Physics;

/// <summary>
/// A wheel on a suspension, below a <see cref="Rigidbody"/>. Each physics step it casts down from
/// its centre at full compression (the object's position plus <see cref="center"/>) along the
/// object's down axis, over <see cref="suspensionDistance"/> plus <see cref="radius"/>; a spring and
/// damper push the body up at the contact, and the tyre pushes it along the ground with the grip of
/// the friction curves times the suspension load. The wheel's spin follows motor, brake and tyre
/// torque. Steering turns the wheel about its up axis; positive turns right.
/// </summary>
public sealed class WheelCollider : Behaviour
{
    public Vector3 center;
    public float radius = 0.5f;
    /// <summary>The wheel's own mass (kg): with the radius it sets how fast the wheel spins up.</summary>
    public float mass = 20f;
    public float suspensionDistance = 0.3f;
    public JointSpring suspensionSpring = new(35000f, 4500f, 0.5f);
    /// <summary>How far above the contact point the forces act; higher reduces body roll.</summary>
    public float forceAppPointDistance;
    public WheelFrictionCurve forwardFriction = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve sidewaysFriction = WheelFrictionCurve.DefaultSideways;
    public float motorTorque;
    public float brakeTorque;
    /// <summary>Degrees about the wheel's up axis; positive turns right.</summary>
    public float steerAngle;
    /// <summary>
    /// Rolling resistance: its square is the resisting share of the wheel's load in per cent, so
    /// 1 (asphalt) resists with 1 % and 4 (sand) with 16 %. It slows the wheel's spin (in the air
    /// by the wheel's own weight).
    /// </summary>
    public float wheelDampingRate = 1f;

    internal Rigidbody? Body;
    internal WheelState State;

    /// <summary>Wheel revolutions per minute; positive rolls forward.</summary>
    public float rpm => State.Omega * (60f / (2f * MathF.PI));
    public bool isGrounded => State.Grounded;
    /// <summary>The share of the body's mass this wheel carries.</summary>
    public float sprungMass => State.SprungMass;
    public Rigidbody? attachedRigidbody => Body;

    /// <summary>The last step's contact; false (and an empty hit) when the wheel is in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = State.Grounded ? State.Hit : default;
        return State.Grounded;
    }

    /// <summary>Centre and rotation of the visible wheel: on the suspension, steered and spun.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation) => PoseSpunTo(State.SpinAngle, out position, out rotation);

    /// <summary>
    /// As <see cref="GetWorldPose"/> for drawing: in a frame the spin stands as far behind the last
    /// step as the body is drawn (the rest of the step after <see cref="Timing.Clock.StepBlend"/>),
    /// so a rolling wheel turns on every frame; inside a physics step it is the step's.
    /// </summary>
    public void GetDrawnPose(out Vector3 position, out Quaternion rotation)
    {
        var clock = SceneObject.Engine.Clock;
        float behind = clock.InPhysicsStep ? 0f : (1f - clock.StepBlend) * clock.FixedDeltaTime;
        PoseSpunTo(State.SpinAngle - State.Omega * behind, out position, out rotation);
    }

    void PoseSpunTo(float spinAngle, out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        Quaternion rot = t.Rotation;
        Vector3 up = Vector3.Transform(Vector3.UnitY, rot);
        position = t.TransformPoint(center) - up * State.Extension;
        rotation = rot * Maths.AngleAxis(steerAngle, Vector3.UnitY) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle);
    }

    internal Rigidbody? FindBody() => GetComponentInParent<Rigidbody>();

    protected internal override void OnEnabled()
    {
        if (State.Inertia == 0f) State.Extension = MathF.Max(suspensionDistance, 0f) * (1f - Maths.Clamp01(suspensionSpring.targetPosition));
        SceneObject.Engine.Physics.AddWheel(this);
    }

    protected internal override void OnDisabled()
    {
        SceneObject.Engine.Physics.RemoveWheel(this);
        State.Grounded = false;
    }
}

/// <summary>A wheel's simulation state and its per-step scratch for the tyre solver.</summary>
internal struct WheelState
{
    public float Omega;       // spin, rad/s
    public float SpinAngle;   // rad
    public float Extension;   // current suspension length, 0 = fully in
    public float SprungMass;
    public bool Grounded;
    public WheelHit Hit;

    // scratch of one step
    public bool Active;
    public Vector3 Up, Top, Patch, Forward, Side, GroundVelocity;
    public Vector3 Right, Ahead; // with Up, the wheel's axes (unsteered) in the world
    public bool SteerKnown;     // SteerHeading holds the heading for the steering angle SteerSeen
    public float SteerSeen;
    public Vector3 SteerHeading;
    public float CastLength;
    public bool Direct;         // right below its body: placed from LocalTop, the cast's start in the body's frame
    public Vector3 LocalTop;
    public bool SharedActive;   // what the body's weight share was last worked out for
    public Vector3 SharedTop;
    public float BodyX, BodyZ; // where the wheel sits around the centre of mass, in the body's frame
    public Rigidbody? GroundBody;
    public float Load, Inertia, Radius;
    public float InvInertia, SpinPerPush, InvRadius; // 1 / Inertia and Radius / Inertia: spin per unit torque and per unit push at the patch
    public float InertiaMass, InertiaRadius; // the mass and radius the four above were worked out for
    public float RawLength; // cast distance less the radius: negative when pushed in past the stop
    public Vector3 CastNormal; // the ground's normal where the cast met it
    public Vector3 Lever, SpinPerForward, SpinPerSide; // the patch from the centre of mass; body spin per unit push
    public float KLong, KLat, KIso;
    public float LongStatic, LatStatic, InvLongPeak, InvLatPeak;
    public float GripMax, SlideL, SlideS; // the grip along the way the patch slides this step
    public float LongAcc, LatAcc, BrakeAcc, BrakeMax;
    public Vector3 ImpulseOnBody;
}

/// <summary>What a body's wheels last shared its weight for (see the wheels' SprungMass).</summary>
internal struct WheelShare
{
    public bool Known;
    public int Count;
    public float Mass;
    public Vector3 Centre, Scale;
}
