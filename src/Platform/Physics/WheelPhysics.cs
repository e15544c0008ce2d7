using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.Physics;

/// <summary>
/// The wheels of one body, before the solver. Suspension forces are explicit (spring, damper and
/// the carried weight, so a car rests at the spring's target position), all struts evaluated from
/// the body's motion at the start of the step. Tyre and brake forces are solved together as
/// velocity constraints (warm-started from the last step) bounded by the friction curves times the
/// load: the bound is the grip at the slip that is left after the impulse acted (so a stiff tyre on
/// a light wheel can't ring at the 0.02 s step), with this step's brake already counted. The two
/// directions share one bound along the way the patch slides, so a sliding tyre pushes against
/// its slide. Below a walking pace the full peak grip is allowed, which holds a parked or braked
/// car still instead of letting it creep. Gravity is integrated before this runs, so a slope's
/// pull is cancelled in the same step.
/// </summary>
internal static class WheelPhysics
{
    const int Iterations = 8;
    const float ConvergedImpulse = 1e-3f; // N·s at the patch (0.05 N over a step): a sweep that moves no impulse more is the last
    const float RollingResistanceAtRateOne = 0.01f; // share of the load that resists rolling at damping rate 1

    public static void Step(Rigidbody rb, ref BodyMotion motion, float dt, Vector3 gravity)
    {
        // the list doesn't change inside the step
        ReadOnlySpan<WheelCollider> wheels = CollectionsMarshal.AsSpan(rb.Wheels);
        int count = wheels.Length;
        var world = rb.SceneObject.Engine.Physics;
        int mask = Physics.DefaultRaycastLayers & world.Layers.CollidesWith(rb.SceneObject.Layer);
        Vector3 pull = rb.UseGravity ? gravity : Vector3.Zero;
        float gravityPull = gravity.Length();

        // one search for what all the wheels may stand on, then each cast among those few
        var ground = world.WheelGround;
        ground.Begin();
        var bodyTransform = rb.Transform;
        var pose = new BodyPose(bodyTransform);
        for (int i = 0; i < count; i++)
        {
            var w = wheels[i];
            ref var s = ref w.State;
            s.Active = w.IsActiveAndEnabled;
            if (!s.Active) { s.Grounded = false; continue; }
            Place(w, ref s, in pose);
            ground.Include(s.Top, s.Top - s.Up * s.CastLength);
        }
        ShareWeight(rb, wheels, motion.Com, pose.Rotation);
        ground.Gather(world, mask, rb, rb.GroundCache);

        // every strut sees the body as it moved into this step (before this step's gravity and
        // before any other strut pushed): the loads don't depend on the order of the wheels, and
        // each strut's push can go on the body as soon as it is known
        var start = motion;
        start.V -= pull * dt;
        for (int i = 0; i < count; i++)
        {
            var w = wheels[i];
            ref var s = ref w.State;
            if (!s.Active) continue;
            s.ImpulseOnBody = Vector3.Zero;
            Sense(w, ref s, ground);
        }
        // the contact frames and struts of all the wheels at once, then their pushes in the wheels' order
        var lanes = world.WheelLanes;
        StrutLanes.Solve(wheels, lanes, in start, dt, pull);
        // (the body's velocities in locals while the pushes go on: they stay in registers)
        Vector3 v = motion.V, spin = motion.W;
        AddPushes(wheels, lanes, ref v, ref spin, struts: true);
        motion.V = v;
        motion.W = spin;
        for (int i = 0; i < count; i++)
        {
            ref var s = ref wheels[i].State;
            if (s.Active && s.Grounded && s.RawLength < 0f) StopAtBumpStop(ref s, ref motion, dt);
        }
        for (int i = 0; i < count; i++)
        {
            var w = wheels[i];
            ref var s = ref w.State;
            if (s.Active) Spin(w, ref s, dt, gravityPull);
        }
        // the tyres' set-up for the solver and their warm start from last step's impulses (within
        // this step's bound), all the grounded wheels at once; then the warm start's pushes on the
        // body in the wheels' order, its velocities in locals again to the end of the sweeps
        TyreLanes.Prepare(wheels, lanes, in motion, dt);
        v = motion.V;
        spin = motion.W;
        AddPushes(wheels, lanes, ref v, ref spin, struts: false);
        float inverseMass = motion.InverseMass;

        // up to eight sweeps; a steadily driven car starts close to its answer (warm start) and
        // stops sweeping once no impulse moves by more than a thousandth of a newton-second, mostly
        // after one sweep. The sweeps run through the wheels one way, then back, and the first
        // sweep's way turns with every step: a sweep that always began on the left would pull a
        // car running straight towards one side
        for (int it = 0; it < Iterations; it++)
        {
            float moved = 0f;
            bool backwards = ((world.StepIndex + it) & 1) != 0;
            for (int j = 0; j < count; j++)
            {
                ref var s = ref wheels[backwards ? count - 1 - j : j].State;
                if (!s.Active) continue;
                moved = Scalar.Max(moved, SolveBrake(ref s));
                if (s.Grounded) moved = Scalar.Max(moved, SolveTyre(ref s, ref v, ref spin, inverseMass));
            }
            if (moved < ConvergedImpulse) break;
        }
        motion.V = v;
        motion.W = spin;

        TyreLanes.Report(wheels, lanes, in motion);
        for (int i = 0; i < count; i++)
        {
            ref var s = ref wheels[i].State;
            if (!s.Active) continue;
            s.SpinAngle = Turn(s.SpinAngle + s.Omega * dt);
            var under = s.GroundBody;
            if (s.Grounded && under != null && under != rb && !under.IsKinematic && under.Live)
            {
                // the tyre's impulses on the body add up to what it holds at the end of the sweeps
                s.ImpulseOnBody += s.Forward * s.LongAcc + s.Side * s.LatAcc;
                under.AddForceAtPosition(-s.ImpulseOnBody, s.Patch, ForceMode.Impulse);
            }
        }
    }

    /// <summary>
    /// The pushes the lanes hold for the grounded wheels (the struts', or the tyres' warm start),
    /// added onto the body's velocities in the wheels' order; a strut's impulse is kept on its wheel.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void AddPushes(ReadOnlySpan<WheelCollider> wheels, WheelLanes lanes, ref Vector3 v, ref Vector3 spin, bool struts)
    {
        for (int i = 0; i < wheels.Length; i++)
        {
            ref var s = ref wheels[i].State;
            if (!s.Active || !s.Grounded) continue;
            ref var pushes = ref lanes[i >> 2];
            v += Vector3Lanes.At(in pushes.PushV, i & 3);
            spin += Vector3Lanes.At(in pushes.PushW, i & 3);
            if (struts) s.ImpulseOnBody = Vector3Lanes.At(in pushes.Impulse, i & 3);
        }
    }

    /// <summary>An angle brought into [0, 2π).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Turn(float angle)
    {
        const float full = 2f * MathF.PI;
        if (angle >= 0f && angle < full) return angle; // mostly: no turn completed this step
        return Scalar.Clamp(angle - MathF.Floor(angle / full) * full, 0f, full);
    }

    /// <summary>
    /// Each wheel's share of the body's weight, from where the wheels sit around the centre of
    /// mass; worked out again only when a wheel moves on the body, one comes or goes, or the
    /// body's mass, centre of mass or scale changes.
    /// </summary>
    static void ShareWeight(Rigidbody rb, ReadOnlySpan<WheelCollider> wheels, Vector3 com, Quaternion bodyRotation)
    {
        ref var share = ref rb.WheelShare;
        float mass = rb.Mass;
        Vector3 centre = rb.CenterOfMass, scale = rb.Transform.LossyScale;
        bool same = share.Known && share.Count == wheels.Length && share.Mass == mass && share.Centre == centre && share.Scale == scale;
        for (int i = 0; same && i < wheels.Length; i++)
        {
            ref var s = ref wheels[i].State;
            same = s.Active == s.SharedActive && (!s.Active || (s.Direct && s.LocalTop == s.SharedTop));
        }
        if (same) return;
        share = new WheelShare { Known = true, Count = wheels.Length, Mass = mass, Centre = centre, Scale = scale };
        for (int i = 0; i < wheels.Length; i++)
        {
            ref var s = ref wheels[i].State;
            s.SharedActive = s.Active;
            s.SharedTop = s.LocalTop;
            if (s.Active && !s.Direct) share.Known = false; // placed through its own transform: no key to keep
        }

        // minimum-norm weights w with Σw = 1 and Σw·x = Σw·z = 0 (wheel positions relative to the
        // centre of mass, in the body's frame): w = y0 + y1·x + y2·z with the 3×3 normal equations
        Quaternion inv = Quaternion.Conjugate(bodyRotation);
        float n = 0f, sx = 0f, sz = 0f, sxx = 0f, sxz = 0f, szz = 0f;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (!w.State.Active) continue;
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
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (!w.State.Active) continue;
            float sprung = Scalar.Max(0f, y0 + y1 * w.State.BodyX + y2 * w.State.BodyZ);
            w.State.SprungMass = sprung;
            total += sprung;
        }
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (!w.State.Active) continue;
            w.State.SprungMass = total > 0f ? w.State.SprungMass / total * mass : mass / n;
        }
    }

    /// <summary>
    /// Where the wheel's suspension cast starts and how far it reaches. A wheel right below the
    /// body is placed from the body's pose and its own local one, without working out the
    /// wheel's world matrix; deeper wheels ask their transform.
    /// </summary>
    static void Place(WheelCollider w, ref WheelState s, in BodyPose body)
    {
        var t = w.Transform;
        s.Direct = t.Parent == body.Transform;
        if (s.Direct)
        {
            Quaternion local = t.LocalRotation;
            if (local.IsIdentity)
            {
                // most wheels sit square on their body: the same figures without the products
                s.Right = body.UprightRight;
                s.Up = body.UprightUp;
                s.Ahead = body.UprightAhead;
                s.LocalTop = w.center * t.LocalScale + t.LocalPosition;
            }
            else
            {
                Axes(Quaternion.Normalize(body.Rotation * local), out s.Right, out s.Up, out s.Ahead);
                s.LocalTop = Vector3.Transform(w.center * t.LocalScale, local) + t.LocalPosition;
            }
            s.Top = Vector3.Transform(s.LocalTop, body.ToWorld);
        }
        else
        {
            Axes(t.Rotation, out s.Right, out s.Up, out s.Ahead);
            s.Top = t.TransformPoint(w.center);
        }
        s.Radius = Scalar.Max(w.radius, 0.01f);
        s.CastLength = Scalar.Max(w.suspensionDistance, 0f) + s.Radius;
    }

    /// <summary>The body's pose as its wheels are placed from it, worked out once per step.</summary>
    readonly struct BodyPose
    {
        public readonly Transform Transform;
        public readonly Matrix4x4 ToWorld;
        public readonly Quaternion Rotation;
        /// <summary>The axes of a wheel sitting square on the body.</summary>
        public readonly Vector3 UprightRight, UprightUp, UprightAhead;

        public BodyPose(Transform body)
        {
            Transform = body;
            ToWorld = body.LocalToWorld;
            Rotation = body.Rotation;
            Axes(Quaternion.Normalize(Rotation), out UprightRight, out UprightUp, out UprightAhead);
        }
    }

    /// <summary>The world axes of a unit rotation: where it turns the X, Y and Z axes.</summary>
    static void Axes(Quaternion q, out Vector3 x, out Vector3 y, out Vector3 z)
    {
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, xz = q.X * q.Z, yz = q.Y * q.Z;
        float wx = q.W * q.X, wy = q.W * q.Y, wz = q.W * q.Z;
        x = new Vector3(1f - 2f * (yy + zz), 2f * (xy + wz), 2f * (xz - wy));
        y = new Vector3(2f * (xy - wz), 1f - 2f * (xx + zz), 2f * (yz + wx));
        z = new Vector3(2f * (xz + wy), 2f * (yz - wx), 1f - 2f * (xx + yy));
    }

    /// <summary>The wheel's heading in its own frame, steered; worked out again only when the steering moves.</summary>
    static Vector3 SteeredHeading(WheelCollider w, ref WheelState s)
    {
        float steer = w.steerAngle;
        if (!s.SteerKnown || steer != s.SteerSeen)
        {
            s.SteerSeen = steer;
            s.SteerKnown = true;
            s.SteerHeading = Vector3.Transform(Vector3.UnitZ, Maths.AngleAxis(steer, Vector3.UnitY));
        }
        return s.SteerHeading;
    }

    /// <summary>
    /// The suspension cast: what the wheel stands on, where and how far down; the contact frame
    /// and the strut come after, for all the body's wheels at once (<see cref="StrutLanes"/>).
    /// </summary>
    static void Sense(WheelCollider w, ref WheelState s, WheelGround ground)
    {
        Vector3 up = s.Up;
        var collider = ground.Raycast(s.Top, -up, s.CastLength, out float distance, out Vector3 normal);
        if (collider == null)
        {
            s.Grounded = false;
            s.Extension = Scalar.Max(w.suspensionDistance, 0f);
            s.Hit = default;
            s.GroundBody = null;
            return;
        }
        s.Grounded = true;
        s.RawLength = distance - s.Radius; // negative: pushed in beyond the stop
        s.CastNormal = normal;
        Vector3 point = s.Top - up * distance;
        s.Patch = point;
        SteeredHeading(w, ref s);
        // references are stored only when they change: each store into the heap costs a write barrier
        var under = collider.AttachedRigidbody;
        if (!ReferenceEquals(s.GroundBody, under)) s.GroundBody = under;
        s.GroundVelocity = under != null && under.Live ? under.GetPointVelocity(point) : Vector3.Zero;
        ref var contact = ref s.Hit; // filled in place (the frame and the force come next, the slips later in the step)
        contact.point = point;
        if (!ReferenceEquals(contact.collider, collider)) contact.collider = collider;
        contact.forwardSlip = contact.sidewaysSlip = 0f;
    }

    /// <summary>A wheel pushed in beyond its stop halts the approach like a dead contact.</summary>
    static void StopAtBumpStop(ref WheelState s, ref BodyMotion motion, float dt)
    {
        Vector3 n = s.Hit.normal;
        float vn = Scalar.Dot(motion.PointVelocity(s.Patch) - s.GroundVelocity, n);
        if (vn >= 0f) return;
        float stop = -vn * motion.EffectiveMass(s.Patch, n);
        motion.ApplyImpulse(n * stop, s.Patch);
        s.ImpulseOnBody += n * stop;
        s.Load += stop / dt;
        s.Hit.force = s.Load;
    }

    /// <summary>
    /// Motor torque and rolling resistance on the wheel's spin (brake and tyre come in the solver).
    /// The damping rate sets the rolling resistance: its square in per cent of the wheel's load
    /// (its own weight in the air), so 1 on asphalt resists with 1 % and 4 on sand with 16 %:
    /// loose ground holds a car back far more than a hard road.
    /// </summary>
    static void Spin(WheelCollider w, ref WheelState s, float dt, float gravityPull)
    {
        float r = s.Radius > 0f ? s.Radius : Scalar.Max(w.radius, 0.01f);
        s.Radius = r;
        float mass = Scalar.Max(w.mass, 0.1f);
        if (mass != s.InertiaMass || r != s.InertiaRadius)
        {
            // the wheel's own figures change only when its mass or radius does
            s.InertiaMass = mass;
            s.InertiaRadius = r;
            s.Inertia = 0.5f * mass * r * r;
            s.InvInertia = 1f / s.Inertia;
            s.SpinPerPush = r * s.InvInertia;
            s.InvRadius = 1f / r;
        }
        if (float.IsFinite(w.motorTorque)) s.Omega += w.motorTorque * s.InvInertia * dt;
        float load = (s.Grounded ? s.Load : 0f) + mass * gravityPull;
        float rate = float.IsFinite(w.wheelDampingRate) ? Scalar.Max(w.wheelDampingRate, 0f) : 0f;
        float resist = rate * rate * RollingResistanceAtRateOne * load * dt * s.SpinPerPush;
        s.Omega = MathF.Abs(s.Omega) <= resist ? 0f : s.Omega - Scalar.Sign(s.Omega) * resist;
        s.BrakeMax = float.IsFinite(w.brakeTorque) ? Scalar.Max(w.brakeTorque, 0f) * dt : 0f;
        s.BrakeAcc = Scalar.Clamp(s.BrakeAcc, -s.BrakeMax, s.BrakeMax);
        s.Omega += s.BrakeAcc * s.InvInertia;
        if (!s.Grounded) s.LongAcc = s.LatAcc = 0f;
        if (!float.IsFinite(s.Omega)) s.Omega = 0f;
    }

    /// <summary>The tyre's push along the wheel's forward and side directions, on the body and the wheel's spin.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Push(ref WheelState s, ref Vector3 v, ref Vector3 w, float inverseMass, float forward, float side)
    {
        v += (s.Forward * forward + s.Side * side) * inverseMass;
        w += s.SpinPerForward * forward + s.SpinPerSide * side;
        s.Omega -= forward * s.SpinPerPush;
    }

    /// <summary>Holds the wheel's spin still within the brake's torque; returns how far the brake's impulse moved.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float SolveBrake(ref WheelState s)
    {
        if (s.BrakeMax <= 0f) return 0f;
        float old = s.BrakeAcc;
        s.BrakeAcc = Scalar.Clamp(old - s.Omega * s.Inertia, -s.BrakeMax, s.BrakeMax);
        s.Omega += (s.BrakeAcc - old) * s.InvInertia;
        return MathF.Abs(s.BrakeAcc - old) * s.InvRadius;
    }

    /// <summary>Within static grip: each direction under its standing grip and both inside the peak ellipse.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Static(ref WheelState s, float l, float side)
    {
        if (MathF.Abs(l) > s.LongStatic || MathF.Abs(side) > s.LatStatic) return false;
        float a = l * s.InvLongPeak, b = side * s.InvLatPeak;
        return a * a + b * b <= 1f;
    }

    /// <summary>One pass of the tyre's constraint; returns how far its impulse moved.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float SolveTyre(ref WheelState s, ref Vector3 v, ref Vector3 w, float inverseMass)
    {
        Vector3 vp = v + Vector3.Cross(w, s.Lever) - s.GroundVelocity;
        float slipL = s.Omega * s.Radius - Scalar.Dot(vp, s.Forward);
        float slipS = -Scalar.Dot(vp, s.Side);
        float oldL = s.LongAcc, oldS = s.LatAcc;
        // the impulses that would stop the patch sliding altogether
        float newL = oldL + slipL * s.KLong;
        float newS = oldS + slipS * s.KLat;
        if (newL * newL + newS * newS > s.GripMax * s.GripMax && !Static(ref s, newL, newS))
        {
            // sliding: the tyre pushes against the way the patch slides, as hard as its grip
            // along that way allows. The step towards it uses the softer direction's response
            // for both, so the push turns to the slide instead of to the stiffer direction
            float l = oldL + slipL * s.KIso, side = oldS + slipS * s.KIso;
            float m = MathF.Sqrt(l * l + side * side);
            float limit = s.GripMax;
            if (m > limit)
            {
                if (m > 1e-9f) { float f = limit / m; l *= f; side *= f; }
                else { l = s.SlideL * limit; side = s.SlideS * limit; }
            }
            newL = l;
            newS = side;
        }

        s.LongAcc = newL;
        s.LatAcc = newS;
        float dL = newL - oldL, dS = newS - oldS;
        Push(ref s, ref v, ref w, inverseMass, dL, dS);
        return MathF.Abs(dL) + MathF.Abs(dS);
    }
}
