using System.Numerics;

namespace Ruckmoor.Platform.Audio;

/// <summary>How a positional sound gets quieter with distance.</summary>
public enum AudioRolloffMode
{
    /// <summary>Gain min / distance between the two distances, held at its value at the maximum beyond it.</summary>
    Logarithmic,
    /// <summary>Gain falls in a straight line from 1 at the minimum to 0 at the maximum distance.</summary>
    Linear,
}

/// <summary>Distance attenuation and stereo panning of a sound heard from the listener.</summary>
public static class SpatialGains
{
    const float Sqrt2 = 1.41421356f;

    public static float DistanceGain(float distance, float minDistance, float maxDistance, AudioRolloffMode mode)
    {
        float min = MathF.Max(minDistance, 1e-3f);
        float max = MathF.Max(maxDistance, min);
        if (!(distance > min)) return 1f; // also catches NaN
        if (mode == AudioRolloffMode.Linear)
            return distance >= max || max <= min ? 0f : 1f - (distance - min) / (max - min);
        return min / MathF.Min(distance, max);
    }

    /// <summary>
    /// Equal-power gains for a pan from -1 (left) to 1 (right); both are 1 in the middle and the
    /// sum of their squares stays 2, so a sound keeps its loudness as it moves across.
    /// </summary>
    public static void Pan(float pan, out float left, out float right)
    {
        float p = pan < -1f ? -1f : pan > 1f ? 1f : float.IsFinite(pan) ? pan : 0f;
        float angle = (p + 1f) * (MathF.PI / 4f);
        left = MathF.Cos(angle) * Sqrt2;
        right = MathF.Sin(angle) * Sqrt2;
    }

    /// <summary>Where a sound sits left to right for a listener: -1 left, 1 right (the listener's right vector).</summary>
    public static float PanOf(Vector3 sound, Vector3 listener, Quaternion listenerRotation)
    {
        Vector3 d = sound - listener;
        float length = d.Length();
        if (length < 1e-4f) return 0f;
        Vector3 right = Vector3.Transform(Vector3.UnitX, listenerRotation);
        return Vector3.Dot(d, right) / length;
    }
}
