using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Ruckmoor.Platform.Physics;

/// <summary>
/// Plain comparisons and products for the wheel step's hot arithmetic. Max and Min are one
/// instruction each and never branch (the step's values change from wheel to wheel, so a branch
/// there is often guessed wrong); MathF's versions also sort out NaN and signed zeros, which the
/// step's finite values never need. A NaN as the first operand gives the second (so Max(NaN, 0)
/// is 0), as the second it passes through. Dot sums the products in the same order as
/// <see cref="Vector3.Dot"/>, to the bit, without the slow dot-product instruction.
/// </summary>
internal static class Scalar
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Max(float a, float b) =>
        Sse.IsSupported ? Sse.MaxScalar(Vector128.CreateScalarUnsafe(a), Vector128.CreateScalarUnsafe(b)).ToScalar() : a > b ? a : b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Min(float a, float b) =>
        Sse.IsSupported ? Sse.MinScalar(Vector128.CreateScalarUnsafe(a), Vector128.CreateScalarUnsafe(b)).ToScalar() : a < b ? a : b;

    /// <summary><paramref name="v"/> held between <paramref name="min"/> and <paramref name="max"/> (the larger of the two when they cross).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Clamp(float v, float min, float max) => Min(Max(min, max), Max(min, v));

    /// <summary>1, −1 or 0 by the sign of <paramref name="v"/> (0 for NaN).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sign(float v) => v > 0f ? 1f : v < 0f ? -1f : 0f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Clamp01(float v) => Min(1f, Max(0f, v));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Dot(Vector3 a, Vector3 b)
    {
        Vector3 p = a * b;
        return p.X + p.Y + p.Z;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float LengthSquared(Vector3 v) => Dot(v, v);

    /// <summary>The unit vector along <paramref name="v"/>, as <see cref="Vector3.Normalize"/> gives it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Normalize(Vector3 v) => v / MathF.Sqrt(Dot(v, v));
}
