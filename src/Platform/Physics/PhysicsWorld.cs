using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ruckmoor.Platform.Scenes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Ruckmoor.Platform.Physics;

/// <summary>
/// The physics of the loaded scenes: one Jitter2 world stepped single-threaded by the engine,
/// our own force integration, drag and wheels before it, contacts and triggers reported after.
/// Colliders and bodies join when enabled and leave when disabled; what changed is rebuilt
/// before the next step or query.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    readonly World world;
    readonly List<Rigidbody> bodies = new();
    readonly List<Collider> staticColliders = new();
    readonly List<Collider> triggers = new();
    readonly List<Collider> dirtyColliders = new();
    readonly List<Rigidbody> dirtyBodies = new();
    readonly List<RigidBodyShape> shapeScratch = new();
    bool anyDirty;
    bool disposed;

    internal PhysicsWorld(Engine engine)
    {
        Engine = engine;
        world = new World
        {
            Gravity = JVector.Zero, // gravity is ours, integrated with the other forces before the solver
            SubstepCount = 1,
            SolveMode = SolveMode.Deterministic,
        };
        world.BroadPhaseFilter = new LayerFilter(Layers);
        Contacts = new ContactReporter(this);
        Triggers = new TriggerTracker(this);
        Queries = new SceneQueries(this);
    }

    internal Engine Engine { get; }
    internal World World => world;
    internal DynamicTree Tree => world.DynamicTree;
    internal CollisionLayers Layers { get; } = new();
    internal ContactReporter Contacts { get; }
    internal TriggerTracker Triggers { get; }
    internal SceneQueries Queries { get; }
    /// <summary>Scratch of the wheel casts (one body's wheels at a time).</summary>
    internal WheelGround WheelGround { get; } = new();
    /// <summary>The wheels' figures handed from stage to stage, four to a vector (one body's wheels at a time).</summary>
    internal WheelLanes WheelLanes { get; } = new();
    /// <summary>Where the bodies' colliders are this step, for the wheel casts.</summary>
    internal BodyBounds BodyBounds { get; } = new();
    /// <summary>Bumped whenever a static collider joins, leaves or moves (kept wheel-ground searches check it).</summary>
    internal int StaticsVersion { get; private set; }
    /// <summary>Bumped whenever a body is put where its transform says (a teleport between steps or mid-step).</summary>
    internal int PoseEdits { get; set; }
    internal IReadOnlyList<Rigidbody> Bodies => bodies;
    /// <summary>The same bodies as a list, for the wheels' once-a-step bounds pass.</summary>
    internal List<Rigidbody> BodyList => bodies;
    internal IReadOnlyList<Collider> TriggerColliders => triggers;
    /// <summary>Jitter2 arbiters alive, speculative ones included (diagnostics, benchmarks).</summary>
    internal int ArbiterCount => world.RawData.Contacts.Length;
    /// <summary>Steps run so far.</summary>
    internal int StepIndex { get; private set; }
    /// <summary>Stopwatch ticks spent inside Jitter2's own steps, for the benches.</summary>
    internal long SolverTicks { get; private set; }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    // Registration ------------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        if (disposed) return;
        c.Registered = true;
        MarkDirty(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.Registered || disposed) return;
        Unplace(c);
        c.Registered = false;
        if (c.Dirty) { c.Dirty = false; dirtyColliders.Remove(c); }
    }

    internal void MarkDirty(Collider c)
    {
        if (!c.Dirty) { c.Dirty = true; dirtyColliders.Add(c); }
        anyDirty = true;
    }

    internal void AddBody(Rigidbody rb)
    {
        if (disposed) return;
        rb.Registered = true;
        MarkDirty(rb);
        // colliders below may have been static or dormant until now, wheels waiting for a body
        var list = new List<Collider>();
        rb.SceneObject.GetComponentsInChildren(list);
        foreach (var c in list) if (c.Registered) MarkDirty(c);
        var wheels = new List<WheelCollider>();
        rb.SceneObject.GetComponentsInChildren(wheels);
        foreach (var w in wheels) if (w.IsActiveAndEnabled && w.Body == null && w.FindBody() == rb) AddWheel(w);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (!rb.Registered || disposed) return;
        rb.Registered = false;
        dirtyBodies.Remove(rb);
        rb.ShapesDirty = false;
        if (rb.J != null)
        {
            Contacts.Forget(rb);
            Triggers.Forget(rb);
            var j = rb.J;
            rb.Detach();
            world.Remove(j);
            bodies.Remove(rb);
        }
        for (int i = rb.Colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.Colliders[i];
            c.Shapes.Clear();
            triggers.Remove(c);
            if (c.Registered) MarkDirty(c); // becomes static when the body is gone for good
        }
        rb.Colliders.Clear();
        foreach (var w in rb.Wheels) w.Body = null;
        rb.Wheels.Clear();
        rb.WheelShare.Known = false;
    }

    void MarkDirty(Rigidbody rb)
    {
        if (!rb.ShapesDirty) { rb.ShapesDirty = true; dirtyBodies.Add(rb); }
        anyDirty = true;
    }

    internal void AddWheel(WheelCollider w)
    {
        var rb = w.FindBody();
        if (rb == null || !rb.Registered)
        {
            if (rb == null) Log.Warning($"{w.Name}: WheelCollider has no Rigidbody above it and does nothing until one is added.");
            return;
        }
        w.Body = rb;
        if (!rb.Wheels.Contains(w)) rb.Wheels.Add(w);
        rb.WheelShare.Known = false;
        if (rb.J != null) { rb.ApplySleepSetting(rb.J); rb.WakeUp(); }
    }

    internal void RemoveWheel(WheelCollider w)
    {
        var rb = w.Body;
        w.Body = null;
        if (rb == null) return;
        rb.Wheels.Remove(w);
        rb.WheelShare.Known = false;
        if (rb.J != null) rb.ApplySleepSetting(rb.J);
    }

    /// <summary>Takes a collider out of whatever carries it now.</summary>
    void Unplace(Collider c)
    {
        Contacts.Forget(c);
        Triggers.Forget(c);
        triggers.Remove(c);
        if (c.StaticBody != null)
        {
            StaticsVersion++;
            world.Remove(c.StaticBody);
            c.StaticBody = null;
            staticColliders.Remove(c);
        }
        if (c.Body != null)
        {
            c.Body.Colliders.Remove(c);
            if (c.Body.Registered) MarkDirty(c.Body);
            c.Body = null;
        }
        c.Shapes.Clear();
    }

    /// <summary>Brings the Jitter2 world in line with what joined, left or changed.</summary>
    internal void Refresh()
    {
        if (!anyDirty) return;
        anyDirty = false;

        for (int i = 0; i < dirtyColliders.Count; i++)
        {
            var c = dirtyColliders[i];
            c.Dirty = false;
            if (!c.Registered || c.IsDestroyed) continue;
            Unplace(c);
            var owner = c.FindOwnerBody();
            if (owner == null)
            {
                try { PlaceStatic(c); }
                catch (Exception e) { Log.Error($"{c.Name}: {c.GetType().Name} couldn't join the physics world: {e.Message}"); }
            }
            else if (owner.Registered)
            {
                c.Body = owner;
                owner.Colliders.Add(c);
                MarkDirty(owner);
            }
            else c.Body = owner; // dormant until its body is enabled
        }
        dirtyColliders.Clear();

        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            var rb = dirtyBodies[i];
            rb.ShapesDirty = false;
            if (!rb.Registered || rb.IsDestroyed) continue;
            try { RebuildBody(rb); }
            catch (Exception e) { Log.Error($"{rb.Name}: rigid body couldn't be built: {e.Message}"); }
        }
        dirtyBodies.Clear();
        anyDirty = false;
    }

    void PlaceStatic(Collider c)
    {
        var t = c.Transform;
        shapeScratch.Clear();
        c.SeenScale = t.LossyScale;
        c.BuildShapes(Matrix4x4.CreateScale(c.SeenScale), shapeScratch);
        if (shapeScratch.Count == 0) return;
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Tag = c;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        body.Friction = MathF.Max(0f, c.EffectiveMaterial.Friction);
        body.Restitution = Math.Clamp(c.EffectiveMaterial.Bounciness, 0f, 1f);
        body.AddShapes(shapeScratch, MassInertiaUpdateMode.Preserve);
        c.Shapes.AddRange(shapeScratch);
        c.StaticBody = body;
        c.SeenVersion = t.Version;
        staticColliders.Add(c);
        StaticsVersion++;
        if (c.IsTrigger) triggers.Add(c);
    }

    void RebuildBody(Rigidbody rb)
    {
        if (rb.J == null)
        {
            var body = world.CreateRigidBody();
            rb.Attach(body);
            bodies.Add(rb);
        }
        var j = rb.J!;
        Contacts.Forget(rb);
        j.ClearShapes(MassInertiaUpdateMode.Preserve);
        foreach (var c in rb.Colliders) { c.Shapes.Clear(); triggers.Remove(c); }

        // shapes go into the body's unscaled frame: position and rotation of its object
        shapeScratch.Clear();
        PhysicsMaterial? first = null;
        rb.PartColliderCount = 0;
        foreach (var c in rb.Colliders)
        {
            if (c.Transform != rb.Transform) rb.PartColliderCount++;
            int before = shapeScratch.Count;
            c.PoseInBody = PoseInBody(c, rb);
            c.SeenVersion = c.Transform.Version;
            c.BuildShapes(c.PoseInBody, shapeScratch);
            for (int i = before; i < shapeScratch.Count; i++) c.Shapes.Add(shapeScratch[i]);
            if (c.IsTrigger && shapeScratch.Count > before) triggers.Add(c);
            if (!c.IsTrigger) first ??= c.EffectiveMaterial;
        }
        rb.ComputeMassProperties(shapeScratch);
        if (shapeScratch.Count > 0) j.AddShapes(shapeScratch, MassInertiaUpdateMode.Preserve);
        rb.ApplyMassProperties();
        rb.ShiftShapes();
        var mat = first ?? PhysicsMaterial.Default;
        j.Friction = MathF.Max(0f, mat.Friction);
        j.Restitution = Math.Clamp(mat.Bounciness, 0f, 1f);
        rb.SyncToTransformPose();
        shapeScratch.Clear();
    }

    // The step ----------------------------------------------------------------------------

    /// <summary>Advances the simulation by one fixed step.</summary>
    internal void Step(float dt)
    {
        if (disposed || dt <= 0f) return;
        Refresh();
        StepIndex++;
        FollowMovedStatics();
        FollowMovedParts();

        var profile = Engine.Profile;
        profile.Begin(profile.Wheels);
        for (int i = 0; i < bodies.Count; i++) bodies[i].PrepareStep(dt, Gravity);
        profile.End();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            rb.VelocityBeforeStep = rb.J!.Velocity.ToN();
            rb.AngularVelocityBeforeStep = rb.J.AngularVelocity.ToN();
        }

        profile.Begin(profile.WorldStep);
        long solverStart = Stopwatch.GetTimestamp();
        try { world.Step(dt, multiThread: false); }
        catch (Exception e) { Log.Error($"The physics step failed: {e}"); }
        SolverTicks += Stopwatch.GetTimestamp() - solverStart;
        profile.End();

        for (int i = 0; i < bodies.Count; i++) bodies[i].FinishStep();
        profile.Begin(profile.Contacts);
        Contacts.Collect();
        Triggers.Collect();
        profile.End();
    }

    /// <summary>After the frame's steps: every moving body shows its drawn pose, <paramref name="blend"/> of the way from its previous step pose to its last.</summary>
    internal void ShowDrawnPoses(float blend)
    {
        if (disposed) return;
        for (int i = 0; i < bodies.Count; i++) bodies[i].ShowDrawnPose(blend);
    }

    /// <summary>At the end of the frame: the bodies' transforms hold their simulated poses again.</summary>
    internal void ShowSimulatedPoses()
    {
        if (disposed) return;
        for (int i = 0; i < bodies.Count; i++) bodies[i].ShowSimulatedPose();
    }

    /// <summary>Calls the contact and trigger hooks for what the last step found.</summary>
    internal void DeliverEvents()
    {
        Contacts.Deliver();
        Triggers.Deliver();
    }

    /// <summary>Static colliders moved by game code take their new place (a new scale rebuilds them).</summary>
    void FollowMovedStatics()
    {
        for (int i = 0; i < staticColliders.Count; i++)
        {
            var c = staticColliders[i];
            var t = c.Transform;
            if (t.Version == c.SeenVersion || c.StaticBody == null) continue;
            c.SeenVersion = t.Version;
            // scaled, or put under a body: build it again
            if (t.LossyScale != c.SeenScale || c.FindOwnerBody() != null) { MarkDirty(c); continue; }
            c.StaticBody.Position = t.Position.ToJ();
            c.StaticBody.Orientation = t.Rotation.ToJ();
            StaticsVersion++;
        }
        if (anyDirty) Refresh();
    }

    /// <summary>
    /// Colliders on a body's children that game code moved, turned, scaled or re-parented since the
    /// body was built: the body is rebuilt (the colliders may even belong to another body now).
    /// </summary>
    void FollowMovedParts()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.PartColliderCount == 0) continue;
            for (int k = 0; k < rb.Colliders.Count; k++)
            {
                var c = rb.Colliders[k];
                var t = c.Transform;
                if (t == rb.Transform || t.Version == c.SeenVersion) continue;
                c.SeenVersion = t.Version;
                if (!NearlyEqual(PoseInBody(c, rb), c.PoseInBody)) MarkDirty(c);
            }
        }
        if (anyDirty) Refresh();
    }

    /// <summary>
    /// The collider's local space in its body's unscaled frame, from the local poses between them
    /// (exact far from the origin, unlike going through world space). NaN when it isn't below the body.
    /// </summary>
    static Matrix4x4 PoseInBody(Collider c, Rigidbody rb)
    {
        var bodyTransform = rb.Transform;
        Matrix4x4 m = Matrix4x4.Identity;
        var t = c.Transform;
        for (; t != null && t != bodyTransform; t = t.Parent)
            m *= Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        if (t == null) return new Matrix4x4(float.NaN, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);
        return m * Matrix4x4.CreateScale(bodyTransform.LossyScale);
    }

    static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float e = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M13 - b.M13) < e
            && MathF.Abs(a.M21 - b.M21) < e && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M23 - b.M23) < e
            && MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e && MathF.Abs(a.M33 - b.M33) < e
            && MathF.Abs(a.M41 - b.M41) < e && MathF.Abs(a.M42 - b.M42) < e && MathF.Abs(a.M43 - b.M43) < e;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.Dispose();
    }
}

/// <summary>Which layers collide with which; a symmetric 32 × 32 matrix of bits.</summary>
internal sealed class CollisionLayers
{
    readonly int[] ignored = new int[32];

    public void Ignore(int a, int b, bool ignore)
    {
        if ((uint)a >= 32 || (uint)b >= 32) { Log.Warning($"Layer collision {a}/{b}: layers are 0 to 31."); return; }
        if (ignore) { ignored[a] |= 1 << b; ignored[b] |= 1 << a; }
        else { ignored[a] &= ~(1 << b); ignored[b] &= ~(1 << a); }
    }

    public bool Ignores(int a, int b) => (uint)a < 32 && (uint)b < 32 && (ignored[a] & (1 << b)) != 0;

    /// <summary>The layers that collide with <paramref name="layer"/>.</summary>
    public int CollidesWith(int layer) => (uint)layer < 32 ? ~ignored[layer] : ~0;
}

/// <summary>Keeps Jitter2 from testing pairs that may not touch: triggers, ignored layers, parts of one body.</summary>
internal sealed class LayerFilter : IBroadPhaseFilter
{
    readonly CollisionLayers layers;
    public LayerFilter(CollisionLayers layers) { this.layers = layers; }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = JitterInterop.OwnerOf(proxyA);
        var b = JitterInterop.OwnerOf(proxyB);
        if (a == null || b == null) return true;
        if (a.IsTrigger || b.IsTrigger) return false;
        return !layers.Ignores(a.SceneObject.Layer, b.SceneObject.Layer);
    }
}
