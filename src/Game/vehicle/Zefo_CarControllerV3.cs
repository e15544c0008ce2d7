using System.Numerics;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Vehicle;

/// <summary>
/// The full car controller: the shared drivetrain and aids plus per-gear torque curves, drive types,
/// the match's control switch, nitro, the leaning chassis and body, the steering-wheel model and the
/// hooks through which sounds and damage take part in the car's life.
/// </summary>
/// <remarks>Kept name: the controller of the player's and the match cars; "V3" is part of the name, not a version.</remarks>
public partial class Zefo_CarControllerV3 : CarController<Zefo_WheelCollider>
{
    public DriveType driveType = DriveType.AWD;
    public bool isPlayer;
    public float volumeMultiplier;
    public float engineInertia = 1f;
    public Curve[] engineTorqueCurve = Array.Empty<Curve>();
    public float gearShiftingDelay = 0.35f;
    public bool autoGenerateGearCurves = true;
    public bool autoGenerateTargetSpeedsForChangingGear = true;
    public bool canControl;
    public bool applyCounterSteering = true;
    public bool ABS = true;
    public bool TCS = true;
    public bool ESP = true;
    public float antiRollFrontHorizontal = 5000f;
    public float antiRollRearHorizontal = 5000f;
    public float frontCamber, rearCamber;

    // Chassis lean and the steering wheel
    public SceneObject? chassis;
    public float chassisVerticalLean = 4f, chassisHorizontalLean = 4f;
    public float chassisMaxPositionNoise = 0.001f, chassisMaxRotationNoise = 0.001f;
    public float verticalLeanC = 3f, horizontalLeanC = 3f;
    public SceneObject? steeringWheel;
    public Vector3 steeringWheelLeft = new(0, 0, 180), steeringWheelRight = new(0, 0, -180);

    // Nitro (the budget is spent and refilled by the nitro step; the car starts empty)
    public bool useNOS = true;
    public float boostMax = 100f, boostCur;
    public bool useTurbo = true;

    /// <summary>Body deformation and collision recording, each physics step while the car moves.</summary>
    public ICarStepRecorder? meshDeformer, carCollision;

    public const string NoGearsMessage = "You are trying to set your vehicle gear to 0 or below! Why you trying to do this???";

    public float _boostInput => useNOS && _gasInput >= 0.5f && boostCur > 0f ? boostInput : 1f;
    public bool IsBoosting => boostCur > 0f && boostInput >= 1.5f;
    protected override bool AntiLockOn => ABS;
    protected override float AntiRollFront => antiRollFrontHorizontal;
    protected override float AntiRollRear => antiRollRearHorizontal;
    protected override float GearShiftDelay => gearShiftingDelay;

    protected override void OnCreated()
    {
        SetUpCar();
        if (autoGenerateGearCurves) TorqueCurve();
        HandlingPresets.Apply(this, CarBehaviourType.SemiArcade);
        FindStepRecorders();
        ApplyCentreOfMass();
    }

    /// <summary>Finds the body deformation and collision recording on the car (they come with the damage model).</summary>
    protected virtual void FindStepRecorders() { }

    protected override void OnFirstFrame()
    {
        if (runEngineAtAwake) KillOrStartEngine();
        isPlayer = GetComponent<ICarDriver>() is { IsPlayer: true };
        volumeMultiplier = isPlayer ? 1f : OthersVolume;
        SoundsInitialize();
    }

    /// <summary>Prepares the engine, tyre and wind sounds (none until the car audio exists).</summary>
    public virtual void SoundsInitialize() { }

    /// <summary>Builds one torque curve per gear and the gear end speeds for the current top speed.</summary>
    public void TorqueCurve()
    {
        if (defMaxSpeed == maxspeed && engineTorqueCurve.Length == totalGears && totalGears > 0) return;
        if (totalGears <= 0)
        {
            Log.Error(NoGearsMessage);
            totalGears = 1;
        }
        int n = totalGears;
        float v = maxspeed;
        currentGear = 0;
        if (autoGenerateTargetSpeedsForChangingGear || gearSpeed.Length != n)
        {
            var designed = gearSpeed;
            gearSpeed = new float[n];
            if (!autoGenerateTargetSpeedsForChangingGear)
                for (int i = 0; i < n && i < designed.Length; i++) gearSpeed[i] = designed[i];
        }
        engineTorqueCurve = new Curve[n];
        for (int i = 0; i < n; i++)
        {
            if (autoGenerateTargetSpeedsForChangingGear) gearSpeed[i] = v * Maths.Clamp01((i + 1f) / n);
            float end = gearSpeed[i];
            if (i == 0)
                engineTorqueCurve[i] = new Curve(new Keyframe(0, 1), new Keyframe(end / FirstGearFlatPart, 1), new Keyframe(end, TorqueAtGearTop));
            else
                engineTorqueCurve[i] = new Curve(
                    new Keyframe(0, HighGearStartTorque * (1f - Maths.Clamp01((i + 1f) / n))),
                    new Keyframe(v * Maths.Clamp01((float)i / n), 1f - HighGearPeakDrop * Maths.Clamp01((float)i / n)),
                    new Keyframe(end, TorqueAtGearTop));
        }
        defMaxSpeed = v;
    }

    // Frame ------------------------------------------------------------------------------------

    protected override void OnFrame()
    {
        if (destroyed)
        {
            MoveWreckEffects();
            return;
        }
        if (canControl)
        {
            if (!engineRunning && !engineStarting && gasInput != 0f) StartRoutine(StartEngine());
            SteeringWheelModel();
            GearBox();
            Clutch();
        }
        else
        {
            gasInput = 0f; brakeInput = 0f; steerInput = 0f;
            clutchInput = 1f; handbrakeInput = 1f; boostInput = 1f;
        }
        if (Enabled) UpdateWheelModels();
        FindHighestSlip();
        SkidAndRollingSounds();
        if (Time.TimeScale != 0f)
        {
            ChassisLean();
            BodyLean();
        }
        Turbo();
        NOS();
        WindAndBrakeSounds();
        ResetCar();
        ExhaustUpdate();
    }

    // the car's later systems join here: sounds and exhaust (nitro, turbo, respawn and the wreck
    // are in the controller's other files)
    protected virtual void SkidAndRollingSounds() { }
    protected virtual void WindAndBrakeSounds() { }
    protected virtual void ExhaustUpdate() { }

    void SteeringWheelModel()
    {
        if (steeringWheel == null || steeringWheel.IsDestroyed) return;
        float t = Maths.Clamp01((steerInput + 1f) / 2f);
        steeringWheel.Transform.LocalRotation = Maths.Euler(Vector3.Lerp(steeringWheelLeft, steeringWheelRight, t));
    }

    /// <summary>Pitch and roll lean towards the body's turn rates, each within ±3 degrees.</summary>
    void Lean(ref float vertical, ref float horizontal, float verticalGain, float horizontalGain, float verticalRate)
    {
        float step = Time.FixedDeltaTime;
        Vector3 w = rigid!.AngularVelocity;
        float yaw = Transform.InverseTransformDirection(w).Y;
        float vz = Vector3.Dot(rigid.Velocity, Transform.Forward);
        vertical = Maths.Clamp(Maths.Lerp(vertical, w.X * verticalGain, verticalRate * step), -LeanLimit, LeanLimit);
        horizontal = Maths.Clamp(Maths.Lerp(horizontal, horizontalGain * (vz < 0f ? -yaw : yaw), RollLeanRate * step), -LeanLimit, LeanLimit);
    }

    /// <summary>The chassis leans with the body's turns and trembles with engine speed.</summary>
    void ChassisLean()
    {
        if (chassis == null || chassis.IsDestroyed || rigid == null) return;
        Lean(ref verticalLeanC, ref horizontalLeanC, chassisVerticalLean, chassisHorizontalLean, ChassisPitchRate);
        float n = chassisMaxRotationNoise;
        float q = Transform.LocalRotation.Y;
        chassis.Transform.LocalRotation = Maths.Euler(
            verticalLeanC + n * Noise11(),
            q + rigid.AngularVelocity.Z + n * Noise11(),
            horizontalLeanC + n * Noise11());
        float tremble = chassisMaxPositionNoise * (maxEngineRPM > 0f ? engineRPM / (EngineSpeedCeiling * maxEngineRPM) : 0f);
        chassis.Transform.LocalPosition = new Vector3(tremble * Noise11(), tremble * Noise11(), tremble * Noise11());
    }

    /// <summary>The body leans more slowly in pitch and trembles with road speed.</summary>
    void BodyLean()
    {
        if (body == null || body.IsDestroyed || rigid == null) return;
        Lean(ref verticalLeanB, ref horizontalLeanB, bodyVerticalLean, bodyHorizontalLean, BodyPitchRate);
        Vector3 p = body.Transform.LocalPosition;
        float m = bodyMaxRotationNoise;
        float q = Transform.LocalRotation.Y;
        body.Transform.LocalRotation = Maths.Euler(verticalLeanB + p.X * m, q + rigid.AngularVelocity.Z + p.Z * m, horizontalLeanB + p.Z * m);
        float tremble = bodyMaxPositionNoise * (maxspeed > 0f ? speed / maxspeed : 0f);
        body.Transform.LocalPosition = new Vector3(tremble * Noise11(), tremble * Noise11(), tremble * Noise11());
    }

    static float Noise11() => 2f * RandomSource.Value - 1f;

    // Physics step --------------------------------------------------------------------------

    protected override void OnPhysicsStep()
    {
        ReadDriverInputs(canControl);
        if (rigid == null) return;
        speed = rigid.Velocity.Length() * 3.6f;
        if (destroyed) return;
        UpdateWheelsPhysics();
        if (Enabled && !sleepingRigid)
        {
            meshDeformer?.RecordPhysicsStep();
            carCollision?.RecordPhysicsStep();
        }
        Engine();
        Braking();
        AntiRollBars();
        DriftVariables();
        RevLimiter();
        Steer(applyCounterSteering && currentGear != 0);
        if (steeringHelper) SteerHelper();
        if (tractionHelper) TractionHelper();
        if (ESP) ESPCheck();
    }

    /// <summary>Engine speed from clutch, throttle and wheels, then the torque split by drive type.</summary>
    public virtual void Engine()
    {
        EngineCommon();
        SetEngineSpeed(EngineTarget(EngineOverrun), EngineFollow * engineInertia);
        switch (driveType)
        {
            case DriveType.AWD:
                ApplyMotorTorque(FrontLeftWheelCollider, engineTorque / 2f);
                ApplyMotorTorque(FrontRightWheelCollider, engineTorque / 2f);
                ApplyMotorTorque(RearLeftWheelCollider, engineTorque / 2f);
                ApplyMotorTorque(RearRightWheelCollider, engineTorque / 2f);
                break;
            case DriveType.RWD:
                ApplyMotorTorque(RearLeftWheelCollider, engineTorque);
                ApplyMotorTorque(RearRightWheelCollider, engineTorque);
                break;
            default:
                ApplyMotorTorque(FrontLeftWheelCollider, engineTorque);
                ApplyMotorTorque(FrontRightWheelCollider, engineTorque);
                break;
        }
    }

    /// <summary>True when the car is too fast or the engine is off: the wheels get no torque.</summary>
    public bool OverTorque() => speed > maxspeed || !engineRunning;

    public virtual void ApplyMotorTorque(Zefo_WheelCollider? wheel, float torque)
    {
        if (wheel == null || wheel.IsGone) { EngineSoundUpdate(); return; }
        if (TCS) torque = TractionControl(wheel, torque);
        if (OverTorque()) torque = 0f;
        float curve = 1f;
        if (engineTorqueCurve.Length > 0)
        {
            int g = Math.Clamp(currentGear, 0, engineTorqueCurve.Length - 1);
            curve = engineTorqueCurve[g].Evaluate(wheel.wheelRPMToSpeed * direction);
        }
        SetMotorTorque(wheel, engineFactor * torque * (1f - clutchInput) * _boostInput * _gasInput * curve * direction);
        EngineSoundUpdate();
    }

    protected virtual void EngineSoundUpdate() { }
}

/// <summary>A recorder the car controller calls each physics step while it moves (body deformation, collision recording).</summary>
public interface ICarStepRecorder
{
    void RecordPhysicsStep();
}

/// <summary>Whatever writes a car's inputs; the player's driver says so.</summary>
public interface ICarDriver
{
    bool IsPlayer { get; }
}
