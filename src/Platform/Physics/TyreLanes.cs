using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Ruckmoor.Platform.Physics;

/// <summary>
/// The tyre's work outside the solver's sweeps, four grounded wheels to a vector, on the figures
/// the struts left in <see cref="WheelLanes"/>: the set-up (how the body answers a push along
/// each direction, the slip the step starts from with this step's brake included, the static
/// grip and the grip bound along the way the patch slides), the warm start and the slips reported
/// after the solve. A lane does the arithmetic one wheel alone would, operation for operation, and
/// every branch is a choice per lane. The set-up is cut into stages that hand their figures on
/// through memory, so that each stage's figures fit the processor's registers: the responses (a
/// direction at a time), the slip, the grip.
/// </summary>
internal static class TyreLanes
{
    const float SlipSpeedFloor = 1f;     // m/s under which slip ratios stop growing (solver and reports alike)
    const float FullGripBelow = 2f;      // m/s: static friction up to the peak
    const float CurveGripAbove = 6f;     // m/s: grip from the curve alone
    const float StuckBelow = 0.1f;       // m/s: a wheel rolling slower than this is stuck sideways
    const float RollingAbove = 0.5f;     // m/s: a wheel rolling faster grips sideways by its slip angle alone

    /// <summary>
    /// Sets up the tyres of the grounded wheels among <paramref name="wheels"/> against the body's
    /// motion after the struts (their spin already moved by motor, rolling resistance and brake).
    /// </summary>
    public static void Prepare(ReadOnlySpan<WheelCollider> wheels, WheelLanes lanes, in BodyMotion motion, float dt)
    {
        for (int at = 0; at < wheels.Length; at += 4)
        {
            int last = Math.Min(at + 4, wheels.Length) - 1;
            int any = StrutLanes.FirstGrounded(wheels, at, last);
            if (any < 0) continue;
            // lanes past the end, or of wheels in the air, work on a grounded wheel's figures and are not kept
            var w0 = StrutLanes.Pick(wheels, at, any);
            var w1 = StrutLanes.Pick(wheels, at + 1, any);
            var w2 = StrutLanes.Pick(wheels, at + 2, any);
            var w3 = StrutLanes.Pick(wheels, at + 3, any);
            ref var block = ref lanes[at >> 2];
            Responses(w0, w1, w2, w3, in motion, ref block);
            Slip(w0, w1, w2, w3, in motion, dt, ref block);
            Grip(w0, w1, w2, w3, ref block);
            // the warm start reads only its own wheels' figures and leaves the body's motion to the
            // caller, so it can follow each block's set-up at once
            WarmStart(ref w0.State, ref w1.State, ref w2.State, ref w3.State, motion.InverseMass, ref block);
            for (int i = at; i <= last; i++)
            {
                ref var s = ref wheels[i].State;
                if (s.Active && s.Grounded) Keep(in block, ref s, i - at);
            }
        }
    }

    /// <summary>
    /// Last step's impulses as this step's start (within this step's bound: a resting or steadily
    /// driven car settles at once), on the wheels' spin; what they add to the body's velocities is
    /// left in the lanes for the caller to add up in the wheels' order.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void WarmStart(ref WheelState s0, ref WheelState s1, ref WheelState s2, ref WheelState s3, float inverseMass, ref WheelLanes.Block f)
    {
        var warmL = Lanes.Of(s0.LongAcc, s1.LongAcc, s2.LongAcc, s3.LongAcc);
        var warmS = Lanes.Of(s0.LatAcc, s1.LatAcc, s2.LatAcc, s3.LatAcc);
        var limit = Lanes.Max(f.GripMax, Lanes.Min(f.LongStatic, f.LatStatic));
        var m = Vector128.Sqrt(warmL * warmL + warmS * warmS);
        var over = Vector128.GreaterThan(m, limit);
        if (Vector128.ExtractMostSignificantBits(over) != 0)
        {
            var cut = over & ~Static(in f, warmL, warmS);
            var k = limit / m;
            warmL = Lanes.Select(cut, warmL * k, warmL);
            warmS = Lanes.Select(cut, warmS * k, warmS);
        }
        f.WarmL = warmL;
        f.WarmS = warmS;
        var spinPerPush = Lanes.Of(s0.SpinPerPush, s1.SpinPerPush, s2.SpinPerPush, s3.SpinPerPush);
        f.Omega = Lanes.Of(s0.Omega, s1.Omega, s2.Omega, s3.Omega) - warmL * spinPerPush;
        f.PushV = (f.Forward * warmL + f.Side * warmS) * Lanes.All(inverseMass);
        f.PushW = f.SpinPerForward * warmL + f.SpinPerSide * warmS;
    }

    /// <summary>Within static grip: each direction under its standing grip and both inside the peak ellipse.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector128<float> Static(in WheelLanes.Block f, Vector128<float> l, Vector128<float> side)
    {
        var outside = Vector128.GreaterThan(Vector128.Abs(l), f.LongStatic) | Vector128.GreaterThan(Vector128.Abs(side), f.LatStatic);
        var a = l * f.InvLongPeak;
        var b = side * f.InvLatPeak;
        return ~outside & Vector128.LessThanOrEqual(a * a + b * b, Lanes.All(1f));
    }

    /// <summary>
    /// The slips the wheels report after the solve, relative to the ground speed (floored as the
    /// tyre's are): forward positive when the wheel spins faster than the ground, sideways positive
    /// when the patch moves to the wheel's right.
    /// </summary>
    public static void Report(ReadOnlySpan<WheelCollider> wheels, WheelLanes lanes, in BodyMotion motion)
    {
        for (int at = 0; at < wheels.Length; at += 4)
        {
            int last = Math.Min(at + 4, wheels.Length) - 1;
            int any = StrutLanes.FirstGrounded(wheels, at, last);
            if (any < 0) continue;
            ref var s0 = ref StrutLanes.Pick(wheels, at, any).State;
            ref var s1 = ref StrutLanes.Pick(wheels, at + 1, any).State;
            ref var s2 = ref StrutLanes.Pick(wheels, at + 2, any).State;
            ref var s3 = ref StrutLanes.Pick(wheels, at + 3, any).State;
            ref var f = ref lanes[at >> 2];
            var vp = Vector3Lanes.All(motion.V) + Vector3Lanes.Cross(Vector3Lanes.All(motion.W), f.Lever) - f.GroundVelocity;
            var vLong = Vector3Lanes.Dot(vp, f.Forward);
            var perSpeed = Lanes.All(1f) / Lanes.Max(Vector128.Abs(vLong), Lanes.All(SlipSpeedFloor));
            var rim = Lanes.Of(s0.Omega, s1.Omega, s2.Omega, s3.Omega) * Lanes.Of(s0.Radius, s1.Radius, s2.Radius, s3.Radius);
            var forwardSlip = (rim - vLong) * perSpeed;
            var sidewaysSlip = Vector3Lanes.Dot(vp, f.Side) * perSpeed;
            for (int i = at; i <= last; i++)
            {
                ref var s = ref wheels[i].State;
                if (!s.Active || !s.Grounded) continue;
                s.Hit.forwardSlip = forwardSlip.GetElement(i - at);
                s.Hit.sidewaysSlip = sidewaysSlip.GetElement(i - at);
            }
        }
    }

    /// <summary>What the solver reads of a wheel's set-up and warm start, kept into its record.</summary>
    static void Keep(in WheelLanes.Block f, ref WheelState s, int lane)
    {
        s.Lever = f.Lever.Lane(lane);
        s.SpinPerForward = f.SpinPerForward.Lane(lane);
        s.SpinPerSide = f.SpinPerSide.Lane(lane);
        s.KLong = f.KLong.GetElement(lane);
        s.KLat = f.KLat.GetElement(lane);
        s.KIso = f.KIso.GetElement(lane);
        s.LongStatic = f.LongStatic.GetElement(lane);
        s.LatStatic = f.LatStatic.GetElement(lane);
        s.InvLongPeak = f.InvLongPeak.GetElement(lane);
        s.InvLatPeak = f.InvLatPeak.GetElement(lane);
        s.SlideL = f.SlideL.GetElement(lane);
        s.SlideS = f.SlideS.GetElement(lane);
        s.GripMax = f.GripMax.GetElement(lane);
        s.LongAcc = f.WarmL.GetElement(lane);
        s.LatAcc = f.WarmS.GetElement(lane);
        s.Omega = f.Omega.GetElement(lane);
    }

    /// <summary>
    /// How the patch's speed along each direction answers a unit push there (body and wheel), and
    /// the body's spin per unit push at the application point.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Responses(WheelCollider w0, WheelCollider w1, WheelCollider w2, WheelCollider w3, in BodyMotion motion, ref WheelLanes.Block f)
    {
        ref var s0 = ref w0.State;
        ref var s1 = ref w1.State;
        ref var s2 = ref w2.State;
        ref var s3 = ref w3.State;
        f.Lever = f.Patch - Vector3Lanes.All(motion.Com);
        // one direction at a time, each in a call of its own: both at once hold more figures than
        // there are registers
        var kF = Response(in motion, in f.Lever, in f.Apply, in f.Forward, out f.SpinPerForward);
        var kS = Response(in motion, in f.Lever, in f.Apply, in f.Side, out f.SpinPerSide);

        var wheelTerm = Lanes.Of(s0.Radius, s1.Radius, s2.Radius, s3.Radius) * Lanes.Of(s0.SpinPerPush, s1.SpinPerPush, s2.SpinPerPush, s3.SpinPerPush);
        var one = Lanes.All(1f);
        var cap = Lanes.All(1e9f);
        var tiny = Lanes.All(1e-12f);
        var kLong = one / (kF + wheelTerm);
        var latPushes = Vector128.GreaterThan(kS, tiny);
        var kLat = Lanes.Select(latPushes, one / kS, Vector128<float>.Zero);
        f.KLong = kLong;
        f.KLat = kLat;
        f.KIso = Lanes.Min(kLong, kLat);
        // the slide's response needs the inverses: the sums themselves, capped as the K's are floored
        // (a locked wheel answers with the body alone)
        f.LongInverse = Lanes.Min(kF + wheelTerm, cap);
        f.LatInverse = Lanes.Select(latPushes, Lanes.Min(kS, cap), cap);
        f.LockedInverse = Lanes.Select(Vector128.GreaterThan(kF, tiny), Lanes.Min(kF, cap), cap);
    }

    /// <summary>
    /// Change of the patch's speed along <paramref name="dir"/> per unit impulse along it at the
    /// application point (<paramref name="apply"/>), and the body's spin per unit push there.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static Vector128<float> Response(in BodyMotion motion, in Vector3Lanes lever, in Vector3Lanes apply, in Vector3Lanes dir, out Vector3Lanes spinPerImpulse)
    {
        var spin = Vector3Lanes.InverseInertia(in motion, Vector3Lanes.Cross(apply - Vector3Lanes.All(motion.Com), dir));
        spinPerImpulse = spin;
        var inverseMass = Lanes.All(motion.InverseMass);
        var k = inverseMass + Vector3Lanes.Dot(Vector3Lanes.Cross(spin, lever), dir);
        var answers = Vector128.GreaterThan(k, Lanes.All(1e-9f));
        if (Vector128.ExtractMostSignificantBits(answers) == 0b1111) return k; // mostly: the push at the application point answers at the patch
        var rp = Vector3Lanes.Cross(lever, dir);
        return Lanes.Select(answers, k, inverseMass + Vector3Lanes.Dot(rp, Vector3Lanes.InverseInertia(in motion, rp)));
    }

    /// <summary>
    /// The slip the step starts from: the patch's speed over the ground, the static grip, and the
    /// slip this step's brake leaves. A brake that can stop the wheel and hold it against the
    /// tyre's peak locks it (the tyre then drags the body alone); a weaker one takes its full
    /// torque off the spin and the tyre turns the wheel against it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Slip(WheelCollider w0, WheelCollider w1, WheelCollider w2, WheelCollider w3, in BodyMotion motion, float dt, ref WheelLanes.Block f)
    {
        ref var s0 = ref w0.State;
        ref var s1 = ref w1.State;
        ref var s2 = ref w2.State;
        ref var s3 = ref w3.State;
        var zero = Vector128<float>.Zero;
        var vp = Vector3Lanes.All(motion.V) + Vector3Lanes.Cross(Vector3Lanes.All(motion.W), f.Lever) - f.GroundVelocity;
        var vLong = Vector3Lanes.Dot(vp, f.Forward);
        var vLat = Vector3Lanes.Dot(vp, f.Side);
        var speed = Vector128.Abs(vLong);
        f.Denom = Lanes.Max(speed, Lanes.All(SlipSpeedFloor));
        var still = Lanes.Clamp01((Lanes.All(CurveGripAbove) - speed) * Lanes.All(1f / (CurveGripAbove - FullGripBelow)));
        // sideways, only a wheel that stands still holds like static friction. A rolling tyre
        // grips by its slip angle: with the front wheels steered and the rear ones straight the
        // four could not all roll without sliding, and static grip would lock such a car in place
        // instead of letting it creep off on a circle. The spin the motor just gave counts as
        // rolling, so a car pulling away is not held by its own tyres.
        var omega = Lanes.Of(s0.Omega, s1.Omega, s2.Omega, s3.Omega);
        var radius = Lanes.Of(s0.Radius, s1.Radius, s2.Radius, s3.Radius);
        var invInertia = Lanes.Of(s0.InvInertia, s1.InvInertia, s2.InvInertia, s3.InvInertia);
        var free = omega - Lanes.Of(s0.BrakeAcc, s1.BrakeAcc, s2.BrakeAcc, s3.BrakeAcc) * invInertia; // the spin without any brake
        var freeRolling = Vector128.Abs(free * radius);
        var rolling = Lanes.Max(speed, freeRolling);
        var stuck = still * Lanes.Clamp01((Lanes.All(RollingAbove) - rolling) * Lanes.All(1f / (RollingAbove - StuckBelow)));
        var load = Lanes.Of(s0.Load, s1.Load, s2.Load, s3.Load) * Lanes.All(dt);
        f.TyreLoad = load;
        var longPeak = Lanes.Of(w0.forwardFriction.Peak, w1.forwardFriction.Peak, w2.forwardFriction.Peak, w3.forwardFriction.Peak) * load;
        var latPeak = Lanes.Of(w0.sidewaysFriction.Peak, w1.sidewaysFriction.Peak, w2.sidewaysFriction.Peak, w3.sidewaysFriction.Peak) * load;
        f.LongStatic = still * longPeak;
        f.LatStatic = stuck * latPeak;
        var one = Lanes.All(1f);
        f.InvLongPeak = Lanes.Select(Vector128.GreaterThan(longPeak, zero), one / longPeak, zero);
        f.InvLatPeak = Lanes.Select(Vector128.GreaterThan(latPeak, zero), one / latPeak, zero);

        var spin = omega;
        var brakeMax = Lanes.Of(s0.BrakeMax, s1.BrakeMax, s2.BrakeMax, s3.BrakeMax);
        var braked = Vector128.GreaterThan(brakeMax, zero);
        var longInverse = f.LongInverse;
        if (Vector128.ExtractMostSignificantBits(braked) != 0)
        {
            var inertia = Lanes.Of(s0.Inertia, s1.Inertia, s2.Inertia, s3.Inertia);
            var locks = braked & Vector128.GreaterThanOrEqual(brakeMax, Vector128.Abs(free) * inertia + longPeak * radius);
            var rollingWay = Lanes.Select(Vector128.GreaterThan(freeRolling, Lanes.All(0.01f)), Lanes.Sign(free), Lanes.Sign(vLong));
            var slowed = free - rollingWay * brakeMax * invInertia;
            spin = Lanes.Select(locks, zero, Lanes.Select(braked, slowed, omega));
            longInverse = Lanes.Select(locks, f.LockedInverse, longInverse);
        }
        f.LongInverse = longInverse;
        f.SlipL = spin * radius - vLong;
        f.SlipS = Lanes.Negate(vLat);
    }

    /// <summary>
    /// The tyre impulse of a step along the way the patch slides, found implicitly: the grip at
    /// the slip that is left after the impulse acted, so a stiff tyre can't overshoot and ring.
    /// The grip along a slant way comes from the two curves through the friction ellipse. On the
    /// rising part of the curve the answer is a root of a quadratic; a tyre pushed past its
    /// extremum slides with the grip at its remaining slip.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Grip(WheelCollider w0, WheelCollider w1, WheelCollider w2, WheelCollider w3, ref WheelLanes.Block f)
    {
        var zero = Vector128<float>.Zero;
        var uL = f.SlipL;
        var uS = f.SlipS;
        var uu = uL * uL + uS * uS;
        var u = Vector128.Sqrt(uu);
        var slides = Vector128.GreaterThan(u, Lanes.All(1e-6f));
        var toUnit = Lanes.All(1f) / u;
        f.SlideL = Lanes.Select(slides, uL * toUnit, zero);
        f.SlideS = Lanes.Select(slides, uS * toUnit, zero);
        // the response along the slide, from the slide itself rather than its unit way, so the
        // grip's figures need not wait for the root and the division
        var k = uu / (uL * uL * f.LongInverse + uS * uS * f.LatInverse);
        var load = f.TyreLoad;
        var denom = f.Denom;

        var alongSide = Vector128.Equals(uS, zero);    // the slide along the forward curve alone
        var alongForward = Vector128.Equals(uL, zero); // along the sideways curve alone
        var es = Ellipse(uL, uS, u, alongSide, alongForward,
            Lanes.Of(w0.forwardFriction.ExtremumSlip, w1.forwardFriction.ExtremumSlip, w2.forwardFriction.ExtremumSlip, w3.forwardFriction.ExtremumSlip),
            Lanes.Of(w0.sidewaysFriction.ExtremumSlip, w1.sidewaysFriction.ExtremumSlip, w2.sidewaysFriction.ExtremumSlip, w3.sidewaysFriction.ExtremumSlip));
        var ev = Ellipse(uL, uS, u, alongSide, alongForward,
            Lanes.Of(Top(in w0.forwardFriction), Top(in w1.forwardFriction), Top(in w2.forwardFriction), Top(in w3.forwardFriction)),
            Lanes.Of(Top(in w0.sidewaysFriction), Top(in w1.sidewaysFriction), Top(in w2.sidewaysFriction), Top(in w3.sidewaysFriction)));
        var top = ev * load;
        var grips = slides & Vector128.GreaterThan(k, zero) & Vector128.GreaterThan(load, zero) & ~Vector128.LessThanOrEqual(top, zero);
        var past = Vector128.GreaterThan(k * (u - es * denom), top);

        // on the rising part: P = top·t(2 − t) with t = (slipSpeed − P/k) / (denom·es), a quadratic's root
        var c = k * denom * es;
        var b = Lanes.All(2f) * top + c;
        var disc = Lanes.Max(b * b - Lanes.All(4f) * top * k * u, zero);
        var t = Lanes.Min(Lanes.All(2f) * k * u / (b + Vector128.Sqrt(disc)), Lanes.All(1f));
        var grip = top * t * (Lanes.All(2f) - t);

        if (Vector128.ExtractMostSignificantBits(past & grips) != 0)
        {
            // past the extremum: the grip at the slip the top force would leave
            var fallEnd = Ellipse(uL, uS, u, alongSide, alongForward,
                Lanes.Of(w0.forwardFriction.FallEnd, w1.forwardFriction.FallEnd, w2.forwardFriction.FallEnd, w3.forwardFriction.FallEnd),
                Lanes.Of(w0.sidewaysFriction.FallEnd, w1.sidewaysFriction.FallEnd, w2.sidewaysFriction.FallEnd, w3.sidewaysFriction.FallEnd));
            var av = Ellipse(uL, uS, u, alongSide, alongForward,
                Lanes.Of(Rest(in w0.forwardFriction), Rest(in w1.forwardFriction), Rest(in w2.forwardFriction), Rest(in w3.forwardFriction)),
                Lanes.Of(Rest(in w0.sidewaysFriction), Rest(in w1.sidewaysFriction), Rest(in w2.sidewaysFriction), Rest(in w3.sidewaysFriction)));
            var slip = Lanes.Max((u - top / k) / denom, es);
            grip = Lanes.Select(past, Shape(slip, es, ev, Lanes.Max(fallEnd, es * Lanes.All(1.0001f)), av) * load, grip);
        }
        f.GripMax = Lanes.Select(grips, grip, zero);
    }

    /// <summary>The curve's extremum value, stiffness included.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Top(in WheelFrictionCurve c) => Scalar.Max(c.extremumValue, 0f) * Scalar.Max(c.stiffness, 0f);

    /// <summary>The curve's asymptote value, stiffness included.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Rest(in WheelFrictionCurve c) => Scalar.Max(c.asymptoteValue, 0f) * Scalar.Max(c.stiffness, 0f);

    /// <summary>
    /// The radius along the way (<paramref name="x"/>, <paramref name="y"/>), <paramref name="length"/>
    /// long, of an ellipse with half-axes <paramref name="a"/> and <paramref name="b"/>: a along the
    /// first axis, b along the second, none when either half-axis is not positive.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector128<float> Ellipse(Vector128<float> x, Vector128<float> y, Vector128<float> length, Vector128<float> yZero, Vector128<float> xZero, Vector128<float> a, Vector128<float> b)
    {
        var zero = Vector128<float>.Zero;
        var xb = x * b;
        var ya = y * a;
        var radius = a * b * length / Vector128.Sqrt(xb * xb + ya * ya);
        var flat = Vector128.LessThanOrEqual(a, zero) | Vector128.LessThanOrEqual(b, zero);
        return Lanes.Select(yZero, a, Lanes.Select(xZero, b, Lanes.Select(flat, zero, radius)));
    }

    /// <summary>As <see cref="WheelFrictionCurve.Shape"/>, lane by lane.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector128<float> Shape(Vector128<float> s, Vector128<float> es, Vector128<float> ev, Vector128<float> fallEnd, Vector128<float> av)
    {
        var t = s / es;
        var rise = ev * t * (Lanes.All(2f) - t);
        var u = (s - es) / (fallEnd - es);
        var fall = ev + (av - ev) * u * u * (Lanes.All(3f) - Lanes.All(2f) * u);
        return Lanes.Select(Vector128.LessThanOrEqual(s, es), rise, Lanes.Select(Vector128.GreaterThanOrEqual(s, fallEnd), av, fall));
    }
}
