using System.Collections;
using System.Numerics;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Vehicle;

/// <summary>The drivetrain: gearbox, clutch, engine speed, torque with traction control, brakes with anti-lock, the rev limiter, steering and engine start and stop.</summary>
public abstract partial class CarController<TWheel> where TWheel : CarWheel
{
    // Per-frame pieces -------------------------------------------------------------------------

    /// <summary>The automatic gearbox; at most one change starts per frame.</summary>
    public void GearBox()
    {
        if (rigid == null) return;
        float forward = Vector3.Dot(rigid.Velocity, Transform.Forward);
        if (!changingGear && brakeInput > ReverseBrakeAt && forward < ReverseSpeed && direction != -1)
        {
            StartGearChange(-1);
        }
        else if (!changingGear && brakeInput < PedalOff && forward > -ReverseSpeed && direction == -1)
        {
            StartGearChange(0);
        }
        if (!changingGear && currentGear < totalGears - 1 && currentGear < gearSpeed.Length
            && speed >= UpshiftAt * gearSpeed[currentGear] && FrontLeftWheelCollider != null && FrontLeftWheelCollider.rpm > 0f)
        {
            StartGearChange(currentGear + 1);
        }
        if (!changingGear && currentGear > 0 && currentGear - 1 < gearSpeed.Length && speed < DownshiftAt * gearSpeed[currentGear - 1] && direction != -1)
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
            if (speed > LaunchSpeed)
            {
                clutchInput = Maths.Lerp(clutchInput, changingGear ? 1f : 0f, ClutchShiftRate * dt);
            }
            else
            {
                float r = RearWheelSpeed() / LaunchWheelSpeed;
                float target = Maths.Lerp(1f, Maths.Lerp(LaunchClutchAtRest, 0f, r), _gasInput);
                clutchInput = Maths.Lerp(clutchInput, target, ClutchLaunchRate * dt);
            }
        }
        if (cutGas || handbrakeInput >= PedalOff) clutchInput = 1f;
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
        target = Maths.Clamp(target, 0f, EngineSpeedCeiling * maxEngineRPM);
        rawEngineRPM = fuelInput * target;
        float step = Time.DeltaTime;
        float k = Maths.Lerp(EngineFollowLow * step, EngineFollowHigh * step, maxEngineRPM > 0f ? rawEngineRPM / maxEngineRPM : 0f);
        engineRPM = Maths.Lerp(engineRPM, rawEngineRPM, k);
        if (!float.IsFinite(engineRPM)) engineRPM = 0f;
    }

    /// <summary>Shared first steps of the engine step: steering limit by speed and the standstill check.</summary>
    protected void EngineCommon()
    {
        steerAngle = Maths.Lerp(orgSteerAngle, highspeedsteerAngle, highspeedsteerAngleAtspeed > 0f ? speed / highspeedsteerAngleAtspeed : 1f);
        if (rigid != null)
            sleepingRigid = rigid.Velocity.Length() < AtRest && MathF.Abs(steerInput) < AtRest && MathF.Abs(_gasInput) < AtRest && rigid.AngularVelocity.Length() < AtRest;
    }

    /// <summary>Traction control: trims a driven wheel's torque by its forward slip.</summary>
    protected float TractionControl(TWheel wheel, float torque)
    {
        if (MathF.Abs(wheel.rpm) < TractionMinRpm) { TCSAct = false; return torque; }
        float f = wheel.wheelHit.forwardSlip;
        if (f > TractionSlipAt)
        {
            TCSAct = true;
            torque -= Maths.Clamp(f * torque * TCSStrength, 0f, engineTorque);
        }
        else
        {
            TCSAct = false;
            torque += Maths.Clamp(f * torque * TCSStrength, -engineTorque, 0f);
        }
        return Maths.Clamp(torque, TractionTorqueFloor * engineTorque, engineTorque);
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
        if (AntiLockOn && handbrakeInput <= PedalOff && Maths.Clamp01(torque) * MathF.Abs(wheel.wheelHit.forwardSlip) >= ABSThreshold)
            torque = 0f;
        wc.brakeTorque = float.IsFinite(torque) ? MathF.Max(0f, torque) : 0f;
    }

    /// <summary>Handbrake on the rear wheels, or the pedal split 1 : 0.5 front to rear.</summary>
    public virtual void Braking()
    {
        if (handbrakeInput > PedalOff)
        {
            ApplyBrakeTorque(RearLeftWheelCollider, brakeTorque * HandbrakeFactor * handbrakeInput);
            ApplyBrakeTorque(RearRightWheelCollider, brakeTorque * HandbrakeFactor * handbrakeInput);
        }
        else
        {
            float b = _brakeInput;
            ApplyBrakeTorque(FrontLeftWheelCollider, brakeTorque * b);
            ApplyBrakeTorque(FrontRightWheelCollider, brakeTorque * b);
            ApplyBrakeTorque(RearLeftWheelCollider, brakeTorque * b * RearBrakeShare);
            ApplyBrakeTorque(RearRightWheelCollider, brakeTorque * b * RearBrakeShare);
        }
    }

    /// <summary>Cuts the throttle at 1.05 × the top engine speed and releases it below the top speed.</summary>
    public void RevLimiter()
    {
        if (useRevLimiter && engineRPM >= RevLimitAt * maxEngineRPM) cutGas = true;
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

    /// <summary>Stops the engine; a start under way is called off and doesn't bring it back.</summary>
    public void KillEngine()
    {
        engineRunning = false;
        fuelInput = 0f;
        if (engineStarting) { engineStarting = false; startAttempt++; }
    }

    /// <summary>Cranks for a second, runs, and a second later counts as started (never for a wreck, nor after the engine was killed meanwhile).</summary>
    protected virtual IEnumerator StartEngine()
    {
        if (destroyed) yield break;
        int attempt = ++startAttempt;
        engineRunning = false;
        engineStarting = true;
        OnEngineCranking();
        yield return Wait.Seconds(CrankSeconds);
        if (attempt != startAttempt || destroyed) yield break;
        engineRunning = true;
        fuelInput = 1f;
        yield return Wait.Seconds(StartedAfterSeconds);
        if (attempt == startAttempt) engineStarting = false;
    }

    // counts engine starts and kills, so a start that was called off knows it is stale
    int startAttempt;

    protected virtual void OnEngineCranking() { }
}
