namespace Ruckmoor.Game.Vehicle;

/// <summary>The fixed numbers of the shared controller's gearbox, clutch, engine, brakes and aids.</summary>
public abstract partial class CarController<TWheel>
{
    // gearbox
    /// <summary>Brake pedal (0..1) beyond which a car slower than <see cref="ReverseSpeed"/> selects reverse.</summary>
    public const float ReverseBrakeAt = 0.9f;
    /// <summary>Forward speed (m/s) under which the brake pedal selects reverse, and over minus which reverse is left.</summary>
    public const float ReverseSpeed = 1f;
    /// <summary>A pedal under this (0..1) counts as let go; the handbrake over it counts as pulled.</summary>
    public const float PedalOff = 0.1f;
    /// <summary>Fractions of a gear's top speed at which the next gear is taken and the gear below is taken back.</summary>
    public const float UpshiftAt = 0.7f, DownshiftAt = 0.5f;

    // clutch
    /// <summary>Speed (km/h) above which the clutch only opens for shifts; below it the launch control works it.</summary>
    public const float LaunchSpeed = 10f;
    /// <summary>How fast the clutch follows a shift, and the launch control's target (per second).</summary>
    public const float ClutchShiftRate = 10f, ClutchLaunchRate = 50f;
    /// <summary>Rear wheel speed at which the launch control has closed the clutch, and how far it closes it at a standstill.</summary>
    public const float LaunchWheelSpeed = 10f, LaunchClutchAtRest = 0.2f;

    // engine
    /// <summary>The engine may run this far over its top speed before the limiter cuts in.</summary>
    public const float EngineSpeedCeiling = 1.1f;
    /// <summary>How fast the shown engine speed follows the real one at idle and at the top (per second).</summary>
    public const float EngineFollowLow = 5f, EngineFollowHigh = 50f;
    /// <summary>The rev limiter cuts the throttle at this many times the top engine speed.</summary>
    public const float RevLimitAt = 1.05f;
    /// <summary>Seconds the starter cranks, then seconds until the engine counts as started.</summary>
    public const float CrankSeconds = 1f, StartedAfterSeconds = 1f;
    /// <summary>Body speeds, steering and throttle under this count as standing still.</summary>
    public const float AtRest = 0.01f;

    // traction control and brakes
    /// <summary>Wheel speed (rpm) under which traction control leaves the torque alone.</summary>
    public const float TractionMinRpm = 100f;
    /// <summary>Forward slip over which traction control takes torque away.</summary>
    public const float TractionSlipAt = 0.25f;
    /// <summary>Traction control never leaves less than this share of the engine torque.</summary>
    public const float TractionTorqueFloor = 0.25f;
    /// <summary>The handbrake's torque on each rear wheel, in brake torques.</summary>
    public const float HandbrakeFactor = 1.5f;
    /// <summary>The foot brake's share on each rear wheel (front wheels get the whole).</summary>
    public const float RearBrakeShare = 0.5f;

    // lean of the chassis and body models (the full controller)
    /// <summary>Most a model leans in pitch or roll, in degrees.</summary>
    public const float LeanLimit = 3f;
    /// <summary>How fast the lean follows the body's turn rates (per second): roll, the chassis's pitch, the body's slower pitch.</summary>
    public const float RollLeanRate = 5f, ChassisPitchRate = 5f, BodyPitchRate = 2f;

    // drift
    /// <summary>Speed (km/h) over which a drifting car's steering follows its rear slip, how much of the slip it takes, and the slip that counts as drifting.</summary>
    public const float DriftMinSpeed = 1f, DriftSteerShare = 0.75f, DriftSlipAt = 0.25f;

    // the full controller's engine
    /// <summary>How far past the wheels' speed the engine may run, and how fast (per second, times the inertia) it follows.</summary>
    public const float EngineOverrun = 1.02f, EngineFollow = 100f;
    /// <summary>Loudness of a car someone else drives, against the player's 1.</summary>
    public const float OthersVolume = 0.6f;
    /// <summary>The generated torque curves: the first gear holds full torque to its top ÷ FirstGearFlatPart, every gear ends at 0.15 of it.</summary>
    public const float FirstGearFlatPart = 3f, TorqueAtGearTop = 0.15f;
    /// <summary>A higher gear starts from this share of full torque (less the more gears) and peaks at 1 less 0.75 × its place in the box.</summary>
    public const float HighGearStartTorque = 0.25f, HighGearPeakDrop = 0.75f;
}
