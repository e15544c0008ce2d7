using System.Numerics;
using Jitter2.Collision.Shapes;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Ruckmoor.Platform.Physics;

/// <summary>
/// A collision shape on a scene object. It moves with the nearest <see cref="Rigidbody"/> on its
/// object or above it; without one it is static. A trigger takes part in overlap tests only: it
/// never pushes anything and reports enter and exit instead of contacts.
/// </summary>
public abstract class Collider : Behaviour
{
    bool isTrigger;
    PhysicsMaterial? material;

    // Placement in the world, kept by PhysicsWorld.
    internal bool Registered;
    internal bool Dirty;
    internal Rigidbody? Body;
    internal JRigidBody? StaticBody;
    internal readonly List<RigidBodyShape> Shapes = new();
    internal int SeenVersion = -1;
    internal Vector3 SeenScale;
    internal Matrix4x4 PoseInBody; // on a body: where it sat relative to the body when built

    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger == value) return; isTrigger = value; Changed(); }
    }

    /// <summary>
    /// Friction and bounciness; also the key of the ground type a wheel reads. Null means the
    /// default material. Changing it takes effect at once, without rebuilding the shapes.
    /// </summary>
    public PhysicsMaterial? Material
    {
        get => material;
        set
        {
            material = value;
            var m = EffectiveMaterial;
            if (StaticBody != null)
            {
                StaticBody.Friction = MathF.Max(0f, m.Friction);
                StaticBody.Restitution = Math.Clamp(m.Bounciness, 0f, 1f);
            }
        }
    }

    /// <summary>The material in effect (the default one when none is set).</summary>
    public PhysicsMaterial EffectiveMaterial => material ?? PhysicsMaterial.Default;

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public Rigidbody? AttachedRigidbody => Registered && !Dirty ? Body : FindOwnerBody();

    public int Layer => SceneObject.Layer;

    internal Rigidbody? FindOwnerBody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb != null) return rb;
        }
        return null;
    }

    /// <summary>Call after changing a shape setting: the collider is rebuilt before the next step or query.</summary>
    protected void Changed()
    {
        if (Registered && !IsDestroyed) SceneObject.Engine.Physics.MarkDirty(this);
    }

    protected internal sealed override void OnEnabled() => SceneObject.Engine.Physics.AddCollider(this);
    protected internal sealed override void OnDisabled() => SceneObject.Engine.Physics.RemoveCollider(this);

    /// <summary>
    /// Adds the collider's Jitter2 shapes. <paramref name="toFrame"/> maps the collider's own
    /// (scaled) local space into the frame of the body that will carry the shapes.
    /// </summary>
    internal abstract void BuildShapes(in Matrix4x4 toFrame, List<RigidBodyShape> into);

    internal static float Positive(float v, string what, Component c)
    {
        if (v > 1e-4f && float.IsFinite(v)) return v;
        Log.Warning($"{c.Name}: {c.GetType().Name} has an unusable {what} ({v}); using 0.01.");
        return 0.01f;
    }
}

/// <summary>
/// Surface friction and bounciness; the instance itself is the key of a ground type. Where two
/// colliders touch, friction is the average of the two and bounciness the larger of the two.
/// </summary>
public sealed class PhysicsMaterial
{
    static readonly Dictionary<string, PhysicsMaterial> named = new(StringComparer.Ordinal);
    static readonly object gate = new();

    public static readonly PhysicsMaterial Default = new("Default");

    public PhysicsMaterial(string name, float friction = 0.6f, float bounciness = 0f)
    {
        Name = name;
        Friction = friction;
        Bounciness = bounciness;
    }

    public string Name { get; }
    public float Friction { get; set; }
    public float Bounciness { get; set; }

    /// <summary>The one shared material of a name (made with default values the first time).</summary>
    public static PhysicsMaterial Named(string name, float friction = 0.6f, float bounciness = 0f)
    {
        lock (gate)
        {
            if (!named.TryGetValue(name, out var m)) named[name] = m = new PhysicsMaterial(name, friction, bounciness);
            return m;
        }
    }

    internal static float CombineFriction(PhysicsMaterial a, PhysicsMaterial b) => MathF.Max(0f, (a.Friction + b.Friction) * 0.5f);
    internal static float CombineBounciness(PhysicsMaterial a, PhysicsMaterial b) => Math.Clamp(MathF.Max(a.Bounciness, b.Bounciness), 0f, 1f);

    public override string ToString() => Name;
}
