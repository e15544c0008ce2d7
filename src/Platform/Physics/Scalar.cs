using System.Runtime.CompilerServices;

namespace Ruckmoor.Platform.Physics;

/// <summary>
/// Plain comparisons for the wheel step's hot arithmetic: one instruction each where MathF's
/// versions also sort out NaN and signed zeros, which the step's finite values never need. A NaN
/// as the first operand gives the second (so Max(NaN, 0) is 0), as the second it passes through.
/// </summary>
internal static class Scalar
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Max(float a, float b) => a > b ? a : b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Min(float a, float b) => a < b ? a : b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? (max < min ? min : max) : v;

    /// <summary>1, −1 or 0 by the sign of <paramref name="v"/> (0 for NaN).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sign(float v) => v > 0f ? 1f : v < 0f ? -1f : 0f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
}
