/*
 * Answers ray, swept-sphere and overlap queries from Jitter2's dynamic tree and turns its proxies
 * back into colliders. The filtered queries reject unusable input first, then call Begin, which
 * refreshes the world and stores the filter that the Accept callbacks read while the tree is
 * walked. Filter, ray and scratch lists are fields shared between calls, so a query must finish
 * before another starts on the same instance. StaticOverlapping skips Begin and leaves filtering
 * to its caller, for which GroundFor offers the test without using stored state.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.Physics;

/// <summary>Ray, sphere and overlap queries against the world's tree, with layer, trigger and own-body filters.</summary>
internal sealed class SceneQueries
{
    readonly PhysicsWorld world;
    /// <summary>
    /// The filters are kept as delegates made once in the constructor, so a query allocates none of
    /// its own.
    /// </summary>
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPostNearest;
    readonly DynamicTree.RayCastFilterPost rayPostCollect;
    readonly DynamicTree.SweepCastFilterPre sweepPre;
    readonly DynamicTree.SweepCastFilterPost sweepPost;
    readonly List<IDynamicTreeProxy> candidates = new();
    readonly HashSet<Collider> seen = new();
    readonly List<RaycastHit> collected = new();
    readonly SphereShape probe = new(1f);
    /// <summary>
    /// Collect is handed only a distance and a normal, so RaycastAll leaves the ray here for it to
    /// work out hit points.
    /// </summary>
    Vector3 rayOrigin, rayDirection;

    // the filter of the query in progress (queries run on the game's one thread)
    int mask;
    bool hitTriggers;
    Rigidbody? ignoreBody;

    public SceneQueries(PhysicsWorld world)
    {
        this.world = world;
        rayPre = Accept;
        // Drops a result with zero distance and a zero normal, which is what a ray starting inside
        // a shape gives.
        rayPostNearest = static r => r.Lambda > 0f || r.Normal.LengthSquared() > 0f;
        rayPostCollect = Collect;
        sweepPre = Accept;
        // Drops shapes the sphere already touches at its start, so a cast reports only what it
        // meets on the way.
        sweepPost = static r => r.Lambda > 0f;
    }

    /// <summary>
    /// Must run before the tree is read with Accept, because the filter of the previous query stays
    /// in the fields until it is overwritten here.
    /// </summary>
    void Begin(int layerMask, QueryTriggerInteraction triggers, Rigidbody? ignore)
    {
        world.Refresh();
        mask = layerMask;
        hitTriggers = triggers == QueryTriggerInteraction.Collide;
        ignoreBody = ignore;
    }

    bool Accept(IDynamicTreeProxy proxy) => Accept(JitterInterop.OwnerOf(proxy));

    /// <summary>
    /// The mask has one bit per layer: layer 3 tests bit 8, so a mask of 8 or 12 lets it through
    /// and 4 doesn't. A proxy without a collider is always refused.
    /// </summary>
    bool Accept(Collider? c) =>
        c != null
        && (mask & (1 << c.SceneObject.Layer)) != 0
        && (hitTriggers || !c.IsTrigger)
        && (ignoreBody == null || c.Body != ignoreBody);

    static bool Usable(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, Rigidbody? ignore, out RaycastHit hit)
    {
        hit = default;
        float len = direction.Length();
        // Written as negated comparisons so that NaN fails too. An infinite maxDistance is allowed
        // and becomes float.MaxValue below.
        if (!(len > 1e-9f) || !(maxDistance > 0f) || !Usable(origin) || !Usable(direction)) return false;
        // With a unit direction lambda is a distance in world units: for direction (0, 0, 5) and a
        // surface 3 away it is 3, not 0.6.
        direction /= len;
        Begin(layerMask, triggers, ignore);
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!world.Tree.RayCast(origin.ToJ(), direction.ToJ(), max, rayPre, rayPostNearest, out var proxy, out var normal, out float lambda))
            return false;
        hit = new RaycastHit
        {
            point = origin + direction * lambda,
            normal = normal.ToN(),
            distance = lambda,
            collider = JitterInterop.OwnerOf(proxy),
        };
        return hit.collider != null;
    }

    /// <summary>Every collider the ray passes into (the nearest hit of each), nearest first.</summary>
    public void RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, Rigidbody? ignore, List<RaycastHit> results)
    {
        results.Clear();
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0f) || !Usable(origin) || !Usable(direction)) return;
        direction /= len;
        Begin(layerMask, triggers, ignore);
        rayOrigin = origin;
        rayDirection = direction;
        collected.Clear();
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        world.Tree.RayCast(origin.ToJ(), direction.ToJ(), max, rayPre, rayPostCollect, out _, out _, out _);
        // Sorting has to come before the duplicate check, which keeps the first hit of each
        // collider: hits at 5 and 2 on one collider leave only the one at 2.
        collected.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        seen.Clear();
        foreach (var h in collected)
            if (h.collider != null && seen.Add(h.collider)) results.Add(h);
        collected.Clear();
    }

    /// <summary>
    /// A filter used for its side effect: it records each hit and then refuses it, so the tree
    /// never settles on a nearest one and the whole ray is searched.
    /// </summary>
    bool Collect(DynamicTree.RayCastResult r)
    {
        if (r.Lambda > 0f || r.Normal.LengthSquared() > 0f)
        {
            collected.Add(new RaycastHit
            {
                point = rayOrigin + rayDirection * r.Lambda,
                normal = r.Normal.ToN(),
                distance = r.Lambda,
                collider = JitterInterop.OwnerOf(r.Entity),
            });
        }
        return false; // keep looking
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, Rigidbody? ignore, out RaycastHit hit)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0f) || !(radius > 0f) || !Usable(origin) || !Usable(direction)) return false;
        direction /= len;
        Begin(layerMask, triggers, ignore);
        var pos = origin.ToJ();
        var dir = direction.ToJ();
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!world.Tree.SweepCastSphere(radius, in pos, in dir, max, sweepPre, sweepPost, out var proxy, out _, out var onHit, out var normal, out float lambda))
            return false;
        Vector3 n = normal.ToN();
        // Turns the normal against the cast: moving along (0, -1, 0), a normal of (0, -1, 0) has
        // dot product 1 and becomes (0, 1, 0).
        if (Vector3.Dot(n, direction) > 0f) n = -n;
        hit = new RaycastHit { point = onHit.ToN(), normal = n, distance = lambda, collider = JitterInterop.OwnerOf(proxy) };
        return hit.collider != null;
    }

    /// <summary>Proxies whose boxes overlap a region and pass the filters, triggers left out.</summary>
    public void Overlapping(Vector3 min, Vector3 max, int layerMask, Rigidbody? ignore, List<IDynamicTreeProxy> results)
    {
        results.Clear();
        if (!Usable(min) || !Usable(max)) return;
        Begin(layerMask, QueryTriggerInteraction.Ignore, ignore);
        candidates.Clear();
        var sink = new ProxySink(candidates);
        var box = new JBoundingBox(min.ToJ(), max.ToJ());
        world.Tree.Query(ref sink, in box);
        // Proxies that aren't body shapes, or whose shape has no body, are left out before the
        // filter is asked.
        for (int i = 0; i < candidates.Count; i++)
            if (candidates[i] is RigidBodyShape { RigidBody: not null } && Accept(candidates[i])) results.Add(candidates[i]);
        candidates.Clear();
    }

    /// <summary>The proxies of static colliders whose boxes overlap a region, unfiltered (the caller filters each step).</summary>
    public void StaticOverlapping(Vector3 min, Vector3 max, List<IDynamicTreeProxy> results)
    {
        results.Clear();
        if (!Usable(min) || !Usable(max)) return;
        // Without Begin the tree is read as it stands, and the stored filter isn't changed.
        candidates.Clear();
        var sink = new ProxySink(candidates);
        var box = new JBoundingBox(min.ToJ(), max.ToJ());
        world.Tree.Query(ref sink, in box);
        for (int i = 0; i < candidates.Count; i++)
            if (candidates[i] is RigidBodyShape { RigidBody.MotionType: MotionType.Static }) results.Add(candidates[i]);
        candidates.Clear();
    }

    /// <summary>Whether a wheel cast of <paramref name="ignore"/> may stand on <paramref name="c"/>: the same filter as <see cref="Overlapping"/>.</summary>
    public static bool GroundFor(Collider? c, int layerMask, Rigidbody? ignore) =>
        c != null
        && (layerMask & (1 << c.SceneObject.Layer)) != 0
        && !c.IsTrigger
        && (ignore == null || c.Body != ignore);

    public void OverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers, Rigidbody? ignore, List<Collider> results)
    {
        results.Clear();
        if (!(radius > 0f) || !Usable(center)) return;
        Begin(layerMask, triggers, ignore);
        // The box only gathers candidates; its corners reach beyond the sphere, so each shape is
        // tested exactly below.
        var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        candidates.Clear();
        var sink = new ProxySink(candidates);
        world.Tree.Query(ref sink, in box);
        // One probe shape serves all calls, so its radius must be set before each round of tests.
        probe.Radius = radius;
        RigidBodyShape sphere = probe;
        JQuaternion none = JQuaternion.Identity;
        JVector at = center.ToJ();
        seen.Clear();
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = JitterInterop.OwnerOf(candidates[i]);
            // A collider counts as seen only once a shape of it has truly overlapped. If its first
            // shape misses, its next one is still tested, and after a match the rest are skipped.
            if (!Accept(c) || seen.Contains(c!)) continue;
            var shape = (RigidBodyShape)candidates[i];
            var body = shape.RigidBody;
            if (body == null) continue;
            JQuaternion q = body.Orientation;
            JVector p = body.Position;
            if (!NarrowPhase.Overlap(in sphere, in shape, in none, in q, in at, in p)) continue;
            seen.Add(c!);
            results.Add(c!);
        }
    }
}
