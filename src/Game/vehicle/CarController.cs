using System.Collections;
using System.Numerics;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Vehicle;

/// <summary>
/// What both car controllers share: the driver's inputs, the engine, clutch and automatic gearbox,
/// torque delivery with traction control, braking with anti-lock, the rev limiter, engine start and
/// the handling aids. The full and the simple controller differ only where they override.
/// </summary>
public abstract class CarController<TWheel> : Behaviour where TWheel : CarWheel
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

    // Per-frame pieces -------------------------------------------------------------------------

    /// <summary>The automatic gearbox; at most one change starts per frame.</summary>
    public void GearBox()
    {
        if (rigid == null) return;
        float forward = Vector3.Dot(rigid.Velocity, Transform.Forward);
        if (!changingGear && brakeInput > 0.9f && forward < 1f && direction != -1)
        {
            StartGearChange(-1);
        }
        else if (!changingGear && brakeInput < 0.1f && forward > -1f && direction == -1)
        {
            StartGearChange(0);
        }
        if (!changingGear && currentGear < totalGears - 1 && currentGear < gearSpeed.Length
            && speed >= 0.7f * gearSpeed[currentGear] && FrontLeftWheelCollider != null && FrontLeftWheelCollider.rpm > 0f)
        {
            StartGearChange(currentGear + 1);
        }
        if (!changingGear && currentGear > 0 && currentGear - 1 < gearSpeed.Length && speed < 0.5f * gearSpeed[currentGear - 1] && direction != -1)
        {
            StartGearChange(currentGear - 1);
        }
        OnGearBoxChecked();
    }

    /// <summary>Called after the gearbox checks (the full controller plays its reversing sound here).</summary>
    protected virtual void OnGearBoxChecked() { }

    void StartGearChange(int gear)
    {
        changingGear = true; // set before the next check runs
        gearChange = StartRoutine(ChangingGear(gear));
    }

    /// <summary>A gear change: the clutch opens and the throttle is cut for the shift delay.</summary>
    protected IEnumerator ChangingGear(int gear)
    {
        changingGear = true;
        OnGearChangeStarted();
        yield return Wait.Seconds(GearShiftDelay);
        if (gear == -1) { currentGear = 0; direction = -1; }
        else { currentGear = Math.Clamp(gear, 0, Math.Max(0, totalGears - 1)); direction = 1; }
        changingGear = false;
    }

    protected virtual void OnGearChangeStarted() { }

    /// <summary>Idle throttle, the clutch during shifts and the launch control at walking pace.</summary>
    public void Clutch()
    {
        float dt = Time.DeltaTime;
        idleInput = engineRunning ? Maths.Lerp(1f, 0f, minEngineRPM > 0f ? engineRPM / minEngineRPM : 1f) : 0f;
        if (!cutGas)
        {
            if (speed > 10f)
            {
                clutchInput = Maths.Lerp(clutchInput, changingGear ? 1f : 0f, 10f * dt);
            }
            else
            {
                float r = RearWheelSpeed() / 10f;
                float target = Maths.Lerp(1f, Maths.Lerp(0.2f, 0f, r), _gasInput);
                clutchInput = Maths.Lerp(clutchInput, target, 50f * dt);
            }
        }
        if (cutGas || handbrakeInput >= 0.1f) clutchInput = 1f;
        clutchInput = Maths.Clamp01(clutchInput);
    }

    /// <summary>Average wheel speed of the two rear wheels (their last reading when one is gone).</summary>
    protected float RearWheelSpeed()
    {
        float l = RearLeftWheelCollider?.wheelRPMToSpeed ?? 0f;
        float r = RearRightWheelCollider?.wheelRPMToSpeed ?? 0f;
        return (l + r) / 2f;
    }

    /// <summary>The wheel with the greatest total slip; the earlier wheel wins a tie.</summary>
    protected void FindHighestSlip()
    {
        highestSlipWC = null;
        float best = float.NegativeInfinity;
        foreach (var w in allWheelColliders)
        {
            if (w == null || w.IsGone) continue;
            if (w.totalSlip > best) { best = w.totalSlip; highestSlipWC = w; }
        }
    }

    protected void UpdateWheelModels()
    {
        if (Present(FrontLeftWheelCollider)) FrontLeftWheelCollider!.FrameUpdate();
        if (Present(FrontRightWheelCollider)) FrontRightWheelCollider!.FrameUpdate();
        if (Present(RearLeftWheelCollider)) RearLeftWheelCollider!.FrameUpdate();
        if (Present(RearRightWheelCollider)) RearRightWheelCollider!.FrameUpdate();
        foreach (var w in extraWheels) if (Present(w)) w.FrameUpdate();
    }

    // Per-step pieces ----------------------------------------------------------------------------

    protected void UpdateWheelsPhysics()
    {
        if (Present(FrontLeftWheelCollider)) FrontLeftWheelCollider!.PhysicsStepUpdate();
        if (Present(FrontRightWheelCollider)) FrontRightWheelCollider!.PhysicsStepUpdate();
        if (Present(RearLeftWheelCollider)) RearLeftWheelCollider!.PhysicsStepUpdate();
        if (Present(RearRightWheelCollider)) RearRightWheelCollider!.PhysicsStepUpdate();
        foreach (var w in extraWheels) if (Present(w)) w.FrameUpdate();
    }

    /// <summary>Share of free revving, idle and wheel-imposed speed, before the slew limit.</summary>
    protected float EngineTarget(float headroom)
    {
        int g = Math.Clamp(currentGear, 0, Math.Max(0, gearSpeed.Length - 1));
        float end = gearSpeed.Length > 0 ? gearSpeed[g] : 0f;
        float w = RearWheelSpeed() * direction;
        // a gear that ends at 0 km/h couples nothing instead of dividing by zero
        float coupled = end > 0f ? Maths.Clamp01((1f - clutchInput) * w / end) : 0f;
        return headroom * maxEngineRPM * Maths.Clamp01(clutchInput * _gasInput + idleInput + coupled);
    }

    /// <summary>Moves the engine speed towards its target and smooths what the sounds and gauges read.</summary>
    protected void SetEngineSpeed(float target, float maxSlew)
    {
        if (MathF.Abs(target - rawEngineRPM) > maxSlew) target = rawEngineRPM + MathF.Sign(target - rawEngineRPM) * maxSlew;
        target = Maths.Clamp(target, 0f, 1.1f * maxEngineRPM);
        rawEngineRPM = fuelInput * target;
        float step = Time.DeltaTime;
        float k = Maths.Lerp(5f * step, 50f * step, maxEngineRPM > 0f ? rawEngineRPM / maxEngineRPM : 0f);
        engineRPM = Maths.Lerp(engineRPM, rawEngineRPM, k);
        if (!float.IsFinite(engineRPM)) engineRPM = 0f;
    }

    /// <summary>Shared first steps of the engine step: steering limit by speed and the standstill check.</summary>
    protected void EngineCommon()
    {
        steerAngle = Maths.Lerp(orgSteerAngle, highspeedsteerAngle, highspeedsteerAngleAtspeed > 0f ? speed / highspeedsteerAngleAtspeed : 1f);
        if (rigid != null)
            sleepingRigid = rigid.Velocity.Length() < 0.01f && MathF.Abs(steerInput) < 0.01f && MathF.Abs(_gasInput) < 0.01f && rigid.AngularVelocity.Length() < 0.01f;
    }

    /// <summary>Traction control: trims a driven wheel's torque by its forward slip.</summary>
    protected float TractionControl(TWheel wheel, float torque)
    {
        if (MathF.Abs(wheel.rpm) < 100f) { TCSAct = false; return torque; }
        float f = wheel.wheelHit.forwardSlip;
        if (f > 0.25f)
        {
            TCSAct = true;
            torque -= Maths.Clamp(f * torque * TCSStrength, 0f, engineTorque);
        }
        else
        {
            TCSAct = false;
            torque += Maths.Clamp(f * torque * TCSStrength, -engineTorque, 0f);
        }
        return Maths.Clamp(torque, 0.25f * engineTorque, engineTorque);
    }

    /// <summary>Hands a motor torque to the wheel collider, refusing anything that is not a number.</summary>
    protected static void SetMotorTorque(TWheel wheel, float torque)
    {
        var wc = wheel.wheelCollider;
        if (wc == null) return;
        wc.motorTorque = float.IsFinite(torque) ? torque : 0f;
    }

    /// <summary>Sets one wheel's brake torque through anti-lock.</summary>
    public void ApplyBrakeTorque(TWheel? wheel, float torque)
    {
        if (wheel == null || wheel.IsGone) return;
        var wc = wheel.wheelCollider;
        if (wc == null) return;
        if (AntiLockOn && handbrakeInput <= 0.1f && Maths.Clamp01(torque) * MathF.Abs(wheel.wheelHit.forwardSlip) >= ABSThreshold)
            torque = 0f;
        wc.brakeTorque = float.IsFinite(torque) ? MathF.Max(0f, torque) : 0f;
    }

    /// <summary>Handbrake on the rear wheels, or the pedal split 1 : 0.5 front to rear.</summary>
    public virtual void Braking()
    {
        if (handbrakeInput > 0.1f)
        {
            ApplyBrakeTorque(RearLeftWheelCollider, brakeTorque * 1.5f * handbrakeInput);
            ApplyBrakeTorque(RearRightWheelCollider, brakeTorque * 1.5f * handbrakeInput);
        }
        else
        {
            float b = _brakeInput;
            ApplyBrakeTorque(FrontLeftWheelCollider, brakeTorque * b);
            ApplyBrakeTorque(FrontRightWheelCollider, brakeTorque * b);
            ApplyBrakeTorque(RearLeftWheelCollider, brakeTorque * b * 0.5f);
            ApplyBrakeTorque(RearRightWheelCollider, brakeTorque * b * 0.5f);
        }
    }

    /// <summary>Cuts the throttle at 1.05 × the top engine speed and releases it below the top speed.</summary>
    public void RevLimiter()
    {
        if (useRevLimiter && engineRPM >= 1.05f * maxEngineRPM) cutGas = true;
        else if (engineRPM < maxEngineRPM) cutGas = false;
    }

    /// <summary>Turns the front wheels (with the counter-steer when asked).</summary>
    protected void Steer(bool withDrift)
    {
        float s = withDrift ? steerInput + driftAngle : steerInput;
        float a = Maths.Clamp(steerAngle * s, -steerAngle, steerAngle);
        if (!float.IsFinite(a)) a = 0f;
        if (Present(FrontLeftWheelCollider) && FrontLeftWheelCollider!.wheelCollider is { } fl) fl.steerAngle = a;
        if (Present(FrontRightWheelCollider) && FrontRightWheelCollider!.wheelCollider is { } fr) fr.steerAngle = a;
    }

    // Engine start and stop ----------------------------------------------------------------------

    public void KillOrStartEngine()
    {
        if (engineRunning && !engineStarting)
        {
            engineRunning = false;
            fuelInput = 0f;
        }
        else if (!engineRunning && !engineStarting)
        {
            StartRoutine(StartEngine());
        }
    }

    public void KillEngine()
    {
        engineRunning = false;
        fuelInput = 0f;
    }

    /// <summary>Cranks for a second, runs, and a second later counts as started.</summary>
    protected virtual IEnumerator StartEngine()
    {
        engineRunning = false;
        engineStarting = true;
        OnEngineCranking();
        yield return Wait.Seconds(1f);
        engineRunning = true;
        fuelInput = 1f;
        yield return Wait.Seconds(1f);
        engineStarting = false;
    }

    protected virtual void OnEngineCranking() { }

    protected override void OnEnabled() => changingGear = false;

    // Handling aids --------------------------------------------------------------------------------

    /// <summary>Suspension travel 0 (compressed) to 1 (extended); airborne or missing wheels count as extended.</summary>
    static float Travel(TWheel? w, out bool grounded)
    {
        grounded = false;
        if (w == null || w.IsGone) return 1f;
        var wc = w.wheelCollider;
        if (wc == null || !w.isGrounded) return 1f;
        grounded = true;
        // the contact's height in the wheel's own frame, without inverting its matrix (no skew on a wheel)
        var t = wc.Transform;
        float scale = t.LossyScale.Y;
        float y = Vector3.Dot(w.wheelHit.point - t.Position, t.Up) / (MathF.Abs(scale) > 1e-6f ? scale : 1f);
        float dist = wc.suspensionDistance;
        return dist > 1e-5f ? (-y - wc.radius) / dist : 1f;
    }

    void Bar(TWheel? a, TWheel? b, float k)
    {
        if (a == null || b == null || a.IsGone || b.IsGone || rigid == null || k == 0f) return;
        float ta = Travel(a, out bool ga), tb = Travel(b, out bool gb);
        float force = (ta - tb) * k;
        if (!float.IsFinite(force) || force == 0f) return;
        if (ga) rigid.AddForceAtPosition(-force * a.wheelCollider!.Transform.Up, a.Transform.Position);
        if (gb) rigid.AddForceAtPosition(force * b.wheelCollider!.Transform.Up, b.Transform.Position);
    }

    /// <summary>The four anti-roll bars: across each axle and along each side.</summary>
    public void AntiRollBars()
    {
        Bar(FrontLeftWheelCollider, FrontRightWheelCollider, AntiRollFront);
        Bar(RearLeftWheelCollider, RearRightWheelCollider, AntiRollRear);
        Bar(FrontLeftWheelCollider, RearLeftWheelCollider, antiRollVertical);
        Bar(FrontRightWheelCollider, RearRightWheelCollider, antiRollVertical);
    }

    /// <summary>Measures the rear slide that feeds the counter-steer.</summary>
    public void DriftVariables()
    {
        float rearSideways = RearRightWheelCollider is { } rr && !rr.IsGone ? rr.wheelHit.sidewaysSlip : 0f;
        driftAngle = speed > 1f && driftingNow ? 0.75f * rearSideways : 0f;
        driftingNow = MathF.Abs(rearSideways) > 0.25f;
    }

    /// <summary>Turns the car's velocity towards its heading and corrects its yaw towards the steering.</summary>
    public void SteerHelper()
    {
        if (rigid == null) return;
        if (steeringDirection == null || steeringDirection.IsDestroyed)
        {
            steeringDirection = MakeMarker("Steering Direction", new Vector3(1, 2, 0));
            return;
        }
        if (velocityDirection == null || velocityDirection.IsDestroyed)
        {
            velocityDirection = MakeMarker("Velocity Direction", new Vector3(-1, 2, 0));
            return;
        }
        foreach (var w in allWheelColliders)
            if (w != null && !w.IsGone && w.wheelHit.normal.LengthSquared() < 1e-10f) return;

        float step = Time.DeltaTime;
        float forwardSpeed = Vector3.Dot(rigid.Velocity, Transform.Forward);
        velocityAngle = rigid.AngularVelocity.Y * Maths.Clamp(forwardSpeed, -1f, 1f) * 57.29578f;
        var vd = velocityDirection.Transform;
        vd.LocalRotation = Quaternion.Lerp(vd.LocalRotation, Maths.AngleAxis(Maths.Clamp(velocityAngle / 3f, -45f, 45f), Vector3.UnitY), Maths.Clamp01(20f * step));
        float frontSteer = FrontLeftWheelCollider?.steerAngle ?? 0f;
        steeringDirection.Transform.LocalRotation = Maths.AngleAxis(frontSteer, Vector3.UnitY);

        Quaternion sq = steeringDirection.Transform.LocalRotation, vq = vd.LocalRotation;
        float dot = MathF.Abs(Quaternion.Dot(sq, vq));
        float g = dot > 0.999999f ? 0f : 2f * MathF.Acos(Maths.Clamp(dot, -1f, 1f)) * Maths.Rad2Deg;
        if (sq.Y <= vq.Y) g = -g;
        float f = Maths.Clamp(forwardSpeed, -10f, 10f) / 500f;
        rigid.AngularVelocity += Transform.Up * (steerHelperAngularVelStrength * g * f);

        float heading = Transform.EulerAngles.Y;
        if (MathF.Abs(oldRotation - heading) < 10f)
        {
            float turn = (heading - oldRotation) * steerHelperLinearVelStrength * 0.5f;
            rigid.Velocity = Vector3.Transform(rigid.Velocity, Maths.AngleAxis(turn, Vector3.UnitY));
        }
        oldRotation = heading;
    }

    SceneObject MakeMarker(string name, Vector3 localPosition)
    {
        var marker = new SceneObject(name, Transform);
        marker.Transform.LocalPosition = localPosition;
        marker.Transform.LocalScale = new Vector3(0.1f, 0.1f, 3f);
        return marker;
    }

    /// <summary>Softens the front tyres' sideways grip when they are steered against a yawing slide.</summary>
    public void TractionHelper()
    {
        if (rigid == null) return;
        Vector3 up = Transform.Up, forward = Transform.Forward;
        Vector3 v = rigid.Velocity;
        v -= up * Vector3.Dot(up, v);
        float len = v.Length();
        v = len > 1e-5f ? v / len : Vector3.Zero;
        angle = -MathF.Asin(Maths.Clamp(Vector3.Dot(Vector3.Cross(forward, v), up), -1f, 1f));
        angularVelo = rigid.AngularVelocity.Y;
        SoftenAgainstSlide(FrontLeftWheelCollider);
        SoftenAgainstSlide(FrontRightWheelCollider);
    }

    void SoftenAgainstSlide(TWheel? w)
    {
        if (w == null || w.IsGone) return;
        w.tractionHelpedSidewaysStiffness = angle * w.steerAngle < 0f
            ? 1f - Maths.Clamp01(MathF.Abs(angularVelo) * tractionHelperStrength)
            : 1f;
    }

    /// <summary>Stability control: when both axles slide, brakes one front wheel against the slide.</summary>
    public void ESPCheck()
    {
        static float Side(TWheel? w) => w != null && !w.IsGone ? w.wheelHit.sidewaysSlip : 0f;
        frontSlip = Side(FrontLeftWheelCollider) + Side(FrontRightWheelCollider);
        rearSlip = Side(RearLeftWheelCollider) + Side(RearRightWheelCollider);
        overSteering = MathF.Abs(frontSlip) >= ESPThreshold;
        underSteering = MathF.Abs(rearSlip) >= ESPThreshold && MathF.Abs(frontSlip) < ESPThreshold;
        if (MathF.Abs(frontSlip) >= ESPThreshold && MathF.Abs(rearSlip) >= ESPThreshold)
        {
            ApplyBrakeTorque(FrontLeftWheelCollider, MathF.Max(-rearSlip, 0f) * brakeTorque * ESPStrength);
            ApplyBrakeTorque(FrontRightWheelCollider, MathF.Max(rearSlip, 0f) * brakeTorque * ESPStrength);
        }
    }
}
