using System.Numerics;
using Ruckmoor.Platform.Mathematics;

namespace Ruckmoor.Platform.Physics;

/// <summary>
/// The wheels of one body, before the solver. Suspension forces are explicit (spring, damper and
/// the carried weight, so a car rests at the spring's target position). Tyre and brake forces are
/// solved together as velocity constraints (warm-started from the last step) whose impulses are
/// bounded by the friction curves times the load: the bound is the grip at the slip that is left
/// after the impulse acted, found implicitly, so a stiff tyre on a light wheel can't ring at the
/// 0.02 s step. Below a walking pace the full peak grip is allowed, which holds a parked or braked
/// car still instead of letting it creep. Gravity is integrated before this runs, so a slope's
/// pull is cancelled in the same step.
/// </summary>
internal static class WheelPhysics
{
    const int Iterations = 8;
    const float SlipSpeedFloor = 0.2f;   // m/s under which slip ratios stop growing
    const float ReportSpeedFloor = 1f;   // m/s floor of the reported slips
    const float FullGripBelow = 2f;      // m/s: static friction up to the peak
    const float CurveGripAbove = 6f;     // m/s: grip from the curve alone
    const float StuckBelow = 0.1f;       // m/s: a wheel rolling slower than this is stuck sideways
    const float RollingAbove = 0.5f;     // m/s: a wheel rolling faster grips sideways by its slip angle alone

    public static void Step(Rigidbody rb, ref BodyMotion motion, float dt, Vector3 gravity)
    {
        var wheels = rb.Wheels;
        var world = rb.SceneObject.Engine.Physics;
        int mask = Physics.DefaultRaycastLayers & world.Layers.CollidesWith(rb.SceneObject.Layer);

        // one search for what all the wheels may stand on, then each cast among those few
        var ground = world.WheelGround;
        ground.Begin();
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.IsActiveAndEnabled) { w.State.Grounded = false; continue; }
            Place(w, ref w.State);
            ground.Include(w.State.Top, w.State.Top - w.State.Up * w.State.CastLength);
        }
        ShareWeight(rb, wheels, motion.Com);
        ground.Gather(world.Queries, mask, rb);
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (w.IsActiveAndEnabled) Sense(w, ground);
        }

        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.IsActiveAndEnabled) continue;
            w.State.ImpulseOnBody = Vector3.Zero;
            if (w.State.Grounded) Suspend(w, ref w.State, ref motion, dt, gravity);
        }
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.IsActiveAndEnabled) continue;
            Spin(w, ref w.State, dt);
            if (w.State.Grounded) PrepareTyre(w, ref w.State, ref motion, dt);
        }
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (w.IsActiveAndEnabled && w.State.Grounded) WarmStart(ref w.State, ref motion);
        }

        for (int it = 0; it < Iterations; it++)
        {
            for (int i = 0; i < wheels.Count; i++)
            {
                var w = wheels[i];
                if (!w.IsActiveAndEnabled) continue;
                ref var s = ref w.State;
                SolveBrake(ref s);
                if (s.Grounded) SolveTyre(ref s, ref motion);
            }
        }

        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.IsActiveAndEnabled) continue;
            ref var s = ref w.State;
            if (s.Grounded) Report(ref s, ref motion);
            s.SpinAngle = Maths.Repeat(s.SpinAngle + s.Omega * dt, 2f * MathF.PI);
            var under = s.GroundBody;
            if (s.Grounded && under != null && under != rb && !under.IsKinematic && under.Live)
                under.AddForceAtPosition(-s.ImpulseOnBody, s.Patch, ForceMode.Impulse);
        }
    }

    /// <summary>Each wheel's share of the body's weight, from where the wheels sit around the centre of mass.</summary>
    static void ShareWeight(Rigidbody rb, List<WheelCollider> wheels, Vector3 com)
    {
        // minimum-norm weights w with Σw = 1 and Σw·x = Σw·z = 0 (wheel positions relative to the
        // centre of mass, in the body's frame): w = y0 + y1·x + y2·z with the 3×3 normal equations
        Quaternion inv = Quaternion.Conjugate(rb.Transform.Rotation);
        float n = 0f, sx = 0f, sz = 0f, sxx = 0f, sxz = 0f, szz = 0f;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.IsActiveAndEnabled) continue;
            Vector3 p = Vector3.Transform(w.State.Top - com, inv);
            w.State.BodyX = p.X;
            w.State.BodyZ = p.Z;
            n += 1f; sx += p.X; sz += p.Z; sxx += p.X * p.X; sxz += p.X * p.Z; szz += p.Z * p.Z;
        }
        if (n == 0f) return;
        // first column of the inverse of the symmetric [[n, sx, sz], [sx, sxx, sxz], [sz, sxz, szz]]
        float c0 = sxx * szz - sxz * sxz, c1 = sz * sxz - sx * szz, c2 = sx * sxz - sxx * sz;
        float det = n * c0 + sx * c1 + sz * c2;
        bool solved = MathF.Abs(det) > 1e-6f;
        float y0 = solved ? c0 / det : 1f / n, y1 = solved ? c1 / det : 0f, y2 = solved ? c2 / det : 0f;
        float total = 0f;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.IsActiveAndEnabled) continue;
            float share = MathF.Max(0f, y0 + y1 * w.State.BodyX + y2 * w.State.BodyZ);
            w.State.SprungMass = share;
            total += share;
        }
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.IsActiveAndEnabled) continue;
            w.State.SprungMass = total > 0f ? w.State.SprungMass / total * rb.Mass : rb.Mass / n;
        }
    }

    /// <summary>Where the wheel's suspension cast starts and how far it reaches.</summary>
    static void Place(WheelCollider w, ref WheelState s)
    {
        var t = w.Transform;
        s.Rotation = t.Rotation;
        s.Up = Vector3.Transform(Vector3.UnitY, s.Rotation);
        s.Radius = MathF.Max(w.radius, 0.01f);
        s.Top = t.TransformPoint(w.center);
        s.CastLength = MathF.Max(w.suspensionDistance, 0f) + s.Radius;
    }

    /// <summary>The suspension cast; fills the contact frame.</summary>
    static bool Sense(WheelCollider w, WheelGround ground)
    {
        ref var s = ref w.State;
        Quaternion rot = s.Rotation;
        Vector3 up = s.Up;
        float radius = s.Radius;
        float travel = MathF.Max(w.suspensionDistance, 0f);
        if (!ground.Raycast(s.Top, -up, s.CastLength, out var hit))
        {
            s.Grounded = false;
            s.Extension = travel;
            s.Hit = default;
            s.GroundBody = null;
            return false;
        }
        s.Grounded = true;
        float length = hit.distance - radius; // negative: pushed in beyond the stop
        s.Extension = Maths.Clamp(length, 0f, travel);
        Vector3 n = hit.normal.LengthSquared() > 0.5f ? hit.normal : up;
        Vector3 steered = Vector3.Transform(Vector3.UnitZ, rot * Maths.AngleAxis(w.steerAngle, Vector3.UnitY));
        Vector3 fwd = steered - n * Vector3.Dot(steered, n);
        fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : Vector3.Normalize(Vector3.Cross(Vector3.Transform(Vector3.UnitX, rot), n));
        s.Forward = fwd;
        s.Side = Vector3.Cross(n, fwd);
        s.Patch = hit.point;
        s.Apply = hit.point + up * w.forceAppPointDistance;
        s.GroundBody = hit.rigidbody;
        s.GroundVelocity = s.GroundBody != null && s.GroundBody.Live ? s.GroundBody.GetPointVelocity(hit.point) : Vector3.Zero;
        s.Hit = new WheelHit { point = hit.point, normal = n, forwardDir = fwd, sidewaysDir = s.Side, collider = hit.collider };
        s.RawLength = length;
        return true;
    }

    static void Suspend(WheelCollider w, ref WheelState s, ref BodyMotion motion, float dt, Vector3 gravity)
    {
        float travel = MathF.Max(w.suspensionDistance, 0f);
        float compression = travel - s.Extension;
        var spring = w.suspensionSpring;
        float target = Maths.Clamp01(spring.targetPosition) * travel;
        // how fast the strut closes on the ground: the approach along the ground's normal, seen
        // along the strut (a tilted body gliding over flat ground does not compress its springs)
        Vector3 n = s.Hit.normal;
        float along = MathF.Max(Vector3.Dot(n, s.Up), 0.2f);
        Vector3 vRel = motion.PointVelocity(s.Patch) - s.GroundVelocity;
        float compressionSpeed = -Vector3.Dot(vRel, n) / along;
        float mEff = motion.EffectiveMass(s.Apply, s.Up);
        // an overly stiff damper would throw the body back in one step: cap it at what the step can take
        float damper = MathF.Min(MathF.Max(spring.damper, 0f), 0.5f * mEff / dt);
        float weight = s.SprungMass * MathF.Max(0f, Vector3.Dot(-gravity, s.Up));
        float force = weight + MathF.Max(spring.spring, 0f) * (compression - target) + damper * compressionSpeed;
        force = MathF.Max(force, 0f);
        // the strut's push reaches the ground as a push along the ground's normal: a tilted
        // body is not driven sideways by its own springs
        Vector3 impulse = n * (force * dt * along);
        motion.ApplyImpulse(impulse, s.Apply);
        s.ImpulseOnBody += impulse;
        if (s.RawLength < 0f)
        {
            // bottomed out: stop the approach like a dead contact
            float vn = Vector3.Dot(motion.PointVelocity(s.Patch) - s.GroundVelocity, n);
            if (vn < 0f)
            {
                float stop = -vn * motion.EffectiveMass(s.Patch, n);
                motion.ApplyImpulse(n * stop, s.Patch);
                s.ImpulseOnBody += n * stop;
                force += stop / dt;
            }
        }
        s.Load = force;
        s.Hit.force = force;
    }

    /// <summary>Motor torque and damping on the wheel's spin (brake and tyre come in the solver).</summary>
    static void Spin(WheelCollider w, ref WheelState s, float dt)
    {
        float r = s.Radius > 0f ? s.Radius : MathF.Max(w.radius, 0.01f);
        s.Radius = r;
        s.Inertia = 0.5f * MathF.Max(w.mass, 0.1f) * r * r;
        if (float.IsFinite(w.motorTorque)) s.Omega += w.motorTorque / s.Inertia * dt;
        s.Omega /= 1f + MathF.Max(w.wheelDampingRate, 0f) * dt / s.Inertia;
        s.BrakeMax = float.IsFinite(w.brakeTorque) ? MathF.Max(w.brakeTorque, 0f) * dt : 0f;
        s.BrakeAcc = Maths.Clamp(s.BrakeAcc, -s.BrakeMax, s.BrakeMax);
        s.Omega += s.BrakeAcc / s.Inertia;
        if (!s.Grounded) s.LongAcc = s.LatAcc = 0f;
        if (!float.IsFinite(s.Omega)) s.Omega = 0f;
    }

    static void PrepareTyre(WheelCollider w, ref WheelState s, ref BodyMotion motion, float dt)
    {
        float kF = Response(ref motion, s.Patch, s.Apply, s.Forward);
        float kS = Response(ref motion, s.Patch, s.Apply, s.Side);
        float wheelTerm = s.Radius * s.Radius / s.Inertia;
        s.KLong = 1f / (kF + wheelTerm);
        s.KLat = kS > 1e-12f ? 1f / kS : 0f;

        Vector3 vp = motion.PointVelocity(s.Patch) - s.GroundVelocity;
        float vLong = Vector3.Dot(vp, s.Forward);
        float vLat = Vector3.Dot(vp, s.Side);
        float denom = MathF.Max(MathF.Abs(vLong), SlipSpeedFloor);
        float slipVel = s.Omega * s.Radius - vLong;
        float still = Maths.Clamp01((CurveGripAbove - MathF.Abs(vLong)) / (CurveGripAbove - FullGripBelow));
        // sideways, only a wheel that stands still holds like static friction. A rolling tyre
        // grips by its slip angle: with the front wheels steered and the rear ones straight the
        // four could not all roll without sliding, and static grip would lock such a car in place
        // instead of letting it creep off on a circle. The spin the motor just gave counts as
        // rolling, so a car pulling away is not held by its own tyres.
        float rolling = MathF.Max(MathF.Abs(vLong), MathF.Abs(s.Omega * s.Radius));
        float stuck = still * Maths.Clamp01((RollingAbove - rolling) / (RollingAbove - StuckBelow));
        float load = s.Load * dt;
        var f = w.forwardFriction;
        var side = w.sidewaysFriction;
        s.LongPeak = f.Peak * load;
        s.LatPeak = side.Peak * load;
        // a brake that out-pulls the tyre holds the wheel: then the tyre drags the body alone
        bool held = s.BrakeMax >= s.LongPeak * s.Radius && MathF.Abs(s.Omega) * s.Inertia <= s.BrakeMax;
        float kLongEstimate = held ? (kF > 1e-12f ? 1f / kF : 0f) : s.KLong;
        s.LongMax = MathF.Max(ImplicitGrip(MathF.Abs(slipVel), kLongEstimate, denom, load, f), still * s.LongPeak);
        s.LatMax = MathF.Max(ImplicitGrip(MathF.Abs(vLat), s.KLat, denom, load, side), stuck * s.LatPeak);
    }

    static void WarmStart(ref WheelState s, ref BodyMotion motion)
    {
        // start from last step's impulses: a resting or steadily driven car settles at once
        float warmL = Maths.Clamp(s.LongAcc, -s.LongMax, s.LongMax);
        float warmS = Maths.Clamp(s.LatAcc, -s.LatMax, s.LatMax);
        s.LongAcc = warmL;
        s.LatAcc = warmS;
        Vector3 impulse = s.Forward * warmL + s.Side * warmS;
        motion.ApplyImpulse(impulse, s.Apply);
        s.ImpulseOnBody += impulse;
        s.Omega -= warmL * s.Radius / s.Inertia;
    }

    /// <summary>
    /// The tyre impulse of a step, found implicitly: the grip the curve gives at the slip that is
    /// left after the impulse acted (so a stiff tyre can't overshoot and ring). Rising part of the
    /// curve only; a tyre pushed past its extremum slides with the grip at its remaining slip.
    /// </summary>
    static float ImplicitGrip(float slipSpeed, float k, float denom, float load, in WheelFrictionCurve curve)
    {
        if (slipSpeed <= 0f || k <= 0f || load <= 0f) return 0f;
        float extremum = MathF.Max(curve.extremumSlip, 1e-4f);
        float top = curve.Evaluate(extremum) * load;
        float stop = k * slipSpeed;
        float slipAtTop = (slipSpeed - top / k) / denom;
        if (top < stop && slipAtTop >= extremum) return curve.Evaluate(slipAtTop) * load;
        float lo = 0f, hi = MathF.Min(stop, top);
        for (int i = 0; i < 14; i++)
        {
            float mid = 0.5f * (lo + hi);
            float slip = MathF.Min((slipSpeed - mid / k) / denom, extremum);
            if (mid < curve.Evaluate(slip) * load) lo = mid; else hi = mid;
        }
        return hi;
    }

    /// <summary>Change of the patch's speed along <paramref name="dir"/> per unit impulse at the application point.</summary>
    static float Response(ref BodyMotion motion, Vector3 patch, Vector3 apply, Vector3 dir)
    {
        Vector3 rp = Vector3.Cross(patch - motion.Com, dir);
        Vector3 ra = Vector3.Cross(apply - motion.Com, dir);
        float k = motion.InverseMass + Vector3.Dot(rp, motion.InverseInertia(ra));
        if (k > 1e-9f) return k;
        return motion.InverseMass + Vector3.Dot(rp, motion.InverseInertia(rp));
    }

    static void SolveBrake(ref WheelState s)
    {
        if (s.BrakeMax <= 0f) return;
        float old = s.BrakeAcc;
        s.BrakeAcc = Maths.Clamp(old - s.Omega * s.Inertia, -s.BrakeMax, s.BrakeMax);
        s.Omega += (s.BrakeAcc - old) / s.Inertia;
    }

    static void SolveTyre(ref WheelState s, ref BodyMotion motion)
    {
        Vector3 vp = motion.PointVelocity(s.Patch) - s.GroundVelocity;
        float slip = s.Omega * s.Radius - Vector3.Dot(vp, s.Forward);
        float oldL = s.LongAcc;
        float newL = Maths.Clamp(oldL + slip * s.KLong, -s.LongMax, s.LongMax);

        float vLat = Vector3.Dot(vp, s.Side);
        float oldS = s.LatAcc;
        float newS = Maths.Clamp(oldS - vLat * s.KLat, -s.LatMax, s.LatMax);

        // the two share one grip budget: keep them inside the friction ellipse
        if (s.LongPeak > 0f && s.LatPeak > 0f)
        {
            float a = newL / s.LongPeak, b = newS / s.LatPeak;
            float e = a * a + b * b;
            if (e > 1f) { float k = 1f / MathF.Sqrt(e); newL *= k; newS *= k; }
        }

        float dL = newL - oldL, dS = newS - oldS;
        s.LongAcc = newL;
        s.LatAcc = newS;
        Vector3 impulse = s.Forward * dL + s.Side * dS;
        motion.ApplyImpulse(impulse, s.Apply);
        s.ImpulseOnBody += impulse;
        s.Omega -= dL * s.Radius / s.Inertia;
    }

    static void Report(ref WheelState s, ref BodyMotion motion)
    {
        Vector3 vp = motion.PointVelocity(s.Patch) - s.GroundVelocity;
        float vLong = Vector3.Dot(vp, s.Forward);
        float denom = MathF.Max(MathF.Abs(vLong), ReportSpeedFloor);
        s.Hit.forwardSlip = (s.Omega * s.Radius - vLong) / denom;
        s.Hit.sidewaysSlip = Vector3.Dot(vp, s.Side) / denom;
    }
}
