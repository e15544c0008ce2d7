namespace Ruckmoor.Platform.Audio;

/// <summary>
/// A second-order high-pass (resonant at the cut-off for Q above 0.7) for one voice, two channels.
/// Transposed direct form II; the coefficients are worked out again only when the settings change.
/// </summary>
internal struct HighPassBiquad
{
    float b0, b1, b2, a1, a2;
    float z1L, z2L, z1R, z2R;
    float cutoff, q;

    public void Configure(float cutoffHz, float resonance, int sampleRate)
    {
        if (cutoffHz == cutoff && resonance == q) return;
        cutoff = cutoffHz;
        q = resonance;
        float fc = Math.Clamp(cutoffHz, 10f, sampleRate * 0.45f);
        float qq = Math.Clamp(resonance, 0.5f, 10f);
        double w0 = 2.0 * Math.PI * fc / sampleRate;
        double cos = Math.Cos(w0), alpha = Math.Sin(w0) / (2.0 * qq);
        double a0 = 1.0 + alpha;
        b0 = (float)((1.0 + cos) * 0.5 / a0);
        b1 = (float)(-(1.0 + cos) / a0);
        b2 = b0;
        a1 = (float)(-2.0 * cos / a0);
        a2 = (float)((1.0 - alpha) / a0);
    }

    public void Reset() { z1L = z2L = z1R = z2R = 0f; }

    public void ProcessMono(Span<float> x)
    {
        float z1 = z1L, z2 = z2L;
        for (int i = 0; i < x.Length; i++)
        {
            float input = x[i];
            float y = b0 * input + z1;
            z1 = b1 * input - a1 * y + z2;
            z2 = b2 * input - a2 * y;
            x[i] = y;
        }
        z1L = Flush(z1); z2L = Flush(z2);
    }

    public void ProcessStereo(Span<float> x)
    {
        float l1 = z1L, l2 = z2L, r1 = z1R, r2 = z2R;
        for (int i = 0; i + 1 < x.Length; i += 2)
        {
            float inL = x[i], inR = x[i + 1];
            float yl = b0 * inL + l1;
            l1 = b1 * inL - a1 * yl + l2;
            l2 = b2 * inL - a2 * yl;
            float yr = b0 * inR + r1;
            r1 = b1 * inR - a1 * yr + r2;
            r2 = b2 * inR - a2 * yr;
            x[i] = yl;
            x[i + 1] = yr;
        }
        z1L = Flush(l1); z2L = Flush(l2); z1R = Flush(r1); z2R = Flush(r2);
    }

    // tiny leftovers of a decayed signal would turn into slow denormal arithmetic
    static float Flush(float z) => MathF.Abs(z) < 1e-20f || !float.IsFinite(z) ? 0f : z;
}
