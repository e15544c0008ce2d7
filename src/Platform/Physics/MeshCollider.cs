/*
 * Turns a mesh into Jitter2 shapes when the physics world places a static collider or rebuilds a
 * body. BuildShapes appends to the caller's list, either one hull or one shape per triangle, with
 * vertices already carried through toFrame. Triangle data is kept between builds, while a hull is
 * worked out anew each time. A mesh that can't be used logs a warning and adds nothing.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Platform.Physics;

/// <summary>
/// A collider made from a mesh: its convex hull when <see cref="Convex"/> is set (or when it is
/// part of a moving body), else the triangles themselves, for static ground, tracks and walls.
/// Triangles collide on their front side only (clockwise seen from the front).
/// </summary>
public sealed class MeshCollider : Collider
{
    const int MaxHullPoints = 128;

    Mesh? sharedMesh;
    bool convex;
    TriangleMesh? cachedMesh;
    int cachedVersion = -1;
    Matrix4x4 cachedFrame;

    /// <summary>
    /// Dropping the cache here matters because its check compares version numbers, and two
    /// different meshes may share one.
    /// </summary>
    public Mesh? SharedMesh { get => sharedMesh; set { sharedMesh = value; cachedMesh = null; Changed(); } }
    public bool Convex { get => convex; set { convex = value; Changed(); } }

    internal override void BuildShapes(in Matrix4x4 toFrame, List<RigidBodyShape> into)
    {
        var mesh = sharedMesh;
        if (mesh == null || mesh.VertexCount < 3)
        {
            Log.Warning($"{Name}: MeshCollider has no usable mesh.");
            return;
        }
        // PhysicsWorld sets Body before it rebuilds a body and clears it before placing a static,
        // so this test sees the current owner.
        if (convex || Body != null) BuildHull(mesh, toFrame, into);
        else BuildTriangles(mesh, toFrame, into);
    }

    void BuildTriangles(Mesh mesh, in Matrix4x4 toFrame, List<RigidBodyShape> into)
    {
        // For a static collider toFrame holds scale alone, so moving or turning it leaves this
        // cache valid.
        if (cachedMesh == null || cachedVersion != mesh.Version || cachedFrame != toFrame)
        {
            var src = mesh.Vertices;
            var verts = new JVector[src.Length];
            for (int i = 0; i < src.Length; i++) verts[i] = Vector3.Transform(src[i], toFrame).ToJ();
            var indices = mesh.Triangles;
            if (indices.Length < 3) { Log.Warning($"{Name}: MeshCollider mesh has no triangles."); return; }
            // Leftover indices that form no whole triangle are cut off: 8 indices give 8 - 8 % 3 =
            // 6, two triangles.
            try { cachedMesh = new TriangleMesh(verts, indices.AsSpan(0, indices.Length - indices.Length % 3), ignoreDegenerated: true); }
            catch (Exception e)
            {
                Log.Warning($"{Name}: MeshCollider mesh '{mesh.Name}' can't be used: {e.Message}");
                cachedMesh = null;
                return;
            }
            cachedVersion = mesh.Version;
            cachedFrame = toFrame;
        }
        // Counted from the built mesh, since degenerate triangles were left out of it.
        int count = cachedMesh.Indices.Length;
        if (into.Capacity < into.Count + count) into.Capacity = into.Count + count;
        for (int i = 0; i < count; i++) into.Add(new ColliderTriangle(this, cachedMesh, i));
    }

    void BuildHull(Mesh mesh, in Matrix4x4 toFrame, List<RigidBodyShape> into)
    {
        var src = mesh.Vertices;
        var points = new List<JVector>(Math.Min(src.Length, MaxHullPoints * 2));
        if (src.Length <= MaxHullPoints)
        {
            foreach (var v in src) points.Add(Vector3.Transform(v, toFrame).ToJ());
        }
        else
        {
            // keep the extreme points along a spread of directions: a close hull with few points
            var seen = new HashSet<int>();
            int dirs = MaxHullPoints;
            float golden = MathF.PI * (3f - MathF.Sqrt(5f));
            for (int d = 0; d < dirs; d++)
            {
                // Heights run evenly from 0.996 (d = 0) to -0.996 (d = 127), and the golden angle
                // turns each direction from the last.
                float y = 1f - 2f * (d + 0.5f) / dirs;
                float r = MathF.Sqrt(1f - y * y);
                var dir = new Vector3(MathF.Cos(golden * d) * r, y, MathF.Sin(golden * d) * r);
                int best = 0;
                float bestDot = float.NegativeInfinity;
                for (int i = 0; i < src.Length; i++)
                {
                    // Measured after the transform, so an uneven scale is reflected in which
                    // points are extreme.
                    float dot = Vector3.Dot(Vector3.Transform(src[i], toFrame), dir);
                    if (dot > bestDot) { bestDot = dot; best = i; }
                }
                // One vertex may win several directions but is added once, so the hull gets at
                // most 128 points.
                if (seen.Add(best)) points.Add(Vector3.Transform(src[best], toFrame).ToJ());
            }
        }
        // Caught here so that a bad hull doesn't stop the body's other colliders from being built.
        try { into.Add(new ColliderShape(this, new PointCloudShape(points.ToArray()), JVector.Zero, JMatrix.Identity)); }
        catch (Exception e) { Log.Warning($"{Name}: MeshCollider hull of '{mesh.Name}' can't be used: {e.Message}"); }
    }
}
