using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Vehicle;

/// <summary>
/// What both car controllers share: the driver's inputs, the engine, clutch and automatic gearbox,
/// torque delivery with traction control, braking with anti-lock, the rev limiter, engine start and
/// the handling aids. The full and the simple controller differ only where they override.
/// This file holds the tuning fields, the derived pedals and the set-up; the drivetrain and the
/// handling aids are in their own files.
/// </summary>
public abstract partial class CarController<TWheel> : Behaviour where TWheel : CarWheel
{
    // Car set-up
    public Rigidbody? rigid;
    public SceneObject? COM;
    public SceneObject? FrontLeftWheelTransform, FrontRightWheelTransform, RearLeftWheelTransform, RearRightWheelTransform;
    public TWheel? FrontLeftWheelCollider, FrontRightWheelCollider, RearLeftWheelCollider, RearRightWheelCollider;
    public TWheel[] allWheelColliders = Array.Empty<TWheel>();
    public TWheel[] extraWheels = Array.Empty<TWheel>();

    // Engine
    public float engineTorque = 3000f;
    public float maxEngineRPM = 7000f;
    public float minEngineRPM = 1000f;
    public float engineFactor = 1f;
    public bool runEngineAtAwake = true;
    public bool engineRunning;
    public bool engineStarting;
    public float fuelInput;
    public float idleInput;
    public float rawEngineRPM;
    public float engineRPM;
    public bool useRevLimiter = true;
    public bool cutGas;
    public float speed;
    public float maxspeed = 220f;
    public float defMaxSpeed;
    public bool sleepingRigid;

    // Gearbox and clutch
    public int totalGears = 6;
    public int currentGear;
    public int direction = 1;
    public float[] gearSpeed = Array.Empty<float>();
    public bool changingGear;
    public float clutchInput;

    // Inputs
    public float gasInput;
    public float brakeInput;
    public float steerInput;
    public float handbrakeInput;
    public float boostInput = 1f;

    // Steering
    public float steerAngle = 40f;
    public float orgSteerAngle;
    public float highspeedsteerAngle = 15f;
    public float highspeedsteerAngleAtspeed = 100f;

    // Brakes and traction control
    public float brakeTorque = 2500f;
    public float ABSThreshold = 0.35f;
    public float TCSStrength = 1f;
    public bool TCSAct;
    public float turboBoost;

    // Handling aids
    public float antiRollVertical;
    public bool steeringHelper = true;
    public float steerHelperLinearVelStrength = 0.1f;
    public float steerHelperAngularVelStrength = 0.1f;
    public SceneObject? velocityDirection, steeringDirection;
    public float velocityAngle;
    public float oldRotation;
    public bool tractionHelper = true;
    public float tractionHelperStrength = 0.1f;
    public float angle;
    public float angularVelo;
    public float ESPThreshold = 0.25f;
    public float ESPStrength = 0.5f;
    public float frontSlip, rearSlip;
    public bool overSteering, underSteering;
    public float driftAngle;
    public bool driftingNow;
    public SceneObject? body;
    public float bodyVerticalLean = 4f, bodyHorizontalLean = 4f;
    public float bodyMaxPositionNoise = 0.001f, bodyMaxRotationNoise = 0.001f;
    public float verticalLeanB = 3f, horizontalLeanB = 3f;

    // State
    public bool destroyed;
    public TWheel? highestSlipWC;

    Routine? gearChange;

    // Derived values ------------------------------------------------------------------------

    /// <summary>The effective throttle: cut while shifting, limited or without fuel; the brake pedal in reverse.</summary>
    public float _gasInput
    {
        get
        {
            if (fuelInput <= 0.25f || changingGear || cutGas) return 0f;
            float v = direction == 1 ? gasInput : brakeInput;
            return Maths.Clamp01(v);
        }
    }

    /// <summary>The effective brake: the throttle pedal brakes in reverse.</summary>
    public float _brakeInput
    {
        get
        {
            if (cutGas) return 0f;
            return Maths.Clamp01(direction == 1 ? brakeInput : gasInput);
        }
    }

    public bool Reversing => direction == -1;

    /// <summary>Whether anti-lock acts (always for the simple controller).</summary>
    protected abstract bool AntiLockOn { get; }
    protected virtual float AntiRollFront => 5000f;
    protected virtual float AntiRollRear => 5000f;
    protected abstract float GearShiftDelay { get; }

    // Set-up ---------------------------------------------------------------------------------

    /// <summary>Rigid-body set-up, wheel models and the steering angle at standstill.</summary>
    protected void SetUpCar()
    {
        rigid = GetComponent<Rigidbody>();
        if (rigid != null)
        {
            rigid.MaxAngularVelocity = 8f;
            rigid.Drag = 0.05f;
            rigid.AngularDrag = 0.25f;
        }
        var found = new List<TWheel>();
        SceneObject.GetComponentsInChildren(found, includeInactive: true);
        allWheelColliders = found.ToArray();
        foreach (var w in allWheelColliders) w.EnsureSetUp();
        if (FrontLeftWheelCollider != null) FrontLeftWheelCollider.wheelModel = FrontLeftWheelTransform;
        if (FrontRightWheelCollider != null) FrontRightWheelCollider.wheelModel = FrontRightWheelTransform;
        if (RearLeftWheelCollider != null) RearLeftWheelCollider.wheelModel = RearLeftWheelTransform;
        if (RearRightWheelCollider != null) RearRightWheelCollider.wheelModel = RearRightWheelTransform;
        orgSteerAngle = steerAngle;
    }

    protected void ApplyCentreOfMass()
    {
        if (rigid == null || COM == null) return;
        rigid.CenterOfMass = Transform.InverseTransformPoint(COM.Transform.Position);
    }

    /// <summary>Gear end speeds spread evenly up to the top speed (rebuilt only when the top speed changed).</summary>
    protected void BuildGearSpeeds()
    {
        int n = Math.Max(1, totalGears);
        gearSpeed = new float[n];
        for (int i = 0; i < n; i++) gearSpeed[i] = maxspeed * Maths.Clamp01((i + 1f) / n);
    }

    protected static bool Present(TWheel? w) => w != null && !w.IsGone;

    protected override void OnEnabled() => changingGear = false;
}
