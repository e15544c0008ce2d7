using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.Physics;

/// <summary>
/// The contact frames and the struts of one body's grounded wheels, four wheels to a vector: each
/// lane does the very operations, in the very order, that one wheel alone would do (so the
/// answers are the same to the bit), and every branch becomes a choice per lane. The casts come
/// before (each wheel's own), the struts' pushes on the body after (in the wheels' order).
/// </summary>
internal static class StrutLanes
{
    /// <summary>Three lanes of four: one vector's X, Y and Z for four wheels.</summary>
    readonly struct Vec
    {
        public readonly Vector128<float> X, Y, Z;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vec(Vector128<float> x, Vector128<float> y, Vector128<float> z) { X = x; Y = y; Z = z; }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static Vec Of(Vector3 v) => new(Vector128.Create(v.X), Vector128.Create(v.Y), Vector128.Create(v.Z));

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static Vec Of(Vector3 a, Vector3 b, Vector3 c, Vector3 d) =>
            new(Vector128.Create(a.X, b.X, c.X, d.X), Vector128.Create(a.Y, b.Y, c.Y, d.Y), Vector128.Create(a.Z, b.Z, c.Z, d.Z));

        public static Vec operator +(Vec a, Vec b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
        public static Vec operator -(Vec a, Vec b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
        public static Vec operator *(Vec a, Vector128<float> k) => new(a.X * k, a.Y * k, a.Z * k);
        public static Vec operator /(Vec a, Vector128<float> k) => new(a.X / k, a.Y / k, a.Z / k);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static Vector128<float> Dot(Vec a, Vec b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static Vec Cross(Vec a, Vec b) => new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static Vec Select(Vector128<float> when, Vec a, Vec b) =>
            new(Vector128.ConditionalSelect(when, a.X, b.X), Vector128.ConditionalSelect(when, a.Y, b.Y), Vector128.ConditionalSelect(when, a.Z, b.Z));

        public Vector3 Lane(int i) => new(X.GetElement(i), Y.GetElement(i), Z.GetElement(i));
    }

    // a > b ? a : b and a < b ? a : b lane by lane, as the wheel step's scalar versions (NaN and zeros alike)
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector128<float> Max(Vector128<float> a, Vector128<float> b) => Vector128.ConditionalSelect(Vector128.GreaterThan(a, b), a, b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector128<float> Min(Vector128<float> a, Vector128<float> b) => Vector128.ConditionalSelect(Vector128.LessThan(a, b), a, b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector128<float> Lanes(float a, float b, float c, float d) => Vector128.Create(a, b, c, d);

    /// <summary>
    /// Frames and struts for the grounded wheels among <paramref name="wheels"/>, from the casts'
    /// distances and normals, against the body's motion as it entered the step.
    /// </summary>
    public static void Solve(ReadOnlySpan<WheelCollider> wheels, in BodyMotion start, float dt, Vector3 gravity)
    {
        for (int at = 0; at < wheels.Length; at += 4)
        {
            int last = Math.Min(at + 4, wheels.Length) - 1;
            int any = -1;
            for (int i = at; i <= last; i++)
                if (wheels[i].State.Active && wheels[i].State.Grounded) { any = i; break; }
            if (any < 0) continue;
            // lanes past the end, or of wheels in the air, work on a grounded wheel's figures and are not kept
            var w0 = Pick(wheels, at, any);
            var w1 = Pick(wheels, at + 1, any);
            var w2 = Pick(wheels, at + 2, any);
            var w3 = Pick(wheels, at + 3, any);
            Four(w0, w1, w2, w3, in start, dt, gravity, out var frame);
            for (int i = at; i <= last; i++)
            {
                ref var s = ref wheels[i].State;
                if (s.Active && s.Grounded) frame.Keep(ref s, i - at);
            }
        }
    }

    static WheelCollider Pick(ReadOnlySpan<WheelCollider> wheels, int i, int fallback)
    {
        if (i >= wheels.Length) return wheels[fallback];
        ref var s = ref wheels[i].State;
        return s.Active && s.Grounded ? wheels[i] : wheels[fallback];
    }

    /// <summary>What the four lanes found, kept into each grounded wheel's record.</summary>
    struct Found
    {
        public Vector128<float> Extension, Along, Load;
        public Vec Normal, Forward, Side, Apply;

        public readonly void Keep(ref WheelState s, int lane)
        {
            s.Extension = Extension.GetElement(lane);
            s.Forward = Forward.Lane(lane);
            s.Side = Side.Lane(lane);
            s.Apply = Apply.Lane(lane);
            s.Along = Along.GetElement(lane);
            s.Load = Load.GetElement(lane);
            ref var contact = ref s.Hit;
            contact.normal = Normal.Lane(lane);
            contact.forwardDir = s.Forward;
            contact.sidewaysDir = s.Side;
            contact.force = s.Load;
        }
    }

    static void Four(WheelCollider w0, WheelCollider w1, WheelCollider w2, WheelCollider w3, in BodyMotion start, float dt, Vector3 gravity, out Found found)
    {
        ref var s0 = ref w0.State;
        ref var s1 = ref w1.State;
        ref var s2 = ref w2.State;
        ref var s3 = ref w3.State;
        var zero = Vector128<float>.Zero;

        // the contact frame
        var travel = Max(Lanes(w0.suspensionDistance, w1.suspensionDistance, w2.suspensionDistance, w3.suspensionDistance), zero);
        var length = Lanes(s0.RawLength, s1.RawLength, s2.RawLength, s3.RawLength);
        var extension = Min(Max(zero, travel), Max(zero, length));
        var up = Vec.Of(s0.Up, s1.Up, s2.Up, s3.Up);
        var normal = Vec.Of(s0.CastNormal, s1.CastNormal, s2.CastNormal, s3.CastNormal);
        var n = Vec.Select(Vector128.GreaterThan(Vec.Dot(normal, normal), Vector128.Create(0.5f)), normal, up);
        var right = Vec.Of(s0.Right, s1.Right, s2.Right, s3.Right);
        var heading = Vec.Of(s0.SteerHeading, s1.SteerHeading, s2.SteerHeading, s3.SteerHeading);
        var steered = right * heading.X + up * heading.Y + Vec.Of(s0.Ahead, s1.Ahead, s2.Ahead, s3.Ahead) * heading.Z;
        var fwd = steered - n * Vec.Dot(steered, n);
        var fwdSquared = Vec.Dot(fwd, fwd);
        var across = Vec.Cross(right, n);
        fwd = Vec.Select(Vector128.GreaterThan(fwdSquared, Vector128.Create(1e-8f)), fwd / Vector128.Sqrt(fwdSquared), across / Vector128.Sqrt(Vec.Dot(across, across)));
        var side = Vec.Cross(n, fwd);
        var patch = Vec.Of(s0.Patch, s1.Patch, s2.Patch, s3.Patch);
        var apply = patch + up * Lanes(w0.forceAppPointDistance, w1.forceAppPointDistance, w2.forceAppPointDistance, w3.forceAppPointDistance);

        // the strut, from the body's motion as it entered the step
        var compression = travel - extension;
        var target = Min(Vector128.Create(1f), Max(zero, Lanes(w0.suspensionSpring.targetPosition, w1.suspensionSpring.targetPosition, w2.suspensionSpring.targetPosition, w3.suspensionSpring.targetPosition))) * travel;
        var along = Max(Vec.Dot(n, up), Vector128.Create(0.2f));
        var com = Vec.Of(start.Com);
        var vRel = Vec.Of(start.V) + Vec.Cross(Vec.Of(start.W), patch - com) - Vec.Of(s0.GroundVelocity, s1.GroundVelocity, s2.GroundVelocity, s3.GroundVelocity);
        var compressionSpeed = (Vec.Dot(vRel, n) ^ Vector128.Create(-0f)) / along;
        var rxn = Vec.Cross(apply - com, up);
        var k = Vector128.Create(start.InverseMass) + Vec.Dot(rxn, InverseInertia(in start, rxn));
        var mEff = Vector128.ConditionalSelect(Vector128.GreaterThan(k, Vector128.Create(1e-12f)), Vector128.Create(1f) / k, zero);
        var damper = Min(Max(Lanes(w0.suspensionSpring.damper, w1.suspensionSpring.damper, w2.suspensionSpring.damper, w3.suspensionSpring.damper), zero), Vector128.Create(0.5f) * mEff / Vector128.Create(dt));
        var weight = Lanes(s0.SprungMass, s1.SprungMass, s2.SprungMass, s3.SprungMass) * Max(zero, Vec.Dot(Vec.Of(-gravity), up));
        var spring = Max(Lanes(w0.suspensionSpring.spring, w1.suspensionSpring.spring, w2.suspensionSpring.spring, w3.suspensionSpring.spring), zero);
        var force = weight + spring * (compression - target) + damper * compressionSpeed;

        found.Extension = extension;
        found.Normal = n;
        found.Forward = fwd;
        found.Side = side;
        found.Apply = apply;
        found.Along = along;
        found.Load = Max(force, zero);
    }

    /// <summary>The body's world inverse inertia times <paramref name="v"/>, as <see cref="BodyMotion.InverseInertia"/> works it out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vec InverseInertia(in BodyMotion m, Vec v) => Vec.Of(m.InverseInertiaX) * v.X + Vec.Of(m.InverseInertiaY) * v.Y + Vec.Of(m.InverseInertiaZ) * v.Z;
}
