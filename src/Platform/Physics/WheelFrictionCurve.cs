using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ruckmoor.Platform.Physics;

/// <summary>
/// Tyre grip over slip: a smooth rise from (0, 0) to the extremum, a smooth fall to the asymptote,
/// flat after it; every value is multiplied by <see cref="stiffness"/>. Copied by value.
/// </summary>
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        this.extremumSlip = extremumSlip;
        this.extremumValue = extremumValue;
        this.asymptoteSlip = asymptoteSlip;
        this.asymptoteValue = asymptoteValue;
        this.stiffness = stiffness;
    }

    public static WheelFrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f, 1f);
    public static WheelFrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>Grip at a slip (its sign is ignored), stiffness included.</summary>
    public readonly float Evaluate(float slip)
    {
        float k = MathF.Max(stiffness, 0f);
        return Shape(MathF.Abs(slip), ExtremumSlip, MathF.Max(extremumValue, 0f) * k, FallEnd, MathF.Max(asymptoteValue, 0f) * k);
    }

    /// <summary>The extremum slip as the tyre uses it (never zero).</summary>
    internal readonly float ExtremumSlip
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Scalar.Max(extremumSlip, 1e-4f);
    }

    /// <summary>
    /// Where the fall from the extremum ends. An asymptote slip at or below the extremum slip would
    /// make the grip drop in a step; such a curve falls over the same distance past the extremum
    /// instead (and over at least a quarter of the extremum slip).
    /// </summary>
    internal readonly float FallEnd
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            float es = ExtremumSlip;
            float width = asymptoteSlip > es ? asymptoteSlip - es : es - Scalar.Max(asymptoteSlip, 0f);
            return es + Scalar.Max(width, 0.25f * es);
        }
    }

    /// <summary>
    /// The curve's shape at a slip of 0 or more: a rise from (0, 0) that arrives flat at
    /// (<paramref name="es"/>, <paramref name="ev"/>), a smooth step to
    /// (<paramref name="fallEnd"/>, <paramref name="av"/>), flat after it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float Shape(float s, float es, float ev, float fallEnd, float av)
    {
        if (s <= es)
        {
            float t = s / es;
            return ev * t * (2f - t); // rises with slope 2·ev/es
        }
        if (s >= fallEnd) return av;
        float u = (s - es) / (fallEnd - es);
        return ev + (av - ev) * u * u * (3f - 2f * u);
    }

    /// <summary>The largest grip the curve reaches, stiffness included.</summary>
    public readonly float Peak => MathF.Max(MathF.Max(extremumValue, asymptoteValue), 0f) * MathF.Max(stiffness, 0f);
}

/// <summary>Spring and damper of a suspension; <see cref="targetPosition"/> is where it rests, 0 fully out to 1 fully in.</summary>
public struct JointSpring
{
    public float spring;
    public float damper;
    public float targetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        this.spring = spring;
        this.damper = damper;
        this.targetPosition = targetPosition;
    }
}

/// <summary>Where and how a wheel touches the ground in the last step.</summary>
public struct WheelHit
{
    public Vector3 point;
    public Vector3 normal;
    /// <summary>The wheel's rolling direction along the ground.</summary>
    public Vector3 forwardDir;
    /// <summary>The wheel's right along the ground.</summary>
    public Vector3 sidewaysDir;
    /// <summary>Suspension force in newtons (the tyre's load).</summary>
    public float force;
    /// <summary>Positive when the wheel spins faster than the ground passes under it.</summary>
    public float forwardSlip;
    /// <summary>Positive when the contact patch moves to the wheel's right.</summary>
    public float sidewaysSlip;
    /// <summary>What the wheel stands on; its material is the ground-type key.</summary>
    public Collider? collider;
}
