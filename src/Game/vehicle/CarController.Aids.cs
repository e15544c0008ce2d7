/*
 * Corrects the car's handling from the wheels' contact data and the body's own motion. The aids
 * act in different ways: the anti-roll bars push on the body at the wheels, SteerHelper rewrites
 * the body's angular and linear velocity, TractionHelper leaves a stiffness factor on the front
 * wheels, and ESPCheck requests brake torque. DriftVariables and SteerHelper carry state from one
 * call to the next (driftingNow, oldRotation and the marker rotations), so their results depend on
 * the previous call.
 */
using System.Numerics;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Vehicle;

/// <summary>The handling aids: anti-roll bars, drift measures, the steering aid, the traction aid and stability control.</summary>
public abstract partial class CarController<TWheel> where TWheel : CarWheel
{
    // Handling aids --------------------------------------------------------------------------------

    /// <summary>Suspension travel 0 (compressed) to 1 (extended); airborne or missing wheels count as extended.</summary>
    static float Travel(TWheel? w, out bool grounded)
    {
        grounded = false;
        if (w == null || w.IsGone) return 1f;
        var wc = w.wheelCollider;
        if (wc == null || !w.isGrounded) return 1f;
        grounded = true;
        // the contact's height in the wheel's own frame, without inverting its matrix (no skew on a wheel)
        var t = wc.Transform;
        float scale = t.LossyScale.Y;
        // The contact lies below the wheel's origin, so y is normally negative. With y -0.45,
        // radius 0.35 and suspension distance 0.2 the travel is (0.45 - 0.35) / 0.2 = 0.5. The
        // result is not clamped, and a scale near zero is replaced by 1 to avoid dividing by it.
        float y = Vector3.Dot(w.wheelHit.point - t.Position, t.Up) / (MathF.Abs(scale) > 1e-6f ? scale : 1f);
        float dist = wc.suspensionDistance;
        return dist > 1e-5f ? (-y - wc.radius) / dist : 1f;
    }

    /// <summary>
    /// Pushes the more extended side down and the more compressed side up, in proportion to their
    /// difference. With travels 0.8 and 0.3 and k 5000 the force is 2500: down at a, up at b. A
    /// wheel off the ground counts as 1 but receives no force itself, so then only the other side
    /// is pushed. Travel reports grounded only when the collider exists, which is what makes the
    /// null-forgiving access valid.
    /// </summary>
    void Bar(TWheel? a, TWheel? b, float k)
    {
        if (a == null || b == null || a.IsGone || b.IsGone || rigid == null || k == 0f) return;
        float ta = Travel(a, out bool ga), tb = Travel(b, out bool gb);
        float force = (ta - tb) * k;
        if (!float.IsFinite(force) || force == 0f) return;
        if (ga) rigid.AddForceAtPosition(-force * a.wheelCollider!.Transform.Up, a.Transform.Position);
        if (gb) rigid.AddForceAtPosition(force * b.wheelCollider!.Transform.Up, b.Transform.Position);
    }

    /// <summary>The four anti-roll bars: across each axle and along each side.</summary>
    public void AntiRollBars()
    {
        Bar(FrontLeftWheelCollider, FrontRightWheelCollider, AntiRollFront);
        Bar(RearLeftWheelCollider, RearRightWheelCollider, AntiRollRear);
        Bar(FrontLeftWheelCollider, RearLeftWheelCollider, antiRollVertical);
        Bar(FrontRightWheelCollider, RearRightWheelCollider, antiRollVertical);
    }

    /// <summary>Measures the rear slide that feeds the counter-steer.</summary>
    public void DriftVariables()
    {
        float rearSideways = RearRightWheelCollider is { } rr && !rr.IsGone ? rr.wheelHit.sidewaysSlip : 0f;
        // This reads driftingNow as the previous call left it, since the flag is refreshed only on
        // the next line. A slide therefore feeds the drift angle one call after it passes the
        // threshold.
        driftAngle = speed > DriftMinSpeed && driftingNow ? DriftSteerShare * rearSideways : 0f;
        driftingNow = MathF.Abs(rearSideways) > DriftSlipAt;
    }

    /// <summary>Turns the car's velocity towards its heading and corrects its yaw towards the steering.</summary>
    public void SteerHelper()
    {
        if (rigid == null) return;
        // Each missing marker costs one call: the first creates the steering marker, the second
        // the velocity marker, and correction can start on the third. A destroyed marker is
        // rebuilt the same way.
        if (steeringDirection == null || steeringDirection.IsDestroyed)
        {
            steeringDirection = MakeMarker("Steering Direction", new Vector3(1, 2, 0));
            return;
        }
        if (velocityDirection == null || velocityDirection.IsDestroyed)
        {
            velocityDirection = MakeMarker("Velocity Direction", new Vector3(-1, 2, 0));
            return;
        }
        // One present wheel with a zero contact normal skips the whole correction. oldRotation is
        // not updated then either, so the next full call compares against an older heading.
        foreach (var w in allWheelColliders)
            if (w != null && !w.IsGone && w.wheelHit.normal.LengthSquared() < 1e-10f) return;

        float step = Time.DeltaTime;
        float forwardSpeed = Vector3.Dot(rigid.Velocity, Transform.Forward);
        // Yaw rate in degrees per second, faded out below a forward speed of 1 and with its sign
        // flipped in reverse.
        velocityAngle = rigid.AngularVelocity.Y * Maths.Clamp(forwardSpeed, -1f, 1f) * 57.29578f;
        var vd = velocityDirection.Transform;
        // The marker eases towards a third of that angle, at most 45 degrees either way; a step of
        // 0.02 s covers 0.4 of the gap.
        vd.LocalRotation = Quaternion.Lerp(vd.LocalRotation, Maths.AngleAxis(Maths.Clamp(velocityAngle / 3f, -45f, 45f), Vector3.UnitY), Maths.Clamp01(20f * step));
        float frontSteer = FrontLeftWheelCollider?.steerAngle ?? 0f;
        steeringDirection.Transform.LocalRotation = Maths.AngleAxis(frontSteer, Vector3.UnitY);

        Quaternion sq = steeringDirection.Transform.LocalRotation, vq = vd.LocalRotation;
        float dot = MathF.Abs(Quaternion.Dot(sq, vq));
        // The angle in degrees between the two marker rotations, with near-equal rotations treated
        // as 0. The Y parts then give the sign: steering at 20 degrees and the velocity marker at
        // 5 give +15, the reverse gives -15.
        float g = dot > 0.999999f ? 0f : 2f * MathF.Acos(Maths.Clamp(dot, -1f, 1f)) * Maths.Rad2Deg;
        if (sq.Y <= vq.Y) g = -g;
        // Reaches 0.02 at a forward speed of 10 and stays there, so a g of 15 adds 0.3 times the
        // strength to the yaw rate. It is negative in reverse and zero at standstill.
        float f = Maths.Clamp(forwardSpeed, -10f, 10f) / 500f;
        rigid.AngularVelocity += Transform.Up * (steerHelperAngularVelStrength * g * f);

        float heading = Transform.EulerAngles.Y;
        // Skips large jumps, including the wrap from 359 to 1 degrees, which would read as a turn
        // of 358.
        if (MathF.Abs(oldRotation - heading) < 10f)
        {
            // Turns the velocity by part of the heading change without altering its speed: 2
            // degrees at strength 0.1 give 0.1 degrees.
            float turn = (heading - oldRotation) * steerHelperLinearVelStrength * 0.5f;
            rigid.Velocity = Vector3.Transform(rigid.Velocity, Maths.AngleAxis(turn, Vector3.UnitY));
        }
        oldRotation = heading;
    }

    SceneObject MakeMarker(string name, Vector3 localPosition)
    {
        var marker = new SceneObject(name, Transform);
        marker.Transform.LocalPosition = localPosition;
        marker.Transform.LocalScale = new Vector3(0.1f, 0.1f, 3f);
        return marker;
    }

    /// <summary>Softens the front tyres' sideways grip when they are steered against a yawing slide.</summary>
    public void TractionHelper()
    {
        if (rigid == null) return;
        Vector3 up = Transform.Up, forward = Transform.Forward;
        Vector3 v = rigid.Velocity;
        // Only motion in the car's own ground plane counts, so the vertical part is removed before
        // normalising.
        v -= up * Vector3.Dot(up, v);
        float len = v.Length();
        v = len > 1e-5f ? v / len : Vector3.Zero;
        // The sine of the slide angle comes from the cross product, and its sign tells which side
        // the car moves towards. The result is in radians; a car at rest gives 0 and so keeps full
        // grip.
        angle = -MathF.Asin(Maths.Clamp(Vector3.Dot(Vector3.Cross(forward, v), up), -1f, 1f));
        angularVelo = rigid.AngularVelocity.Y;
        SoftenAgainstSlide(FrontLeftWheelCollider);
        SoftenAgainstSlide(FrontRightWheelCollider);
    }

    /// <summary>
    /// Needs angle and angularVelo from the same call. Opposite signs of slide and steering reduce
    /// the factor: a yaw rate of 0.5 at strength 0.1 gives 0.95. It cannot fall below 0, and a zero
    /// angle restores 1.
    /// </summary>
    void SoftenAgainstSlide(TWheel? w)
    {
        if (w == null || w.IsGone) return;
        w.tractionHelpedSidewaysStiffness = angle * w.steerAngle < 0f
            ? 1f - Maths.Clamp01(MathF.Abs(angularVelo) * tractionHelperStrength)
            : 1f;
    }

    /// <summary>Stability control: when both axles slide, brakes one front wheel against the slide.</summary>
    public void ESPCheck()
    {
        static float Side(TWheel? w) => w != null && !w.IsGone ? w.wheelHit.sidewaysSlip : 0f;
        // The two sides are added with their signs, so opposite slips cancel out; a missing or
        // gone wheel adds 0.
        frontSlip = Side(FrontLeftWheelCollider) + Side(FrontRightWheelCollider);
        rearSlip = Side(RearLeftWheelCollider) + Side(RearRightWheelCollider);
        overSteering = MathF.Abs(frontSlip) >= ESPThreshold;
        underSteering = MathF.Abs(rearSlip) >= ESPThreshold && MathF.Abs(frontSlip) < ESPThreshold;
        if (MathF.Abs(frontSlip) >= ESPThreshold && MathF.Abs(rearSlip) >= ESPThreshold)
        {
            // The sign of rearSlip picks the wheel: at -0.4 the left is given 0.4 * brakeTorque *
            // ESPStrength and the right 0.
            ApplyBrakeTorque(FrontLeftWheelCollider, MathF.Max(-rearSlip, 0f) * brakeTorque * ESPStrength);
            ApplyBrakeTorque(FrontRightWheelCollider, MathF.Max(rearSlip, 0f) * brakeTorque * ESPStrength);
        }
    }
}
