using System.Numerics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.Physics;

public enum QueryTriggerInteraction { Ignore, Collide }

/// <summary>What a ray or sphere cast hit.</summary>
public struct RaycastHit
{
    public Vector3 point;
    /// <summary>Surface normal at the hit, facing the caster.</summary>
    public Vector3 normal;
    /// <summary>From the origin (of the sphere's centre, for a sphere cast) to the hit.</summary>
    public float distance;
    public Collider? collider;

    public readonly Rigidbody? rigidbody => collider?.AttachedRigidbody;
    /// <summary>The hit body's transform, or the collider's when it is static.</summary>
    public readonly Transform? transform => rigidbody?.Transform ?? collider?.Transform;
}

/// <summary>
/// Scene queries and world settings of the running engine. Casts skip triggers unless asked, skip
/// the layers left out of the mask, and skip <c>ignoreBody</c>'s colliders (a caster's own).
/// A ray that starts inside a collider does not hit it.
/// </summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);
    public const int AllLayers = ~0;

    static PhysicsWorld World => Engine.Current.Physics;

    public static Vector3 Gravity { get => World.Gravity; set => World.Gravity = value; }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore, Rigidbody? ignoreBody = null) =>
        World.Queries.Raycast(origin, direction, maxDistance, layerMask, triggers, ignoreBody, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore, Rigidbody? ignoreBody = null) =>
        World.Queries.Raycast(origin, direction, maxDistance, layerMask, triggers, ignoreBody, out _);

    /// <summary>All colliders along the ray, nearest first (one hit each).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore, Rigidbody? ignoreBody = null)
    {
        var list = new List<RaycastHit>();
        World.Queries.RaycastAll(origin, direction, maxDistance, layerMask, triggers, ignoreBody, list);
        return list.ToArray();
    }

    /// <summary>As <see cref="RaycastAll"/> into a list the caller keeps (no garbage).</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore, Rigidbody? ignoreBody = null)
    {
        World.Queries.RaycastAll(origin, direction, maxDistance, layerMask, triggers, ignoreBody, results);
        return results.Count;
    }

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore, Rigidbody? ignoreBody = null)
    {
        Vector3 d = end - start;
        float len = d.Length();
        hit = default;
        return len > 1e-9f && World.Queries.Raycast(start, d, len, layerMask, triggers, ignoreBody, out hit);
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore, Rigidbody? ignoreBody = null) =>
        Linecast(start, end, out _, layerMask, triggers, ignoreBody);

    /// <summary>Sweeps a ball along the ray; colliders it already overlaps at the start are not hit.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore, Rigidbody? ignoreBody = null) =>
        World.Queries.SphereCast(origin, radius, direction, maxDistance, layerMask, triggers, ignoreBody, out hit);

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore, Rigidbody? ignoreBody = null)
    {
        var list = new List<Collider>();
        World.Queries.OverlapSphere(center, radius, layerMask, triggers, ignoreBody, list);
        return list.ToArray();
    }

    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore, Rigidbody? ignoreBody = null)
    {
        World.Queries.OverlapSphere(center, radius, layerMask, triggers, ignoreBody, results);
        return results.Count;
    }

    /// <summary>Stops (or restarts) contacts and trigger reports between two layers.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.Layers.Ignore(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.Layers.Ignores(layer1, layer2);
}
