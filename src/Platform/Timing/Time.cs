namespace Ruckmoor.Platform.Timing;

/// <summary>The running engine's clock, for game code.</summary>
public static class Time
{
    static Clock C => Engine.Current.Clock;
    /// <summary>Scaled seconds of this frame; the step length inside a physics step.</summary>
    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    /// <summary>Scaled seconds since start (the step's time inside a physics step).</summary>
    public static float SinceStart => (float)C.SinceStart;
    public static float RealSinceStart => (float)C.RealSinceStart;
    public static int FrameCount => C.FrameCount;
    public static bool InPhysicsStep => C.InPhysicsStep;
    /// <summary>How far this frame is drawn between the last two physics steps (0..1).</summary>
    public static float StepBlend => C.StepBlend;
}
