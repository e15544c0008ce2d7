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
    readonly List<IDynamicTreeProxy> near = new();
    Vector3 min, max;

    public void Begin() { min = new Vector3(float.MaxValue); max = new Vector3(float.MinValue); }

    /// <summary>Widens the searched region to take in a cast from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void Include(Vector3 from, Vector3 to)
    {
        min = Vector3.Min(min, Vector3.Min(from, to));
        max = Vector3.Max(max, Vector3.Max(from, to));
    }

    public void Gather(SceneQueries queries, int layerMask, Rigidbody? body)
    {
        near.Clear();
        if (min.X > max.X) return;
        queries.Overlapping(min - new Vector3(0.01f), max + new Vector3(0.01f), layerMask, body, near);
    }

    /// <summary>The nearest gathered collider the ray enters within <paramref name="maxDistance"/>; <paramref name="direction"/> is a unit vector.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!float.IsFinite(origin.X + origin.Y + origin.Z + direction.X + direction.Y + direction.Z) || !(maxDistance > 0f)) return false;
        float best = maxDistance;
        IDynamicTreeProxy? found = null;
        Vector3 foundNormal = default;
        Vector3 inverse = new(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        for (int i = 0; i < near.Count; i++)
        {
            var proxy = near[i];
            if (!CrossesBox(proxy.WorldBoundingBox, origin, inverse, best)) continue;
            float lambda;
            Vector3 normal;
            if (proxy is ColliderShape { OriginalShape: BoxShape box } shaped)
            {
                if (!shaped.RayCastBox(box, origin, direction, out normal, out lambda)) continue;
            }
            else
            {
                var shape = (RigidBodyShape)proxy;
                JVector o = origin.ToJ(), d = direction.ToJ();
                if (!shape.RayCast(in o, in d, out var n, out lambda)) continue;
                normal = n.ToN();
                if (!(lambda > 0f) && normal.LengthSquared() == 0f) continue; // started inside
            }
            if (lambda > best) continue;
            best = lambda;
            found = proxy;
            foundNormal = normal;
        }
        if (found == null) return false;
        hit = new RaycastHit
        {
            point = origin + direction * best,
            normal = foundNormal,
            distance = best,
            collider = JitterInterop.OwnerOf(found),
        };
        return hit.collider != null;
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
