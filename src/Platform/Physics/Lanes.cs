using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Ruckmoor.Platform.Physics;

/// <summary>
/// Four wheels' figures side by side, one to a lane, for the parts of the wheel step that have no
/// order between the wheels. Each operation is the one the wheel step does for a single wheel
/// (max and min as its plain comparisons, NaN and signed zeros alike), so a lane's answer is the
/// same to the bit; a branch becomes a choice per lane.
/// </summary>
internal static class Lanes
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> Of(float a, float b, float c, float d) => Vector128.Create(a, b, c, d);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> All(float v) => Vector128.Create(v);

    /// <summary>a &gt; b ? a : b lane by lane.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> Max(Vector128<float> a, Vector128<float> b) => Vector128.ConditionalSelect(Vector128.GreaterThan(a, b), a, b);

    /// <summary>a &lt; b ? a : b lane by lane.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> Min(Vector128<float> a, Vector128<float> b) => Vector128.ConditionalSelect(Vector128.LessThan(a, b), a, b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> Clamp01(Vector128<float> v) => Min(All(1f), Max(Vector128<float>.Zero, v));

    /// <summary>1, −1 or 0 by the sign (0 for NaN).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> Sign(Vector128<float> v) =>
        Select(Vector128.GreaterThan(v, Vector128<float>.Zero), All(1f), Select(Vector128.LessThan(v, Vector128<float>.Zero), All(-1f), Vector128<float>.Zero));

    /// <summary>The sign flipped, as unary minus does (zero minus v would turn −0 into +0).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> Negate(Vector128<float> v) => v ^ All(-0f);

    /// <summary>Lane <paramref name="i"/> (0 to 3) of a vector that lies in memory, read from there.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float At(in Vector128<float> v, int i) => Unsafe.Add(ref Unsafe.As<Vector128<float>, float>(ref Unsafe.AsRef(in v)), i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> Select(Vector128<float> when, Vector128<float> then, Vector128<float> otherwise) => Vector128.ConditionalSelect(when, then, otherwise);
}

/// <summary>Four vectors side by side: their X, Y and Z each in one lane vector.</summary>
internal readonly struct Vector3Lanes
{
    public readonly Vector128<float> X, Y, Z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3Lanes(Vector128<float> x, Vector128<float> y, Vector128<float> z) { X = x; Y = y; Z = z; }

    /// <summary>The same vector in every lane.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3Lanes All(Vector3 v) => new(Vector128.Create(v.X), Vector128.Create(v.Y), Vector128.Create(v.Z));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3Lanes Of(Vector3 a, Vector3 b, Vector3 c, Vector3 d) =>
        new(Vector128.Create(a.X, b.X, c.X, d.X), Vector128.Create(a.Y, b.Y, c.Y, d.Y), Vector128.Create(a.Z, b.Z, c.Z, d.Z));

    public static Vector3Lanes operator +(Vector3Lanes a, Vector3Lanes b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vector3Lanes operator -(Vector3Lanes a, Vector3Lanes b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static Vector3Lanes operator *(Vector3Lanes a, Vector128<float> k) => new(a.X * k, a.Y * k, a.Z * k);
    public static Vector3Lanes operator /(Vector3Lanes a, Vector128<float> k) => new(a.X / k, a.Y / k, a.Z / k);

    /// <summary>As <see cref="Scalar.Dot"/>: the products summed X, Y, Z.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> Dot(Vector3Lanes a, Vector3Lanes b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    /// <summary>As <see cref="Vector3.Cross"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3Lanes Cross(Vector3Lanes a, Vector3Lanes b) => new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3Lanes Select(Vector128<float> when, Vector3Lanes a, Vector3Lanes b) =>
        new(Vector128.ConditionalSelect(when, a.X, b.X), Vector128.ConditionalSelect(when, a.Y, b.Y), Vector128.ConditionalSelect(when, a.Z, b.Z));

    /// <summary>As <see cref="BodyMotion.InverseInertia"/>: the columns scaled by X, Y and Z and summed in that order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3Lanes InverseInertia(in BodyMotion m, Vector3Lanes v) => All(m.InverseInertiaX) * v.X + All(m.InverseInertiaY) * v.Y + All(m.InverseInertiaZ) * v.Z;

    public Vector3 Lane(int i) => new(X.GetElement(i), Y.GetElement(i), Z.GetElement(i));

    /// <summary>Lane <paramref name="i"/> (0 to 3) of four vectors that lie in memory, read from there.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 At(in Vector3Lanes v, int i)
    {
        ref float x = ref Unsafe.As<Vector3Lanes, float>(ref Unsafe.AsRef(in v));
        return new Vector3(Unsafe.Add(ref x, i), Unsafe.Add(ref x, i + 4), Unsafe.Add(ref x, i + 8));
    }
}
