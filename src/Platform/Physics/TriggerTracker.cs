using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.Physics;

/// <summary>
/// Our own overlap tests for trigger colliders, run after each step. A volume reports enter and
/// exit once per body that overlaps it (however many of the body's colliders are inside), and
/// once per static collider when the volume itself moves with a body. Both sides hear it: the
/// volume's behaviours get the other collider, the other side's behaviours get the volume.
/// </summary>
internal sealed class TriggerTracker
{
    sealed class Overlap
    {
        public Collider Trigger = null!;
        public Collider Other = null!;
        public int Seen;
        public bool Entered;
    }

    readonly PhysicsWorld world;
    readonly Dictionary<ColliderPair, Overlap> overlaps = new();
    readonly List<(Overlap Overlap, bool Enter)> events = new();
    readonly List<ColliderPair> gone = new();
    readonly List<IDynamicTreeProxy> candidates = new();

    public TriggerTracker(PhysicsWorld world) { this.world = world; }

    public void Collect()
    {
        int step = world.StepIndex;
        var triggers = world.TriggerColliders;
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            if (!t.IsActiveAndEnabled) continue;
            foreach (var shape in t.Shapes) Probe(t, shape, step);
        }

        foreach (var (key, o) in overlaps)
        {
            if (o.Seen == step)
            {
                if (!o.Entered) { o.Entered = true; events.Add((o, true)); }
            }
            else
            {
                gone.Add(key);
                if (o.Entered) events.Add((o, false));
            }
        }
        foreach (var k in gone) overlaps.Remove(k);
        gone.Clear();
    }

    void Probe(Collider t, RigidBodyShape shape, int step)
    {
        var box = shape.WorldBoundingBox;
        candidates.Clear();
        var sink = new ProxySink(candidates);
        world.Tree.Query(ref sink, in box);
        var layers = world.Layers;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = JitterInterop.OwnerOf(candidates[i]);
            if (c == null || c.IsTrigger || c == t) continue;
            if (t.Body == null ? c.Body == null : c.Body == t.Body) continue;
            if (layers.Ignores(t.SceneObject.Layer, c.SceneObject.Layer)) continue;
            object entity = (object?)c.Body ?? c;
            var key = new ColliderPair(t, entity);
            if (overlaps.TryGetValue(key, out var o) && o.Seen == step) continue;
            if (!Touches(shape, (RigidBodyShape)candidates[i])) continue;
            if (o == null)
            {
                o = new Overlap { Trigger = t, Other = c, Seen = -1 };
                overlaps.Add(key, o);
            }
            if (o.Seen != step) o.Other = c;
            o.Seen = step;
        }
    }

    static bool Touches(RigidBodyShape a, RigidBodyShape b)
    {
        var ja = a.RigidBody;
        var jb = b.RigidBody;
        if (ja == null || jb == null) return false;
        JQuaternion qa = ja.Orientation, qb = jb.Orientation;
        JVector pa = ja.Position, pb = jb.Position;
        return NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pb);
    }

    public void Deliver()
    {
        for (int i = 0; i < events.Count; i++)
        {
            var (o, enter) = events[i];
            var hook = enter ? HookMask.TriggerEnter : HookMask.TriggerExit;
            EventDelivery.ToSide(o.Trigger, hook, null, o.Other);
            EventDelivery.ToSide(o.Other, hook, null, o.Trigger);
        }
        events.Clear();
    }

    /// <summary>Drops the overlaps of a collider that left the world, without an exit report.</summary>
    public void Forget(Collider c)
    {
        foreach (var (key, o) in overlaps) if (o.Trigger == c || o.Other == c) gone.Add(key);
        foreach (var k in gone) overlaps.Remove(k);
        gone.Clear();
    }

    public void Forget(Rigidbody rb)
    {
        foreach (var (key, o) in overlaps) if (o.Trigger.Body == rb || o.Other.Body == rb) gone.Add(key);
        foreach (var k in gone) overlaps.Remove(k);
        gone.Clear();
    }
}

/// <summary>Collects tree proxies into a list.</summary>
internal readonly struct ProxySink : ISink<IDynamicTreeProxy>
{
    readonly List<IDynamicTreeProxy> list;
    public ProxySink(List<IDynamicTreeProxy> list) { this.list = list; }
    public void Add(in IDynamicTreeProxy item) => list.Add(item);
}
