using static Ruckmoor.Game.Content.Scenes.SceneParts;
using System.Numerics;
using Ruckmoor.Game.Content.Proving;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Scenes;

/// <summary>
/// The test ground for driving: a long asphalt strip with grass, dirt and sand fields beside it,
/// a banked curve, ramps, walls and loose boxes, with the player's car at the start of the strip.
/// </summary>
public static class ProvingGroundScene
{
    public const string Name = "ProvingGround";

    /// <summary>Where the first car starts, facing +Z down the strip.</summary>
    public static readonly Vector3 StartPoint = new(0f, 0.6f, -150f);

    public static readonly Color Asphalt = new(0.22f, 0.22f, 0.24f);
    public static readonly Color Grass = new(0.28f, 0.5f, 0.2f);
    public static readonly Color Dirt = new(0.45f, 0.33f, 0.2f);
    public static readonly Color Sand = new(0.86f, 0.76f, 0.52f);

    public static void Build(Scene scene)
    {
        BuildGround();
        Sun(50f, -30f);
        var marks = new SceneObject("Skidmarks");
        marks.AddComponent<MeshRenderer>().SharedMaterial =
            new Material(ShaderKind.Transparent, "Skid") { Color = new Color(0.05f, 0.05f, 0.05f, 1f) };
        marks.AddComponent<Zefo_Skidmarks>();
        scene.Lighting.FogStart = 150f;
        scene.Lighting.FogEnd = 700f;

        // the player drives: chase camera first, C or Y cycles cockpit and wheel views
        TestDrive.Build(StartPoint, 0f, new Color(0.8f, 0.12f, 0.1f));
    }

    /// <summary>The ground, fields, banked curve, ramps, walls and boxes (also used by tests and benches).</summary>
    public static void BuildGround()
    {
        // asphalt strip 24 m wide and 400 m long, centred on the origin
        Slab("Asphalt", new Vector3(0f, -0.5f, 0f), new Vector3(24f, 1f, 400f), Asphalt, "Asphalt");
        // the surfaces beside it: grass left, dirt and sand right, each 60 m long
        Slab("Grass", new Vector3(-42f, -0.5f, 0f), new Vector3(60f, 1f, 400f), Grass, "Grass");
        Slab("Dirt", new Vector3(42f, -0.5f, -100f), new Vector3(60f, 1f, 200f), Dirt, "Dirt");
        Slab("Sand", new Vector3(42f, -0.5f, 100f), new Vector3(60f, 1f, 200f), Sand, "Sand");

        // the apron at the north end and the banked curve on it
        Slab("Apron", new Vector3(0f, -0.5f, 226f), new Vector3(146f, 1f, 52f), Asphalt, "Asphalt");
        BankedCurve(new Vector3(0f, 0.02f, 200f), 40f, 16f, 18f);

        Ramp("Ramp", new Vector3(-6f, 0f, 40f), 12f, 6f, 10f);
        Ramp("Kicker", new Vector3(6f, 0f, 80f), 6f, 5f, 16f);

        Slab("WallWest", new Vector3(-73f, 1.5f, 26f), new Vector3(1f, 3f, 452f), new Color(0.6f, 0.6f, 0.62f), "Concrete");
        Slab("WallEast", new Vector3(73f, 1.5f, 26f), new Vector3(1f, 3f, 452f), new Color(0.6f, 0.6f, 0.62f), "Concrete");
        Slab("WallSouth", new Vector3(0f, 1.5f, -201f), new Vector3(146f, 3f, 1f), new Color(0.6f, 0.6f, 0.62f), "Concrete");
        Slab("WallNorth", new Vector3(0f, 1.5f, 253f), new Vector3(146f, 3f, 1f), new Color(0.6f, 0.6f, 0.62f), "Concrete");
        Slab("Barrier", new Vector3(-20f, 1f, -60f), new Vector3(0.5f, 2f, 30f), new Color(0.85f, 0.3f, 0.2f), "Concrete");

        var crate = new Material(ShaderKind.Lit, "Crate") { Color = new Color(0.75f, 0.55f, 0.3f) };
        var crateMesh = Primitives.Box(1f);
        for (int i = 0; i < 12; i++)
        {
            var box = new SceneObject("Box");
            box.Transform.Position = new Vector3(-8f + (i % 4) * 1.2f, 0.5f + (i / 4) * 1.02f, 120f);
            box.AddComponent<MeshRenderer>().Mesh = crateMesh;
            box.GetComponent<MeshRenderer>()!.SharedMaterial = crate;
            box.AddComponent<BoxCollider>().Size = Vector3.One;
            box.AddComponent<Rigidbody>().Mass = 40f;
        }
    }

    static SceneObject Slab(string name, Vector3 centre, Vector3 size, Color colour, string material)
    {
        var o = new SceneObject(name);
        o.Layer = Layers.Ground;
        o.Transform.Position = centre;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box(size);
        r.SharedMaterial = new Material(ShaderKind.Lit, name) { Color = colour };
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.Material = PhysicsMaterial.Named(material);
        return o;
    }

    static void Ramp(string name, Vector3 foot, float length, float width, float degrees)
    {
        // a tilted slab whose low edge lies on the ground at foot
        float rad = degrees * Maths.Deg2Rad;
        var o = new SceneObject(name);
        o.Layer = Layers.Ground;
        o.Transform.Rotation = Maths.Euler(-degrees, 0f, 0f);
        o.Transform.Position = foot + new Vector3(0f, MathF.Sin(rad) * length / 2f - MathF.Cos(rad) * 0.25f, MathF.Cos(rad) * length / 2f);
        var size = new Vector3(width, 0.5f, length);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box(size);
        r.SharedMaterial = new Material(ShaderKind.Lit, name) { Color = new Color(0.5f, 0.5f, 0.55f) };
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.Material = PhysicsMaterial.Named("Asphalt");
    }

    /// <summary>A half circle of road banked towards its centre, as a triangle mesh.</summary>
    static void BankedCurve(Vector3 centre, float radius, float width, float bankDegrees)
    {
        const int segments = 48;
        var verts = new List<Vector3>();
        var tris = new List<int>();
        float rise = MathF.Tan(bankDegrees * Maths.Deg2Rad) * width;
        for (int i = 0; i <= segments; i++)
        {
            // from heading -90 (west end) round the north to +90 (east end)
            float a = MathF.PI * i / segments;
            var dir = new Vector3(-MathF.Cos(a), 0f, MathF.Sin(a));
            verts.Add(centre + dir * (radius - width / 2f));
            verts.Add(centre + dir * (radius + width / 2f) + new Vector3(0f, rise, 0f));
        }
        for (int i = 0; i < segments; i++)
        {
            int k = i * 2;
            // inner k, outer k+1; clockwise seen from above
            tris.AddRange(new[] { k, k + 1, k + 2, k + 1, k + 3, k + 2 });
        }
        var mesh = new Mesh("BankedCurve") { Vertices = verts.ToArray() };
        mesh.Triangles = tris.ToArray();
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        var o = new SceneObject("BankedCurve");
        o.Layer = Layers.Ground;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(ShaderKind.Lit, "Banking") { Color = Asphalt, DoubleSided = true };
        var c = o.AddComponent<MeshCollider>();
        c.SharedMesh = mesh;
        c.Material = PhysicsMaterial.Named("Asphalt");
    }
}
