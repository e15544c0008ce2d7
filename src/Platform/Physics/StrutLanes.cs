using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Ruckmoor.Platform.Physics;

/// <summary>
/// The contact frames and the struts of one body's grounded wheels, four wheels to a vector: each
/// lane does the very operations, in the very order, that one wheel alone would do (so the
/// answers are the same to the bit), and every branch becomes a choice per lane. The casts come
/// before (each wheel's own), the struts' pushes on the body after (in the wheels' order).
/// </summary>
internal static class StrutLanes
{
    /// <summary>
    /// Frames and struts for the grounded wheels among <paramref name="wheels"/>, from the casts'
    /// distances and normals, against the body's motion as it entered the step.
    /// </summary>
    public static void Solve(ReadOnlySpan<WheelCollider> wheels, WheelLanes lanes, in BodyMotion start, float dt, Vector3 gravity)
    {
        lanes.Fit(wheels.Length);
        for (int at = 0; at < wheels.Length; at += 4)
        {
            int last = Math.Min(at + 4, wheels.Length) - 1;
            int any = FirstGrounded(wheels, at, last);
            if (any < 0) continue;
            // lanes past the end, or of wheels in the air, work on a grounded wheel's figures and are not kept
            var w0 = Pick(wheels, at, any);
            var w1 = Pick(wheels, at + 1, any);
            var w2 = Pick(wheels, at + 2, any);
            var w3 = Pick(wheels, at + 3, any);
            ref var block = ref lanes[at >> 2];
            Four(w0, w1, w2, w3, in start, dt, gravity, ref block);
            for (int i = at; i <= last; i++)
            {
                ref var s = ref wheels[i].State;
                if (s.Active && s.Grounded) Keep(in block, ref s, i - at);
            }
        }
    }

    /// <summary>The first wheel from <paramref name="from"/> to <paramref name="to"/> that stands on something; −1 for none.</summary>
    internal static int FirstGrounded(ReadOnlySpan<WheelCollider> wheels, int from, int to)
    {
        for (int i = from; i <= to; i++)
            if (wheels[i].State.Active && wheels[i].State.Grounded) return i;
        return -1;
    }

    /// <summary>The wheel for lane <paramref name="i"/>: the wheel there when it stands on something, else <paramref name="fallback"/>'s (a lane worked and not kept).</summary>
    internal static WheelCollider Pick(ReadOnlySpan<WheelCollider> wheels, int i, int fallback)
    {
        if (i >= wheels.Length) return wheels[fallback];
        ref var s = ref wheels[i].State;
        return s.Active && s.Grounded ? wheels[i] : wheels[fallback];
    }

    /// <summary>What the four lanes found, kept into a grounded wheel's record.</summary>
    static void Keep(in WheelLanes.Block found, ref WheelState s, int lane)
    {
        s.Extension = found.Extension.GetElement(lane);
        s.Forward = found.Forward.Lane(lane);
        s.Side = found.Side.Lane(lane);
        s.Load = found.Load.GetElement(lane);
        ref var contact = ref s.Hit;
        contact.normal = found.Normal.Lane(lane);
        contact.forwardDir = s.Forward;
        contact.sidewaysDir = s.Side;
        contact.force = s.Load;
    }

    static void Four(WheelCollider w0, WheelCollider w1, WheelCollider w2, WheelCollider w3, in BodyMotion start, float dt, Vector3 gravity, ref WheelLanes.Block found)
    {
        ref var s0 = ref w0.State;
        ref var s1 = ref w1.State;
        ref var s2 = ref w2.State;
        ref var s3 = ref w3.State;
        var zero = Vector128<float>.Zero;

        // the contact frame
        var travel = Lanes.Max(Lanes.Of(w0.suspensionDistance, w1.suspensionDistance, w2.suspensionDistance, w3.suspensionDistance), zero);
        var length = Lanes.Of(s0.RawLength, s1.RawLength, s2.RawLength, s3.RawLength);
        var extension = Lanes.Min(Lanes.Max(zero, travel), Lanes.Max(zero, length));
        var up = Vector3Lanes.Of(s0.Up, s1.Up, s2.Up, s3.Up);
        var normal = Vector3Lanes.Of(s0.CastNormal, s1.CastNormal, s2.CastNormal, s3.CastNormal);
        var n = Vector3Lanes.Select(Vector128.GreaterThan(Vector3Lanes.Dot(normal, normal), Vector128.Create(0.5f)), normal, up);
        var right = Vector3Lanes.Of(s0.Right, s1.Right, s2.Right, s3.Right);
        var heading = Vector3Lanes.Of(s0.SteerHeading, s1.SteerHeading, s2.SteerHeading, s3.SteerHeading);
        var steered = right * heading.X + up * heading.Y + Vector3Lanes.Of(s0.Ahead, s1.Ahead, s2.Ahead, s3.Ahead) * heading.Z;
        var fwd = steered - n * Vector3Lanes.Dot(steered, n);
        var fwdSquared = Vector3Lanes.Dot(fwd, fwd);
        var alongGround = Vector128.GreaterThan(fwdSquared, Vector128.Create(1e-8f));
        fwd /= Vector128.Sqrt(fwdSquared);
        if (Vector128.ExtractMostSignificantBits(alongGround) != 0b1111)
        {
            // a heading square to the ground (seldom): the wheel rolls across its axle instead
            var across = Vector3Lanes.Cross(right, n);
            fwd = Vector3Lanes.Select(alongGround, fwd, across / Vector128.Sqrt(Vector3Lanes.Dot(across, across)));
        }
        var side = Vector3Lanes.Cross(n, fwd);
        var patch = Vector3Lanes.Of(s0.Patch, s1.Patch, s2.Patch, s3.Patch);
        found.Patch = patch;
        var apply = patch + up * Lanes.Of(w0.forceAppPointDistance, w1.forceAppPointDistance, w2.forceAppPointDistance, w3.forceAppPointDistance);

        // the strut, from the body's motion as it entered the step
        var compression = travel - extension;
        var target = Lanes.Min(Vector128.Create(1f), Lanes.Max(zero, Lanes.Of(w0.suspensionSpring.targetPosition, w1.suspensionSpring.targetPosition, w2.suspensionSpring.targetPosition, w3.suspensionSpring.targetPosition))) * travel;
        var along = Lanes.Max(Vector3Lanes.Dot(n, up), Vector128.Create(0.2f));
        var com = Vector3Lanes.All(start.Com);
        var groundVelocity = Vector3Lanes.Of(s0.GroundVelocity, s1.GroundVelocity, s2.GroundVelocity, s3.GroundVelocity);
        found.GroundVelocity = groundVelocity;
        var vRel = Vector3Lanes.All(start.V) + Vector3Lanes.Cross(Vector3Lanes.All(start.W), patch - com) - groundVelocity;
        var compressionSpeed = Lanes.Negate(Vector3Lanes.Dot(vRel, n)) / along;
        var rxn = Vector3Lanes.Cross(apply - com, up);
        var k = Vector128.Create(start.InverseMass) + Vector3Lanes.Dot(rxn, Vector3Lanes.InverseInertia(in start, rxn));
        var mEff = Vector128.ConditionalSelect(Vector128.GreaterThan(k, Vector128.Create(1e-12f)), Vector128.Create(1f) / k, zero);
        var damper = Lanes.Min(Lanes.Max(Lanes.Of(w0.suspensionSpring.damper, w1.suspensionSpring.damper, w2.suspensionSpring.damper, w3.suspensionSpring.damper), zero), Vector128.Create(0.5f) * mEff / Vector128.Create(dt));
        var weight = Lanes.Of(s0.SprungMass, s1.SprungMass, s2.SprungMass, s3.SprungMass) * Lanes.Max(zero, Vector3Lanes.Dot(Vector3Lanes.All(-gravity), up));
        var spring = Lanes.Max(Lanes.Of(w0.suspensionSpring.spring, w1.suspensionSpring.spring, w2.suspensionSpring.spring, w3.suspensionSpring.spring), zero);
        var force = weight + spring * (compression - target) + damper * compressionSpeed;

        found.Extension = extension;
        found.Normal = n;
        found.Forward = fwd;
        found.Side = side;
        found.Apply = apply;
        found.Along = along;
        var load = Lanes.Max(force, zero);
        found.Load = load;

        // the strut's push, on the body in the wheels' order afterwards
        var impulse = n * (load * Vector128.Create(dt) * along);
        found.Impulse = impulse;
        found.PushV = impulse * Vector128.Create(start.InverseMass);
        found.PushW = Vector3Lanes.InverseInertia(in start, Vector3Lanes.Cross(apply - com, impulse));
    }
}
