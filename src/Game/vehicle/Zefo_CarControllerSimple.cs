namespace Ruckmoor.Game.Vehicle;

/// <summary>
/// The reduced controller of computer-driven street cars: the same drivetrain without torque
/// curves, nitro, sounds, match control or damage hooks; anti-lock, traction and stability control
/// always on.
/// </summary>
/// <remarks>Kept name: the controller of street traffic, not an older copy of <see cref="Zefo_CarControllerV3"/>.</remarks>
public sealed class Zefo_CarControllerSimple : CarController<Zefo_WheelColliderSimple>
{
    protected override bool AntiLockOn => true;
    protected override float GearShiftDelay => 0.3f;

    protected override void OnCreated()
    {
        SetUpCar();
        TorqueCurve();
        ApplyCentreOfMass();
    }

    /// <summary>Only the gear end speeds: the simple controller has no torque curves.</summary>
    public void TorqueCurve()
    {
        if (defMaxSpeed == maxspeed && gearSpeed.Length == totalGears) return;
        BuildGearSpeeds();
        defMaxSpeed = maxspeed;
    }

    /// <summary>Called when a car switches to physical driving; nothing to prepare.</summary>
    public void Init() { }

    protected override void OnFirstFrame()
    {
        if (runEngineAtAwake) KillOrStartEngine();
    }

    protected override void OnFrame()
    {
        if (destroyed) return;
        if (!engineRunning && !engineStarting && gasInput != 0f) StartRoutine(StartEngine());
        GearBox();
        Clutch();
        if (Enabled) UpdateWheelModels();
        FindHighestSlip();
        // the turbo pressure joins here once the turbo exists
    }

    protected override void OnPhysicsStep()
    {
        ReadDriverInputs();
        if (rigid == null) return;
        speed = rigid.Velocity.Length() * 3.6f;
        if (destroyed) return;
        UpdateWheelsPhysics();
        Engine();
        Braking();
        AntiRollBars();
        DriftVariables();
        RevLimiter();
        Steer(currentGear != 0);
        if (steeringHelper) SteerHelper();
        if (tractionHelper) TractionHelper();
        ESPCheck();
    }

    public void Engine()
    {
        EngineCommon();
        SetEngineSpeed(EngineTarget(1.1f), 100f);
        ApplyMotorTorque(FrontLeftWheelCollider, engineTorque / 2f);
        ApplyMotorTorque(FrontRightWheelCollider, engineTorque / 2f);
        ApplyMotorTorque(RearLeftWheelCollider, engineTorque / 2f);
        ApplyMotorTorque(RearRightWheelCollider, engineTorque / 2f);
    }

    void ApplyMotorTorque(Zefo_WheelColliderSimple? wheel, float torque)
    {
        if (wheel == null || wheel.IsGone) return;
        torque = TractionControl(wheel, torque);
        if (speed > maxspeed || !engineRunning) torque = 0f;
        SetMotorTorque(wheel, engineFactor * _gasInput * torque * (1f - clutchInput) * direction);
    }

    /// <summary>A wrecked street car stops its engine.</summary>
    public void Destroy()
    {
        destroyed = true;
        KillEngine();
    }
}
