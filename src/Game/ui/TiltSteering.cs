using System.Numerics;
using Ruckmoor.Platform.Mathematics;

namespace Ruckmoor.Game.UI;

/// <summary>Steering from how the device is held: a filtered acceleration turned into a value from −1 to 1.</summary>
public static class TiltSteering
{
    /// <summary>Moves the filtered reading towards the device's by clamp01(rate × frame time).</summary>
    public static Vector3 Filter(Vector3 filtered, Vector3 device, float rate, float deltaTime) =>
        Vector3.Lerp(filtered, device, Maths.Clamp01(rate * deltaTime));

    /// <summary>
    /// The sideways tilt, scaled down when the reading is longer than 1 so a shaken device can't
    /// steer more than a tilted one.
    /// </summary>
    public static float Steer(Vector3 accel)
    {
        float a = accel.X, b = -accel.Y;
        float squared = a * a + b * b;
        if (squared <= 1f) return a;
        float root = MathF.Sqrt(squared);
        return root <= 1e-5f ? 0f : a / root;
    }
}
