namespace Ruckmoor.Platform.Audio;

/// <summary>
/// Keeps the mixed sound within the threshold without flattening it. The sound is delayed by a
/// short look-ahead window; the gain each frame needs is known for the whole window ahead, and the
/// applied gain is the window's minimum smoothed over the window, so it glides down before a loud
/// peak arrives and rises back slowly after. Every output frame gets a gain no larger than the one
/// it needs, so the output never exceeds the threshold, and the waveform keeps its shape.
/// </summary>
internal sealed class SoftLimiter
{
    public const float Threshold = 0.95f;
    /// <summary>Look-ahead in frames (about 1.5 ms at 44.1 kHz).</summary>
    public const int Window = 64; // a power of two: positions wrap with a mask

    readonly float[] delayL = new float[Window], delayR = new float[Window];
    readonly float[] minima = new float[Window];
    // the window's smallest needed gain, kept as a queue of candidates rising from front to back
    readonly float[] queueGain = new float[Window];
    readonly long[] queueFrame = new long[Window];
    int queueFront, queueCount;
    long frame;
    readonly float release;
    double minimaSum = Window;
    float gain = 1f;
    int at;

    public SoftLimiter(int sampleRate, float releaseSeconds = 0.15f)
    {
        release = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
        Array.Fill(minima, 1f);
    }

    /// <summary>Limits interleaved stereo in place (delayed by the window); bad samples become silence.</summary>
    public void Process(Span<float> stereo)
    {
        float g = gain;
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float l = stereo[i], r = stereo[i + 1];
            if (!float.IsFinite(l) || !float.IsFinite(r)) { l = 0f; r = 0f; }
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float need = peak > Threshold ? Threshold / peak : 1f;
            float min = WindowMinimum(need);
            minimaSum += min - minima[at];
            minima[at] = min;
            float smooth = (float)(minimaSum * (1.0 / Window));

            g += (1f - g) * release;
            if (smooth < g) g = smooth;

            delayL[at] = l;
            delayR[at] = r;
            int oldest = at + 1 == Window ? 0 : at + 1;
            stereo[i] = Math.Clamp(delayL[oldest] * g, -Threshold, Threshold);
            stereo[i + 1] = Math.Clamp(delayR[oldest] * g, -Threshold, Threshold);
            at = oldest;
        }
        gain = g;
    }

    /// <summary>Adds this frame's needed gain and returns the smallest of the last <see cref="Window"/> frames.</summary>
    float WindowMinimum(float need)
    {
        // candidates that are no smaller than the newcomer can never be the minimum again
        while (queueCount > 0 && queueGain[(queueFront + queueCount - 1) & (Window - 1)] >= need) queueCount--;
        if (queueCount > 0 && queueFrame[queueFront] <= frame - Window) { queueFront = (queueFront + 1) & (Window - 1); queueCount--; }
        int back = (queueFront + queueCount) & (Window - 1);
        queueGain[back] = need;
        queueFrame[back] = frame;
        queueCount++;
        frame++;
        return queueGain[queueFront];
    }
}
