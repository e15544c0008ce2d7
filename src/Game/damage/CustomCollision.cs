using System.Runtime.CompilerServices;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Damage;

/// <summary>
/// The key of a pending pair: the two root objects of a contact, whichever side reported it.
/// (The objects themselves stand in for their instance numbers: the same two make the same key
/// in either order.)
/// </summary>
public readonly struct CustomCollisionID : IEquatable<CustomCollisionID>
{
    public readonly SceneObject? t1, t2;

    public CustomCollisionID(SceneObject? a, SceneObject? b)
    {
        // the one with the smaller identity hash first, so both sides build the same key
        if (Hash(a) <= Hash(b)) { t1 = a; t2 = b; }
        else { t1 = b; t2 = a; }
    }

    static int Hash(SceneObject? o) => o == null ? 0 : RuntimeHelpers.GetHashCode(o);

    public bool Equals(CustomCollisionID other) =>
        (ReferenceEquals(t1, other.t1) && ReferenceEquals(t2, other.t2)) ||
        (ReferenceEquals(t1, other.t2) && ReferenceEquals(t2, other.t1));

    public override bool Equals(object? obj) => obj is CustomCollisionID other && Equals(other);
    public override int GetHashCode()
    {
        int a = Hash(t1), b = Hash(t2);
        return a <= b ? HashCode.Combine(a, b) : HashCode.Combine(b, a);
    }
    public static bool operator ==(CustomCollisionID a, CustomCollisionID b) => a.Equals(b);
    public static bool operator !=(CustomCollisionID a, CustomCollisionID b) => !a.Equals(b);
}

/// <summary>
/// One pending pair: the car that reported it first with the report that made it, the other car
/// once it reported the same pair (a car-to-car entry), or else the object it hit (a world entry).
/// Entries are reused from step to step.
/// </summary>
public sealed class CustomCollision
{
    public CarCollision? cc1;
    public CarCollision? cc2;
    /// <summary>The object of the collider cc1 touched, for a pair only cc1 reported.</summary>
    public SceneObject? g1;
    /// <summary>The report of cc1 that made the entry: the pair is judged by it.</summary>
    public readonly CrashReport contacts = new();
    /// <summary>The report of cc2 (kept, not read by the resolution).</summary>
    public readonly CrashReport contacts2 = new();
    /// <summary>True for a car-to-car pair.</summary>
    public bool c;
    /// <summary>Whether each car was alive when it reported: one that dies before the pair is judged is left out.</summary>
    public bool alive1, alive2;

    internal void Clear()
    {
        cc1 = cc2 = null;
        g1 = null;
        c = false;
        contacts.points.Clear();
        contacts2.points.Clear();
    }
}

/// <summary>A physics layer's damage factor for world contacts.</summary>
public struct DamageMultiplier
{
    public int layer;
    public float multiplier;

    public DamageMultiplier(int layer, float multiplier)
    {
        this.layer = layer;
        this.multiplier = multiplier;
    }
}
