using System.Numerics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Vehicle;

/// <summary>
/// What both kinds of car wheel share: the engine wheel collider below it, the friction curves it
/// keeps, and the slip and wheel speed it measures every physics step for its controller. The
/// controller calls the updates; a wheel never runs on its own schedule.
/// </summary>
public abstract class CarWheel : Behaviour
{
    public Rigidbody? rigid;
    public WheelCollider? _wheelCollider;
    public SceneObject? wheelModel;
    public bool frontWheel;
    public Vector3 wheelLocalEuler;
    public float steerAngle;
    public bool isGrounded;
    public WheelHit wheelHit;
    public float rpm;
    public float wheelRPMToSpeed;
    public float wheelSlipAmountForward;
    public float wheelSlipAmountSideways;
    public float totalSlip;
    public float startSlipValue = 0.25f;
    public WheelFrictionCurve forwardFrictionCurve;
    public WheelFrictionCurve sidewaysFrictionCurve;
    public float orgForwardStiffness = 1f;
    public float orgSidewaysStiffness = 1f;
    public float tractionHelpedSidewaysStiffness = 1f;
    public Vector3 wheelWorldPosition;
    public Quaternion wheelWorldRotation = Quaternion.Identity;

    /// <summary>The engine wheel collider on this object, looked up again when it is missing.</summary>
    public WheelCollider? wheelCollider
    {
        get
        {
            if (_wheelCollider == null || _wheelCollider.IsDestroyed) _wheelCollider = GetComponent<WheelCollider>();
            return _wheelCollider;
        }
    }

    /// <summary>A wheel that broke off or was removed counts as missing.</summary>
    public bool IsGone => IsDestroyed || DestroyRequested || SceneObject.IsDestroyed;
    protected bool DestroyRequested { get; private set; }

    bool setUp;

    /// <summary>Sets the wheel up once; the controller calls it for its wheels before applying a preset.</summary>
    public void EnsureSetUp()
    {
        if (setUp) return;
        setUp = true;
        SetUp();
    }

    protected abstract void SetUp();

    protected override void OnCreated() => EnsureSetUp();

    /// <summary>Finds the car's body and sizes the wheel; keeps the collider's friction curves as the working copies.</summary>
    protected void SetUpWheel(Rigidbody? carBody)
    {
        rigid = carBody;
        var wc = wheelCollider;
        if (wc == null)
        {
            Ruckmoor.Platform.Log.Warning($"{Name}: the wheel has no wheel collider.");
            return;
        }
        if (rigid != null) wc.mass = rigid.Mass / 10f * wc.radius;
        forwardFrictionCurve = wc.forwardFriction;
        sidewaysFrictionCurve = wc.sidewaysFriction;
        orgForwardStiffness = forwardFrictionCurve.stiffness;
        orgSidewaysStiffness = sidewaysFrictionCurve.stiffness;
        wc.forwardFriction = forwardFrictionCurve;
        wc.sidewaysFriction = sidewaysFrictionCurve;
        frontWheel = Transform.LocalPosition.Z > 0f;
    }

    /// <summary>Sets the collider's local rotation and the base stiffnesses on the wheel's first frame.</summary>
    protected void ApplyFirstFrameFriction(float camberDegrees)
    {
        var wc = wheelCollider;
        if (wc == null) return;
        var e = wc.Transform.LocalEulerAngles;
        wheelLocalEuler = new Vector3(e.X, e.Y, camberDegrees);
        wc.Transform.LocalEulerAngles = wheelLocalEuler;
        forwardFrictionCurve.stiffness = orgForwardStiffness;
        sidewaysFrictionCurve.stiffness = orgSidewaysStiffness * tractionHelpedSidewaysStiffness;
        wc.forwardFriction = forwardFrictionCurve;
        wc.sidewaysFriction = sidewaysFrictionCurve;
        wc.wheelDampingRate = 1f;
    }

    /// <summary>Contact, steering, spin and wheel speed of this step (shared first steps of the physics-step update).</summary>
    protected void MeasureContact()
    {
        var wc = wheelCollider;
        wheelHit = default;
        if (wc == null) { isGrounded = false; return; }
        isGrounded = wc.GetGroundHit(out wheelHit);
        steerAngle = wc.steerAngle;
        rpm = wc.rpm;
        float s = wheelHit.forwardSlip >= 0f ? 1f - 0.25f * MathF.Min(wheelHit.forwardSlip, 1f) : 1f;
        wheelRPMToSpeed = rpm * wc.radius / 2.8f * s;
        if (!float.IsFinite(wheelRPMToSpeed)) wheelRPMToSpeed = 0f;
    }

    protected void MeasureSlip()
    {
        if (isGrounded)
        {
            wheelSlipAmountSideways = MathF.Abs(wheelHit.sidewaysSlip);
            wheelSlipAmountForward = MathF.Abs(wheelHit.forwardSlip);
        }
        else
        {
            wheelSlipAmountSideways = 0f;
            wheelSlipAmountForward = 0f;
        }
        totalSlip = wheelSlipAmountForward / 5f + wheelSlipAmountSideways;
    }

    /// <summary>Reads the collider's pose as it is drawn this frame.</summary>
    protected void ReadWorldPose()
    {
        var wc = wheelCollider;
        if (wc == null) return;
        wc.GetDrawnPose(out wheelWorldPosition, out wheelWorldRotation);
    }

    /// <summary>A copy of a curve with the four shape values replaced and its stiffness kept.</summary>
    public static WheelFrictionCurve SetFrictionCurves(WheelFrictionCurve curve, float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue)
    {
        var c = curve;
        c.extremumSlip = extremumSlip;
        c.extremumValue = extremumValue;
        c.asymptoteSlip = asymptoteSlip;
        c.asymptoteValue = asymptoteValue;
        return c;
    }

    public abstract void PhysicsStepUpdate();
    public abstract void FrameUpdate();

    /// <summary>Removes the wheel from the car (wreck, or the wheel fell off).</summary>
    public virtual void Destroy()
    {
        DestroyRequested = true;
        SceneObject.Destroy(SceneObject);
    }
}
