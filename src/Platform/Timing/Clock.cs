namespace Ruckmoor.Platform.Timing;

/// <summary>The engine's time: scaled, real and fixed, advanced once per frame by the engine.</summary>
public sealed class Clock
{
    float timeScale = 1f;

    /// <summary>Length of one physics step in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>A frame never advances scaled time by more than this (a stall does not become a leap).</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;
    public int MaxStepsPerFrame { get; set; } = 8;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? MathF.Min(value, 100f) : 0f;
    }

    /// <summary>Scaled seconds of the current frame; the step length inside a physics step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since start; inside a physics step, the time of that step.</summary>
    public double SinceStart => InPhysicsStep ? FixedTime : FrameTime;
    public double FrameTime { get; private set; }
    public double FixedTime { get; private set; }
    public double RealSinceStart { get; private set; }
    public int FrameCount { get; private set; }
    public bool InPhysicsStep { get; internal set; }
    /// <summary>
    /// How far the frame is from the last physics step towards the next, 0..1: the time left over
    /// after the frame's steps ÷ the step. Bodies are drawn this far between their last two step poses.
    /// </summary>
    public float StepBlend => FixedDeltaTime > 0f ? (float)Math.Clamp(accumulator / FixedDeltaTime, 0.0, 1.0) : 0f;
    double accumulator;

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        RealSinceStart += realDelta;
        float scaled = MathF.Min(realDelta, MaximumDeltaTime) * timeScale;
        FrameDeltaTime = scaled;
        FrameTime += scaled;
        accumulator += scaled;
    }

    /// <summary>True while another physics step is due this frame; moves fixed time on by one step.</summary>
    internal bool TakeStep(int stepsTaken)
    {
        if (timeScale <= 0f) return false;
        if (accumulator + 1e-9 < FixedDeltaTime) return false;
        if (stepsTaken >= MaxStepsPerFrame) { accumulator = 0; return false; }
        accumulator -= FixedDeltaTime;
        FixedTime += FixedDeltaTime;
        return true;
    }
}
