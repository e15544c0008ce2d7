namespace Ruckmoor.Platform.Audio;

/// <summary>
/// Keeps the mixed sound within the threshold without flattening it: a peak follower that rises at
/// once and falls slowly sets a gain that scales the whole picture down while it is too loud, so
/// the waveform keeps its shape. The follower never sits below the current peak, so the output
/// never exceeds the threshold.
/// </summary>
internal struct SoftLimiter
{
    public const float Threshold = 0.95f;
    float envelope;
    float release;

    public SoftLimiter(int sampleRate, float releaseSeconds = 0.2f)
    {
        envelope = 0f;
        release = MathF.Exp(-1f / (releaseSeconds * sampleRate));
    }

    /// <summary>Limits interleaved stereo in place; bad samples become silence.</summary>
    public void Process(Span<float> stereo)
    {
        float env = envelope, rel = release;
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float l = stereo[i], r = stereo[i + 1];
            if (!float.IsFinite(l) || !float.IsFinite(r)) { l = 0f; r = 0f; }
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            env *= rel;
            if (peak > env) env = peak;
            float gain = env > Threshold ? Threshold / env : 1f;
            stereo[i] = l * gain;
            stereo[i + 1] = r * gain;
        }
        envelope = env < 1e-20f ? 0f : env;
    }
}
