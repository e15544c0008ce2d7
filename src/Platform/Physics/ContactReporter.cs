using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Dynamics;
using Ruckmoor.Platform.Scenes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Ruckmoor.Platform.Physics;

/// <summary>
/// Turns Jitter2's arbiters into contact begin / stay / end per pair of colliders. Jitter2 keeps
/// arbiters for shapes that are merely close (speculative contacts); a pair counts as touching
/// in a step only when one of its points is within <see cref="TouchSlop"/> or the solver pushed it.
/// The triangles of a mesh collider count as one collider. Pairs that sleep get no stay reports.
/// </summary>
internal sealed class ContactReporter
{
    const float TouchSlop = 0.01f;
    const int MaxPointsPerPair = 16;

    sealed class Touch
    {
        public Collider A = null!, B = null!;
        public readonly Contact ForA = new(), ForB = new();
        public int Seen;
        public bool Begun;
    }

    enum Phase { Begin, Stay, End }

    readonly PhysicsWorld world;
    readonly Dictionary<ColliderPair, Touch> touches = new();
    readonly List<Touch> pool = new();
    readonly List<(Touch Touch, Phase Phase)> events = new();
    readonly List<ColliderPair> endedKeys = new();
    readonly List<Touch> ended = new();
    readonly List<Arbiter> unwanted = new();

    public ContactReporter(PhysicsWorld world) { this.world = world; }

    internal int TouchCount => touches.Count;

    public void Collect()
    {
        int step = world.StepIndex;
        // the raw contact buffer has a stable order, so runs with the same input report alike
        var jw = world.World;
        var all = jw.RawData.Contacts;
        for (int i = 0; i < all.Length; i++)
        {
            ref var cd = ref all[i];
            if (!jw.GetArbiter(cd.Key.Key1, cd.Key.Key2, out var arbiter)) continue;
            Visit(arbiter, ref cd, step);
        }
        // pairs whose layers stopped colliding (an object changed layer while touching) part at once
        for (int i = 0; i < unwanted.Count; i++) jw.Remove(unwanted[i]);
        unwanted.Clear();

        foreach (var (key, t) in touches)
        {
            if (t.Seen == step)
            {
                // a pair at rest (asleep or static on both sides) keeps touching without a report each step
                if (!t.Begun || !AtRest(t.A) || !AtRest(t.B)) events.Add((t, t.Begun ? Phase.Stay : Phase.Begin));
                t.Begun = true;
            }
            else
            {
                events.Add((t, Phase.End));
                endedKeys.Add(key);
                ended.Add(t);
            }
        }
        foreach (var k in endedKeys) touches.Remove(k);
        endedKeys.Clear();
    }

    void Visit(Arbiter arbiter, ref ContactData cd, int step)
    {
        uint valid = cd.UsageMask & 0xF;
        if (valid == 0) return;
        JRigidBody b1 = arbiter.Body1, b2 = arbiter.Body2;
        var c1 = ColliderOf(b1, cd.Key.Key1) ?? ColliderOf(b1, cd.Key.Key2);
        var c2 = ColliderOf(b2, cd.Key.Key2) ?? ColliderOf(b2, cd.Key.Key1);
        if (c1 == null || c2 == null || c1 == c2) return;
        if (world.Layers.Ignores(c1.SceneObject.Layer, c2.SceneObject.Layer)) { unwanted.Add(arbiter); return; }

        // our material rule for the following steps (Jitter2 combines per body on the first)
        PhysicsMaterial m1 = c1.EffectiveMaterial, m2 = c2.EffectiveMaterial;
        cd.Friction = PhysicsMaterial.CombineFriction(m1, m2);
        cd.Restitution = PhysicsMaterial.CombineBounciness(m1, m2);

        Touch? t = null;
        bool aIsFirst = true;
        Vector3 p1 = b1.Position.ToN(), p2 = b2.Position.ToN();
        for (int k = 0; k < 4; k++)
        {
            if ((valid & (1u << k)) == 0) continue;
            ref var c = ref Slot(ref cd, k);
            Vector3 n = c.Normal.ToN();
            Vector3 q1 = p1 + c.RelativePosition1.ToN();
            Vector3 q2 = p2 + c.RelativePosition2.ToN();
            float separation = Vector3.Dot(q2 - q1, n);
            if (separation > TouchSlop && c.Impulse <= 0f) continue;
            if (t == null)
            {
                t = TouchOf(c1, c2, step);
                aIsFirst = t.A == c1;
            }
            // Jitter2's normal points from the first body into the second
            Vector3 nA = aIsFirst ? -n : n;
            Vector3 point = (q1 + q2) * 0.5f;
            AddPoint(t.ForA, point, nA, separation, t.A, t.B, c.Impulse);
            AddPoint(t.ForB, point, -nA, separation, t.B, t.A, c.Impulse);
        }
    }

    static void AddPoint(Contact contact, Vector3 point, Vector3 normal, float separation, Collider self, Collider other, float impulse)
    {
        contact.Impulse += normal * impulse;
        if (contact.Points.Count >= MaxPointsPerPair) return;
        contact.Points.Add(new ContactPoint { point = point, normal = normal, separation = separation, thisCollider = self, otherCollider = other });
    }

    Touch TouchOf(Collider c1, Collider c2, int step)
    {
        var key = new ColliderPair(c1, c2);
        if (!touches.TryGetValue(key, out var t))
        {
            if (pool.Count > 0) { t = pool[^1]; pool.RemoveAt(pool.Count - 1); }
            else t = new Touch();
            t.A = c1;
            t.B = c2;
            t.Begun = false;
            t.Seen = -1;
            touches.Add(key, t);
        }
        if (t.Seen != step)
        {
            t.Seen = step;
            Fill(t.ForA, t.A, t.B);
            Fill(t.ForB, t.B, t.A);
        }
        return t;
    }

    static void Fill(Contact contact, Collider self, Collider other)
    {
        contact.Points.Clear();
        contact.Impulse = Vector3.Zero;
        contact.Collider = self;
        contact.OtherCollider = other;
        contact.OtherBody = other.Body;
        contact.OtherObject = other.Body?.SceneObject ?? other.SceneObject;
        Vector3 vSelf = self.Body?.VelocityBeforeStep ?? Vector3.Zero;
        Vector3 vOther = other.Body?.VelocityBeforeStep ?? Vector3.Zero;
        contact.RelativeVelocity = vSelf - vOther;
    }

    static bool AtRest(Collider c) => c.Body == null || c.Body.IsSleeping;

    static Collider? ColliderOf(JRigidBody body, ulong shapeId) => body.Tag switch
    {
        Collider c => c,
        Rigidbody rb => rb.ColliderOfShape(shapeId),
        _ => null,
    };

    static ref ContactData.Contact Slot(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    public void Deliver()
    {
        for (int i = 0; i < events.Count; i++)
        {
            var (t, phase) = events[i];
            var hook = phase switch { Phase.Begin => HookMask.ContactBegin, Phase.Stay => HookMask.ContactStay, _ => HookMask.ContactEnd };
            EventDelivery.ToSide(t.A, hook, t.ForA, null);
            EventDelivery.ToSide(t.B, hook, t.ForB, null);
        }
        events.Clear();
        foreach (var t in ended) pool.Add(t);
        ended.Clear();
    }

    /// <summary>Drops the pairs of a collider that left the world, without an end report.</summary>
    public void Forget(Collider c)
    {
        foreach (var (key, t) in touches) if (t.A == c || t.B == c) endedKeys.Add(key);
        DropEnded();
    }

    public void Forget(Rigidbody rb)
    {
        foreach (var (key, t) in touches) if (t.A.Body == rb || t.B.Body == rb) endedKeys.Add(key);
        DropEnded();
    }

    void DropEnded()
    {
        foreach (var k in endedKeys) touches.Remove(k);
        endedKeys.Clear();
    }
}

/// <summary>An unordered pair of colliders, compared by identity.</summary>
internal readonly struct ColliderPair : IEquatable<ColliderPair>
{
    readonly object first, second;

    public ColliderPair(object a, object b)
    {
        if (RuntimeHelpers.GetHashCode(a) <= RuntimeHelpers.GetHashCode(b)) { first = a; second = b; }
        else { first = b; second = a; }
    }

    public bool Equals(ColliderPair other) =>
        (ReferenceEquals(first, other.first) && ReferenceEquals(second, other.second)) ||
        (ReferenceEquals(first, other.second) && ReferenceEquals(second, other.first));

    public override bool Equals(object? obj) => obj is ColliderPair p && Equals(p);
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(first) * 31 + RuntimeHelpers.GetHashCode(second);
}
