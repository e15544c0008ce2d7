using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.Physics;

/// <summary>A collision shape on a scene object. Without a rigid body above it, it is static.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
    public PhysicsMaterial? Material { get; set; }
    /// <summary>The rigid body this collider moves with, if any.</summary>
    public Rigidbody? AttachedBody => GetComponentInParent<Rigidbody>();
}

/// <summary>Surface friction and bounciness; the instance itself is the key of a ground type.</summary>
public sealed class PhysicsMaterial
{
    static readonly Dictionary<string, PhysicsMaterial> named = new(StringComparer.Ordinal);
    static readonly object gate = new();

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

    public override string ToString() => Name;
}
