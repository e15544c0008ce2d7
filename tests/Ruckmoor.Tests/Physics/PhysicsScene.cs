using System.Numerics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Simulation;

/// <summary>Small builders for physics tests: grounds, boxes and stepping in whole physics steps.</summary>
public static class PhysicsScene
{
    public const float Step = 0.02f;

    /// <summary>Runs <paramref name="steps"/> frames of exactly one physics step each.</summary>
    public static void Steps(this TestEngine t, int steps)
    {
        for (int i = 0; i < steps; i++) t.Engine.RunFrame(Step);
    }

    /// <summary>A static box whose top face is at <paramref name="topY"/>.</summary>
    public static BoxCollider BoxGround(float topY = 0f, float size = 200f, PhysicsMaterial? material = null)
    {
        var o = new SceneObject("Ground");
        o.Transform.Position = new Vector3(0f, topY - 0.5f, 0f);
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(size, 1f, size);
        c.Material = material;
        return c;
    }

    /// <summary>A flat square of triangles at height <paramref name="y"/>, facing up, <paramref name="cells"/> per side.</summary>
    public static Mesh FlatGrid(float size, int cells, float y = 0f)
    {
        var mesh = Primitives.Plane(size, size, cells, name: "Grid");
        var verts = mesh.Vertices;
        for (int i = 0; i < verts.Length; i++) verts[i].Y = y;
        mesh.MarkChanged();
        mesh.RecalculateBounds();
        return mesh;
    }

    public static MeshCollider MeshGround(float size = 200f, int cells = 40, float y = 0f, PhysicsMaterial? material = null)
    {
        var o = new SceneObject("MeshGround");
        var c = o.AddComponent<MeshCollider>();
        c.SharedMesh = FlatGrid(size, cells, y);
        c.Material = material;
        return c;
    }

    public static Rigidbody Box(Vector3 position, Vector3? size = null, float mass = 1f, string name = "Box")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size ?? Vector3.One;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }
}
