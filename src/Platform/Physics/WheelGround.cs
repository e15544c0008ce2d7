using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ruckmoor.Platform.Physics;

/// <summary>
/// What one body's wheels may stand on this step: the colliders near all of its suspension casts,
/// found with a single tree query, then each wheel's ray tested against those few only (boxes
/// exactly, other shapes by their own ray test). Same filters and answers as a scene raycast.
/// </summary>
internal sealed class WheelGround
{
    // the gathered proxies sorted once per body and step: boxes (tested exactly), then the rest
    Candidate[] candidates = new Candidate[8];
    int candidateCount;
    Vector3 min, max;

    struct Candidate
    {
        public IDynamicTreeProxy Proxy;
        public ColliderShape? Box; // set when the proxy is one of our boxes
        public BoxShape? BoxShape;
        public Collider? Owner;
    }

    public void Begin() { min = new Vector3(float.MaxValue); max = new Vector3(float.MinValue); }

    /// <summary>Widens the searched region to take in a cast from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void Include(Vector3 from, Vector3 to)
    {
        min = Vector3.MinNative(min, Vector3.MinNative(from, to));
        max = Vector3.MaxNative(max, Vector3.MaxNative(from, to));
    }

    /// <summary>
    /// The colliders the casts' region may meet, for <paramref name="body"/>'s wheels: the static
    /// ones from what the body's <paramref name="kept"/> search found around it (searched again, with room to
    /// spare, once the casts leave that room or a static collider joins, leaves or moves), the
    /// other bodies' from where their colliders are this step. The same colliders and filters as
    /// a search of the whole tree.
    /// </summary>
    public void Gather(PhysicsWorld world, int layerMask, Rigidbody? body, WheelGroundCache kept)
    {
        candidateCount = 0;
        if (min.X > max.X) return;
        Vector3 lo = min - new Vector3(0.01f), hi = max + new Vector3(0.01f);
        if (!kept.Covers(lo, hi, world.StaticsVersion)) kept.Search(world, lo, hi);

        var statics = kept.Statics;
        Collider? last = null;
        bool lastAccepted = false;
        for (int i = 0; i < statics.Count; i++)
        {
            var proxy = statics[i];
            var owner = JitterInterop.OwnerOf(proxy);
            if (owner != last) { last = owner; lastAccepted = SceneQueries.GroundFor(owner, layerMask, body); }
            if (lastAccepted && Overlaps(proxy.WorldBoundingBox, lo, hi)) Add(proxy, owner!);
        }

        var bounds = world.BodyBounds;
        bounds.Refresh(world);
        // the bounds are sorted by their low X: only those starting within the widest body's
        // width before the region can reach into it
        int end = bounds.Count;
        for (int k = bounds.FirstReaching(lo.X); k < end; k++)
        {
            ref readonly var b = ref bounds[k];
            if (b.Min.X > hi.X) break;
            if (b.Body == body || b.Max.X < lo.X || b.Min.Y > hi.Y || b.Max.Y < lo.Y || b.Min.Z > hi.Z || b.Max.Z < lo.Z) continue;
            var colliders = b.Body.Colliders;
            for (int c = 0; c < colliders.Count; c++)
            {
                var collider = colliders[c];
                if (!SceneQueries.GroundFor(collider, layerMask, body)) continue;
                var shapes = collider.Shapes;
                for (int j = 0; j < shapes.Count; j++)
                    if (Overlaps(shapes[j].WorldBoundingBox, lo, hi)) Add(shapes[j], collider);
            }
        }
    }

    void Add(IDynamicTreeProxy proxy, Collider owner)
    {
        if (candidateCount == candidates.Length) Array.Resize(ref candidates, candidates.Length * 2);
        ref var c = ref candidates[candidateCount++];
        // mostly the same proxy as in the same slot last time: nothing to store (each reference
        // stored into the heap costs a write barrier)
        if (ReferenceEquals(c.Proxy, proxy) && ReferenceEquals(c.Owner, owner)) return;
        c.Proxy = proxy;
        c.Owner = owner;
        if (proxy is ColliderShape { OriginalShape: BoxShape box } shaped) { c.Box = shaped; c.BoxShape = box; }
        else { c.Box = null; c.BoxShape = null; }
    }

    static bool Overlaps(in JBoundingBox box, Vector3 lo, Vector3 hi) =>
        !(box.Min.X > hi.X || box.Max.X < lo.X || box.Min.Y > hi.Y || box.Max.Y < lo.Y || box.Min.Z > hi.Z || box.Max.Z < lo.Z);

    /// <summary>
    /// The nearest gathered collider the ray enters within <paramref name="maxDistance"/>, how far
    /// along and the normal there; <paramref name="direction"/> is a unit vector.
    /// </summary>
    public Collider? Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 hitNormal)
    {
        distance = 0f;
        hitNormal = default;
        if (!float.IsFinite(origin.X + origin.Y + origin.Z + direction.X + direction.Y + direction.Z) || !(maxDistance > 0f)) return null;
        float best = maxDistance;
        int found = -1, foundFace = -1; // the face of a box, or −1 with the normal in foundNormal
        Vector3 foundNormal = default;
        Vector3 inverse = default; // for the bounds tests, worked out at the first shape that needs one
        bool inverted = false;
        var list = candidates;
        for (int i = 0; i < candidateCount; i++)
        {
            ref var c = ref list[i];
            float lambda;
            Vector3 normal = default;
            int face = -1;
            if (c.Box != null)
            {
                // exact, and about as quick as the bounds test that would come first
                if (!c.Box.RayCastBox(c.BoxShape!, origin, direction, out face, out lambda)) continue;
            }
            else
            {
                if (!inverted) { inverse = new Vector3(1f / direction.X, 1f / direction.Y, 1f / direction.Z); inverted = true; }
                if (!CrossesBox(c.Proxy.WorldBoundingBox, origin, inverse, best)) continue;
                var shape = (RigidBodyShape)c.Proxy;
                JVector o = origin.ToJ(), d = direction.ToJ();
                if (!shape.RayCast(in o, in d, out var n, out lambda)) continue;
                normal = n.ToN();
                if (!(lambda > 0f) && normal.LengthSquared() == 0f) continue; // started inside
            }
            if (lambda > best) continue;
            best = lambda;
            found = i;
            foundFace = face;
            foundNormal = normal;
        }
        if (found < 0) return null;
        distance = best;
        hitNormal = foundFace >= 0 ? list[found].Box!.FaceNormal(foundFace) : foundNormal;
        return list[found].Owner;
    }

    static bool CrossesBox(in JBoundingBox box, Vector3 o, Vector3 inv, float length)
    {
        float t0 = 0f, t1 = length;
        Slab(o.X, inv.X, box.Min.X, box.Max.X, ref t0, ref t1);
        Slab(o.Y, inv.Y, box.Min.Y, box.Max.Y, ref t0, ref t1);
        Slab(o.Z, inv.Z, box.Min.Z, box.Max.Z, ref t0, ref t1);
        return t0 <= t1;
    }

    static void Slab(float o, float inv, float lo, float hi, ref float t0, ref float t1)
    {
        float a = (lo - o) * inv, b = (hi - o) * inv;
        if (float.IsNaN(a) || float.IsNaN(b)) { if (o < lo || o > hi) t0 = float.MaxValue; return; }
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
    }
}

/// <summary>
/// The static colliders around one body's wheels, searched in the tree with room to spare and kept
/// while the casts stay inside that room and no static collider joins, leaves or moves.
/// </summary>
internal sealed class WheelGroundCache
{
    /// <summary>How far the kept search reaches beyond the casts' region on every side (m).</summary>
    public const float Room = 1f;

    public readonly List<IDynamicTreeProxy> Statics = new();
    Vector3 min, max;
    int version;
    bool known;

    public bool Covers(Vector3 lo, Vector3 hi, int staticsVersion) =>
        known && version == staticsVersion
        && lo.X >= min.X && lo.Y >= min.Y && lo.Z >= min.Z && hi.X <= max.X && hi.Y <= max.Y && hi.Z <= max.Z;

    public void Search(PhysicsWorld world, Vector3 lo, Vector3 hi)
    {
        min = lo - new Vector3(Room);
        max = hi + new Vector3(Room);
        version = world.StaticsVersion;
        known = true;
        world.Queries.StaticOverlapping(min, max, Statics);
    }
}

/// <summary>
/// Every body's collider bounds as the world's last step left them (or a teleport since), gathered
/// once per step for the wheel casts and sorted by their low X: a cast's search looks through the
/// few near it instead of the tree.
/// </summary>
internal sealed class BodyBounds
{
    public struct Entry
    {
        public Vector3 Min, Max;
        public Rigidbody Body;
    }


    Entry[] entries = new Entry[16];
    // the bodies' places in the world's list, in the order the last sort left them: bodies move
    // little from one step to the next, so gathered in that order they are nearly sorted already
    // and an insertion sort puts them right in a pass or two
    int[] order = new int[16], next = new int[16];
    int ordered; // how many bodies the order was made for
    int step = -1, poseEdits = -1;
    float widest; // the largest X extent of any body's bounds

    public int Count { get; private set; }
    public ref readonly Entry this[int i] => ref entries[i];

    /// <summary>The first entry whose bounds may reach <paramref name="x"/> or beyond: none before it starts late enough.</summary>
    public int FirstReaching(float x)
    {
        float from = x - widest;
        int lo = 0, hi = Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (entries[mid].Min.X < from) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>Gathers the bounds again when the world has stepped or a body was teleported since.</summary>
    public void Refresh(PhysicsWorld world)
    {
        if (step == world.StepIndex && poseEdits == world.PoseEdits) return;
        step = world.StepIndex;
        poseEdits = world.PoseEdits;
        var bodies = world.BodyList;
        int count = bodies.Count;
        if (entries.Length < count) entries = new Entry[Math.Max(count, entries.Length * 2)];
        if (ordered != count)
        {
            // bodies joined or left: start from the list's order
            if (order.Length < count) { order = new int[entries.Length]; next = new int[entries.Length]; }
            for (int i = 0; i < count; i++) order[i] = i;
            ordered = count;
        }
        int n = 0, skipped = count;
        for (int k = 0; k < count; k++)
        {
            int index = order[k];
            var rb = bodies[index];
            Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
            var colliders = rb.Colliders;
            for (int c = 0; c < colliders.Count; c++)
            {
                var shapes = colliders[c].Shapes;
                for (int j = 0; j < shapes.Count; j++)
                {
                    JBoundingBox box = shapes[j].WorldBoundingBox;
                    lo = Vector3.MinNative(lo, box.Min.ToN());
                    hi = Vector3.MaxNative(hi, box.Max.ToN());
                }
            }
            // no bounds, or bounds gone non-finite (nothing stands on those): kept at the end of the order
            if (!(lo.X <= hi.X) || !float.IsFinite(lo.X + hi.X)) { next[--skipped] = index; continue; }
            widest = n == 0 ? hi.X - lo.X : Math.Max(widest, hi.X - lo.X);
            // insertion by low X (the order before ours is sorted, and mostly already where it belongs)
            int at = n;
            while (at > 0 && entries[at - 1].Min.X > lo.X)
            {
                entries[at] = entries[at - 1];
                next[at] = next[at - 1];
                at--;
            }
            entries[at] = new Entry { Min = lo, Max = hi, Body = rb };
            next[at] = index;
            n++;
        }
        (order, next) = (next, order);
        if (n == 0) widest = 0f;
        for (int i = n; i < Count; i++) entries[i] = default;
        Count = n;
    }
}
