using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Ruckmoor.Platform.Physics;

/// <summary>How an added force is read.</summary>
public enum ForceMode
{
    /// <summary>Newtons, spread over the step (mass matters).</summary>
    Force,
    /// <summary>Metres per second squared, spread over the step (mass ignored).</summary>
    Acceleration,
    /// <summary>Newton-seconds, at once (mass matters).</summary>
    Impulse,
    /// <summary>Metres per second, at once (mass ignored).</summary>
    VelocityChange,
}

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A simulated body; its colliders are those on its object and children (down to the next body).
/// Physics writes the pose of a dynamic body into its transform after each step; moving the
/// transform from game code teleports the body. Between the steps and the end of a frame the
/// transform shows the drawn pose instead: the last two step poses blended by the time left over
/// (see <see cref="DrawnPose"/>). A kinematic body follows its transform (or
/// <see cref="MovePosition"/>) and pushes dynamic bodies on its way. Drag and the angular-velocity
/// limit are applied by us once per step: v ← v × (1 − drag × dt).
/// </summary>
public sealed class Rigidbody : Behaviour
{
    float mass = 1f;
    float drag;
    float angularDrag = 0.05f;
    float maxAngularVelocity = 7f;
    bool isKinematic;
    bool useGravity = true;
    bool sleepAllowed = true;
    bool continuous;
    RigidbodyConstraints constraints;
    Vector3? centerOfMass;
    Vector3? inertiaOverride;
    Vector3 storedVelocity, storedAngularVelocity;

    // Kept by PhysicsWorld.
    internal JRigidBody? J;
    internal bool Registered;
    internal bool ShapesDirty;
    internal readonly List<Collider> Colliders = new();
    internal readonly List<WheelCollider> Wheels = new();
    internal WheelShare WheelShare;
    WheelGroundCache? groundCache;
    /// <summary>The static ground around the body's wheels, kept between steps (made when the wheels first look).</summary>
    internal WheelGroundCache GroundCache => groundCache ??= new();
    internal Vector3 AutoCenterOfMass;
    internal JSymmetricMatrix UnitInertia = JSymmetricMatrix.Identity; // about the centre of mass, for mass 1
    internal int SyncedVersion = -1;
    internal Vector3 PendingDeltaV, PendingAngularImpulse, PendingDeltaW;
    internal Vector3 VelocityBeforeStep, AngularVelocityBeforeStep;
    internal bool HasMovePosition, HasMoveRotation;
    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation = Quaternion.Identity;
    internal DrawnPose Drawn;
    /// <summary>Colliders of the body on its children (those on its own object never move on it), counted when it is built.</summary>
    internal int PartColliderCount;
    Transform? bodyTransform;

    /// <summary>The body's own transform, kept at hand for the passes of the step (one reference less to follow).</summary>
    internal Transform BodyTransform => bodyTransform ??= SceneObject.Transform;

    PhysicsWorld World => SceneObject.Engine.Physics;
    internal bool Live => J != null;

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Log.Warning($"{Name}: rigid body mass {value} is not usable; kept {mass}."); return; }
            mass = value;
            ApplyMassProperties();
        }
    }

    public float Drag { get => drag; set => drag = MathF.Max(0f, value); }
    public float AngularDrag { get => angularDrag; set => angularDrag = MathF.Max(0f, value); }
    /// <summary>Radians per second; the angular velocity is clamped to it each step.</summary>
    public float MaxAngularVelocity { get => maxAngularVelocity; set => maxAngularVelocity = MathF.Max(0f, value); }
    public bool UseGravity { get => useGravity; set => useGravity = value; }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (J != null) J.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set { constraints = value; if (J != null) J.AllowedMotion = ToMotionAxes(value); }
    }

    /// <summary>
    /// Whether the body may fall asleep when it comes to rest (default on). Turn it off for bodies
    /// that must keep running their physics and reporting contacts; a body with wheels never sleeps.
    /// </summary>
    public bool SleepAllowed
    {
        get => sleepAllowed;
        set { sleepAllowed = value; if (J != null) ApplySleepSetting(J); }
    }

    /// <summary>
    /// Jitter2's speculative contacts for this body, so it can't pass through thin walls at speed
    /// (costs a little per step; worth it for small fast bodies such as projectiles).
    /// </summary>
    public bool ContinuousCollision
    {
        get => continuous;
        set { continuous = value; if (J != null) J.EnableCcd = value; }
    }

    /// <summary>Centre of mass in the body's own frame (rotated with it, not scaled). Defaults to the colliders' centre.</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass ?? AutoCenterOfMass;
        set
        {
            if (!Finite(value)) return;
            centerOfMass = value;
            if (J == null) return;
            // the body's origin stays where it is; the simulated point moves
            ShiftShapes();
            SyncToTransformPose();
        }
    }

    public void ResetCenterOfMass()
    {
        centerOfMass = null;
        if (J != null) { ShiftShapes(); SyncToTransformPose(); }
    }

    public Vector3 WorldCenterOfMass => J != null ? J.Position.ToN() : Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    /// <summary>Principal moments of inertia (kg·m²) in the body's frame; setting it overrides the colliders' value.</summary>
    public Vector3 InertiaTensor
    {
        get
        {
            if (inertiaOverride.HasValue) return inertiaOverride.Value;
            return new Vector3(UnitInertia.M11, UnitInertia.M22, UnitInertia.M33) * mass;
        }
        set
        {
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f)) { Log.Warning($"{Name}: inertia {value} is not usable."); return; }
            inertiaOverride = value;
            ApplyMassProperties();
        }
    }

    public Vector3 Velocity
    {
        get => J != null ? J.Velocity.ToN() : storedVelocity;
        set
        {
            storedVelocity = value;
            if (J != null && J.MotionType == MotionType.Dynamic) J.Velocity = value.ToJ();
        }
    }

    public Vector3 AngularVelocity
    {
        get => J != null ? J.AngularVelocity.ToN() : storedAngularVelocity;
        set
        {
            storedAngularVelocity = value;
            if (J != null && J.MotionType == MotionType.Dynamic) J.AngularVelocity = value.ToJ();
        }
    }

    public bool IsSleeping => J != null && !J.IsActive;
    public void Sleep() => J?.SetActivationState(false);
    public void WakeUp() => J?.SetActivationState(true);

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Transform.TransformPoint(localPoint));

    // Forces ------------------------------------------------------------------------------

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force)) return;
        PendingDeltaV += LinearChange(force, mode);
        Wake();
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(force), mode);

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force) || !Finite(position)) return;
        PendingDeltaV += LinearChange(force, mode);
        // as an impulse about the centre of mass; mass-free modes act as if on a body of this mass
        Vector3 impulse = mode switch
        {
            ForceMode.Force => force * Dt,
            ForceMode.Acceleration => force * Dt * mass,
            ForceMode.Impulse => force,
            _ => force * mass,
        };
        PendingAngularImpulse += Vector3.Cross(position - WorldCenterOfMass, impulse);
        Wake();
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingAngularImpulse += torque * Dt; break;
            case ForceMode.Impulse: PendingAngularImpulse += torque; break;
            case ForceMode.Acceleration: PendingDeltaW += torque * Dt; break;
            default: PendingDeltaW += torque; break;
        }
        Wake();
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Transform.TransformDirection(torque), mode);

    /// <summary>
    /// A push away from <paramref name="explosionPosition"/> that fades linearly to nothing at
    /// <paramref name="explosionRadius"/> (a radius of 0 gives full force at any distance). The
    /// upwards modifier moves the apparent explosion down by that many metres, lifting the body.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        Vector3 com = WorldCenterOfMass;
        Vector3 from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        Vector3 d = com - from;
        float dist = (com - explosionPosition).Length();
        if (explosionRadius > 0f && dist > explosionRadius) return;
        float falloff = explosionRadius > 0f ? 1f - dist / explosionRadius : 1f;
        Vector3 dir = d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : Vector3.UnitY;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    /// <summary>
    /// Puts the body somewhere at once, in its transform and in the simulation: it doesn't travel
    /// there (a kinematic body pushes nothing on the way) and it is drawn there from this frame on,
    /// never blended across the jump (respawns, replay seeks). Its velocities are kept.
    /// </summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        if (!Finite(position)) return;
        HasMovePosition = HasMoveRotation = false;
        Transform.SetPositionAndRotation(position, rotation);
        if (J != null) SyncToTransformPose();
        else Drawn.Snap(Transform);
    }

    /// <summary>Moves the body to a position at the next step (a kinematic body travels there, pushing what it meets).</summary>
    public void MovePosition(Vector3 position)
    {
        if (!Finite(position)) return;
        HasMovePosition = true;
        MoveTargetPosition = position;
        Wake();
    }

    public void MoveRotation(Quaternion rotation)
    {
        HasMoveRotation = true;
        MoveTargetRotation = Quaternion.Normalize(rotation);
        Wake();
    }

    float Dt => SceneObject.Engine.Clock.FixedDeltaTime;

    Vector3 LinearChange(Vector3 v, ForceMode mode) => mode switch
    {
        ForceMode.Force => v * (Dt / mass),
        ForceMode.Acceleration => v * Dt,
        ForceMode.Impulse => v / mass,
        _ => v,
    };

    void Wake()
    {
        if (J != null && !J.IsActive && J.MotionType != MotionType.Static) J.SetActivationState(true);
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // Hooks -------------------------------------------------------------------------------

    protected internal sealed override void OnEnabled() => World.AddBody(this);
    protected internal sealed override void OnDisabled() => World.RemoveBody(this);

    // World side --------------------------------------------------------------------------

    internal void Attach(JRigidBody body)
    {
        J = body;
        body.Tag = this;
        body.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = false;
        body.Damping = (0f, 0f);
        body.AllowedMotion = ToMotionAxes(constraints);
        ApplySleepSetting(body);
        body.EnableCcd = continuous;
        SyncToTransformPose();
        if (!isKinematic)
        {
            body.Velocity = storedVelocity.ToJ();
            body.AngularVelocity = storedAngularVelocity.ToJ();
        }
    }

    internal void Detach()
    {
        ShowSimulatedPose();
        if (J != null)
        {
            storedVelocity = J.Velocity.ToN();
            storedAngularVelocity = J.AngularVelocity.ToN();
        }
        J = null;
        SyncedVersion = -1;
    }

    internal void ApplySleepSetting(JRigidBody body) =>
        body.DeactivationTime = sleepAllowed && Wheels.Count == 0 ? TimeSpan.FromSeconds(1) : TimeSpan.MaxValue;

    /// <summary>Places the Jitter2 body where the transform says (a teleport).</summary>
    internal void SyncToTransformPose()
    {
        if (J == null) return;
        World.PoseEdits++;
        var t = BodyTransform;
        if (Drawn.Showing(t))
        {
            // rebuilt mid-frame: the body stays where it was simulated, not where it is drawn
            Quaternion simulated = Drawn.CurrentRotation;
            J.Position = (Drawn.CurrentPosition + Vector3.Transform(CenterOfMass, simulated)).ToJ();
            J.Orientation = simulated.ToJ();
            return;
        }
        Quaternion rot = t.Rotation;
        J.Position = (t.Position + Vector3.Transform(CenterOfMass, rot)).ToJ();
        J.Orientation = rot.ToJ();
        SyncedVersion = t.Version;
        Drawn.Snap(t);
    }

    /// <summary>Writes the simulated pose into the transform.</summary>
    internal void WritePoseToTransform(out Vector3 pos, out Quaternion rot)
    {
        rot = Quaternion.Normalize(J!.Orientation.ToN());
        pos = J.Position.ToN() - Vector3.Transform(CenterOfMass, rot);
        var t = BodyTransform;
        t.SetPositionAndRotation(pos, rot);
        SyncedVersion = t.Version;
    }

    /// <summary>Before the solver: teleports, kinematic travel, our forces, gravity, wheels, drag.</summary>
    internal void PrepareStep(float dt, Vector3 gravity)
    {
        var j = J!;
        var t = BodyTransform;
        Drawn.BeginStep(t, teleports: !isKinematic);
        if (isKinematic) { PrepareKinematic(j, dt); return; }
        if (t.Version != SyncedVersion) SyncToTransformPose();
        if (HasMovePosition || HasMoveRotation)
        {
            Vector3 pos = HasMovePosition ? MoveTargetPosition : t.Position;
            Quaternion rot = HasMoveRotation ? MoveTargetRotation : t.Rotation;
            HasMovePosition = HasMoveRotation = false;
            t.SetPositionAndRotation(pos, rot);
            SyncToTransformPose();
        }
        bool pending = PendingDeltaV != Vector3.Zero || PendingAngularImpulse != Vector3.Zero || PendingDeltaW != Vector3.Zero;
        if (!j.IsActive && !pending) return;

        var motion = new BodyMotion(this, j);
        if (useGravity) motion.V += gravity * dt;
        motion.V += PendingDeltaV;
        motion.W += motion.InverseInertia(PendingAngularImpulse) + PendingDeltaW;
        PendingDeltaV = PendingAngularImpulse = PendingDeltaW = Vector3.Zero;

        if (Wheels.Count > 0) WheelPhysics.Step(this, ref motion, dt, gravity);

        motion.V *= Maths.Clamp01(1f - drag * dt);
        motion.W *= Maths.Clamp01(1f - angularDrag * dt);
        float w2 = motion.W.LengthSquared();
        if (w2 > maxAngularVelocity * maxAngularVelocity) motion.W *= maxAngularVelocity / MathF.Sqrt(w2);
        // straight into the body's data: the property setters would wake a body that is settling
        ref var data = ref j.Data;
        data.Velocity = FreezeLinear(motion.V).ToJ();
        data.AngularVelocity = FreezeAngular(motion.W).ToJ();
    }

    Vector3 FreezeLinear(Vector3 v)
    {
        if ((constraints & RigidbodyConstraints.FreezePosition) == 0) return v;
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        return v;
    }

    Vector3 FreezeAngular(Vector3 w)
    {
        if ((constraints & RigidbodyConstraints.FreezeRotation) == 0) return w;
        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0f;
        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0f;
        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0f;
        return w;
    }

    void PrepareKinematic(JRigidBody j, float dt)
    {
        Vector3 pos = HasMovePosition ? MoveTargetPosition : Transform.Position;
        Quaternion rot = HasMoveRotation ? MoveTargetRotation : Transform.Rotation;
        Vector3 targetCom = pos + Vector3.Transform(CenterOfMass, rot);
        j.Velocity = ((targetCom - j.Position.ToN()) / dt).ToJ();
        Quaternion delta = Quaternion.Normalize(rot * Quaternion.Conjugate(j.Orientation.ToN()));
        if (delta.W < 0f) delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
        float half = MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
        float sinHalf = MathF.Sin(half);
        Vector3 w = sinHalf > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (2f * half / dt) : Vector3.Zero;
        j.AngularVelocity = w.ToJ();
    }

    /// <summary>After the solver: the transform takes the simulated pose.</summary>
    internal void FinishStep()
    {
        var j = J!;
        var t = BodyTransform;
        if (isKinematic)
        {
            if (HasMovePosition || HasMoveRotation)
            {
                Vector3 pos = HasMovePosition ? MoveTargetPosition : t.Position;
                Quaternion rot = HasMoveRotation ? MoveTargetRotation : t.Rotation;
                HasMovePosition = HasMoveRotation = false;
                t.SetPositionAndRotation(pos, rot);
            }
            SyncedVersion = t.Version;
        }
        else if (j.IsActive)
        {
            WritePoseToTransform(out Vector3 position, out _);
            if (t.Parent == null)
            {
                // a body at the top of its tree: the pose it was just given is the one it shows
                // (as the transform normalised it), so its matrix needn't be worked out for it
                Drawn.EndStep(t, position, t.LocalRotation);
                return;
            }
        }
        else
        {
            // fell asleep: drop what we added before the solver skipped it
            ref var data = ref j.Data;
            data.Velocity = default;
            data.AngularVelocity = default;
        }
        Drawn.EndStep(t);
    }

    /// <summary>After the frame's steps: the transform shows the pose <paramref name="blend"/> of the way from the next-to-last step's to the last one's.</summary>
    internal void ShowDrawnPose(float blend)
    {
        // moved by a contact hook since the step: dynamic bodies jump there, kinematic ones go there next step
        var t = BodyTransform;
        if (Drawn.MovedSinceRecorded(t)) { Drawn.Snap(t); return; }
        bool synced = SyncedVersion == t.Version;
        if (Drawn.Show(t, blend) && synced) SyncedVersion = t.Version;
    }

    /// <summary>At the end of the frame: the simulated pose is back, unless game code moved the body meanwhile.</summary>
    internal void ShowSimulatedPose()
    {
        var t = BodyTransform;
        bool synced = SyncedVersion == t.Version;
        if (Drawn.Restore(t) && synced) SyncedVersion = t.Version;
    }

    /// <summary>Mass properties from the solid shapes (in the body frame, before the centre-of-mass shift).</summary>
    internal void ComputeMassProperties(List<RigidBodyShape> shapes)
    {
        float total = 0f;
        Vector3 weighted = Vector3.Zero;
        JSymmetricMatrix origin = JSymmetricMatrix.Zero;
        foreach (var s in shapes)
        {
            if (s is not ColliderShape cs || cs.Owner.IsTrigger) continue;
            try
            {
                s.CalculateMassInertia(out var inertia, out var com, out float m);
                if (!(m > 0f) || !float.IsFinite(m)) continue;
                total += m;
                weighted += com.ToN() * m;
                origin = JSymmetricMatrix.Add(origin, inertia);
            }
            catch (Exception e) { Log.Warning($"{Name}: a collider's mass couldn't be computed: {e.Message}"); }
        }
        if (total <= 0f)
        {
            AutoCenterOfMass = Vector3.Zero;
            UnitInertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f);
            return;
        }
        Vector3 c = weighted / total;
        AutoCenterOfMass = c;
        // parallel axis: move the inertia from the frame origin to the centre of mass, then per unit mass
        var shift = JSymmetricMatrix.Zero;
        float c2 = c.LengthSquared();
        shift.M11 = total * (c2 - c.X * c.X);
        shift.M22 = total * (c2 - c.Y * c.Y);
        shift.M33 = total * (c2 - c.Z * c.Z);
        shift.M12 = -total * c.X * c.Y;
        shift.M13 = -total * c.X * c.Z;
        shift.M23 = -total * c.Y * c.Z;
        var about = JSymmetricMatrix.Subtract(origin, shift);
        UnitInertia = JSymmetricMatrix.Multiply(about, 1f / total);
        if (!(UnitInertia.M11 > 0f && UnitInertia.M22 > 0f && UnitInertia.M33 > 0f))
            UnitInertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f);
    }

    /// <summary>Hands mass and inertia to Jitter2.</summary>
    internal void ApplyMassProperties()
    {
        if (J == null) return;
        JSymmetricMatrix inertia;
        if (inertiaOverride.HasValue)
        {
            var d = inertiaOverride.Value;
            inertia = JSymmetricMatrix.CreateScale(d.X, d.Y, d.Z);
        }
        else inertia = JSymmetricMatrix.Multiply(UnitInertia, mass);
        try { J.SetMassInertia(in inertia, mass); }
        catch (Exception e)
        {
            Log.Warning($"{Name}: inertia couldn't be set ({e.Message}); using a ball's.");
            var ball = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * mass);
            J.SetMassInertia(in ball, mass);
        }
    }

    /// <summary>Moves the shapes so the centre of mass sits at the Jitter2 body's origin.</summary>
    internal void ShiftShapes()
    {
        if (J == null) return;
        Vector3 com = CenterOfMass;
        foreach (var s in J.Shapes)
            if (s is ColliderShape cs) cs.Translation = (cs.BaseTranslation.ToN() - com).ToJ();
    }

    internal Collider? ColliderOfShape(ulong shapeId)
    {
        if (J == null) return null;
        foreach (var s in J.Shapes)
            if (s.ShapeId == shapeId && s is ColliderShape cs) return cs.Owner;
        return null;
    }

    static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        MotionAxes axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
