using System.Numerics;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Arenas;

/// <summary>
/// A scrapyard on a hazy afternoon: packed dirt and a cracked concrete pad walled in by stacked
/// shipping containers, with stacks to hide behind and ambush from, two jump ramps, a pile of
/// crushed cars, rusty scrap heaps to climb, a crane, and loose oil drums and tyres that fly
/// about when a car goes through them.
/// </summary>
public static class Scrapyard
{
    public const string Name = "Scrapyard";
    /// <summary>Half the yard's side, to the containers' inner faces.</summary>
    public const float HalfSide = 40f;
    public const float SpawnRadius = 14f;

    public static void Build(ArenaBuilder b)
    {
        var looks = b.Looks;
        b.Bounds.radius = HalfSide * 1.42f;
        b.Bounds.resetHeight = -10f;
        b.Bounds.lookout = new Vector3(-9f, 2f, -20f);
        Afternoon(b);

        b.GroundSlab(looks.Dirt, "Dirt", Vector3.Zero, new Vector2(2f * HalfSide + 8f, 2f * HalfSide + 8f), 0f, 9f);
        b.GroundSlab(looks.Concrete, "Concrete", new Vector3(22f, 0f, -25f), new Vector2(34f, 28f), 0.012f, 12f, depth: 0.1f);
        b.Batch(looks.Dirt, castsShadows: false).Quad(new Vector3(-250f, -0.3f, -250f), new Vector3(-250f, -0.3f, 250f),
            new Vector3(250f, -0.3f, 250f), new Vector3(250f, -0.3f, -250f), 9f);

        ContainerWall(b);

        // cover in the yard: stacks one to three high, an L of two
        ArenaProps.ContainerStack(b, new Vector3(-21f, 0f, 14f), 0f, 2, 0);
        ArenaProps.ContainerStack(b, new Vector3(21f, 0f, -8f), 0f, 3, 1);
        ArenaProps.ContainerStack(b, new Vector3(10f, 0f, 26f), 90f, 1, 3);
        ArenaProps.ContainerStack(b, new Vector3(17.5f, 0f, 20f), 0f, 2, 2);
        ArenaProps.ContainerStack(b, new Vector3(-14f, 0f, -26f), 90f, 1, 4);

        b.Ramp(looks.Rust, "Steel", new Vector3(-28f, 0f, -8f), 0f, 9f, 5f, 2f);
        b.Ramp(looks.Rust, "Steel", new Vector3(29f, 0f, 9f), 180f, 9f, 5f, 2f);
        b.Shape(looks.Hazard, new Vector3(-28f, 1.0f, 1.02f), new Vector3(5f, 2f, 0.05f), 0f, 2f);
        b.Shape(looks.Hazard, new Vector3(29f, 1.0f, -0.02f), new Vector3(5f, 2f, 0.05f), 0f, 2f);

        CrushedCars(b, new Vector3(-2f, 0f, 31f));
        ScrapHeap(b, new Vector3(-31f, 0f, -31f), 12f, 3.2f);
        ScrapHeap(b, new Vector3(31f, 0f, 32f), 11f, 2.8f);
        Crane(b, new Vector3(-31f, 0f, 31f));
        Cabin(b, new Vector3(31f, 0f, -33f));
        ArenaProps.Floodlight(b, new Vector3(-38f, 0f, 0f), Vector3.Zero, 13f, Color.White, 0f, 0f, looks.Lamp);
        ArenaProps.Floodlight(b, new Vector3(38f, 0f, 20f), Vector3.Zero, 13f, Color.White, 0f, 0f, looks.Lamp);

        // the loose junk: a knot of drums in the middle, more by the stacks, stacks of tyres
        Drums(b, Vector3.Zero, 7, 0);
        Drums(b, new Vector3(-12f, 0f, 25f), 6, 1);
        Drums(b, new Vector3(12f, 0f, -22f), 6, 2);
        foreach (var at in new[] { new Vector3(6f, 0f, 21f), new Vector3(-25f, 0f, -19f), new Vector3(27f, 0f, 16f), new Vector3(-4f, 0f, -22f), new Vector3(-22f, 0f, 4f) })
            for (int i = 0; i < 3; i++)
                ArenaProps.LooseTyre(b, at + new Vector3(0.02f * i, i * (ArenaProps.TyreWidth + 0.01f), 0f), i * 37f);

        b.SpawnRing(SpawnRadius, 16, 11.25f);
        foreach (var p in new[]
        {
            new Vector3(-6f, 0f, 6f), new Vector3(6f, 0f, -6f), new Vector3(0f, 0f, 20f), new Vector3(0f, 0f, -20f),
            new Vector3(-30f, 0f, 4f), new Vector3(-30f, 0f, 22f), new Vector3(-8f, 0f, 36f), new Vector3(25f, 0f, 28f),
            new Vector3(33f, 0f, 0f), new Vector3(33f, 0f, -20f), new Vector3(8f, 0f, -34f), new Vector3(-24f, 0f, -35f),
            new Vector3(-34f, 0f, -14f), new Vector3(-20f, 0f, 0f), new Vector3(10f, 0f, 12f), new Vector3(20f, 0f, 2f),
        })
            b.Waypoint(p);
    }

    static void Afternoon(ArenaBuilder b)
    {
        var l = b.Lighting;
        l.SkyTop = new Color(0.38f, 0.52f, 0.72f);
        l.SkyHorizon = new Color(0.88f, 0.8f, 0.66f);
        l.Ground = new Color(0.36f, 0.3f, 0.24f);
        l.Ambient = new Color(0.52f, 0.5f, 0.5f);
        l.Fog = true;
        l.FogColor = new Color(0.82f, 0.75f, 0.63f);
        l.FogStart = 40f;
        l.FogEnd = 260f;
        l.ShadowDistance = 42f;
        b.Sun(38f, 125f, 1.15f, new Color(1f, 0.9f, 0.74f), 0.75f);
    }

    /// <summary>Containers end to end round the yard, two or three high, a collider per column.</summary>
    static void ContainerWall(ArenaBuilder b)
    {
        float length = ArenaProps.ContainerSize.Z, depth = ArenaProps.ContainerSize.X;
        int perSide = (int)MathF.Ceiling((2f * HalfSide + depth) / length);
        float span = perSide * length, offset = HalfSide + depth * 0.5f;
        for (int side = 0; side < 4; side++)
        {
            float heading = side * 90f;
            var turn = Maths.Euler(0f, heading, 0f);
            for (int i = 0; i < perSide; i++)
            {
                // along the side (local x), one container depth beyond the inner face (local z)
                float x = -span * 0.5f + (i + 0.5f) * length;
                var foot = Vector3.Transform(new Vector3(x, 0f, offset), turn);
                int high = (i * 7 + side * 3) % 5 == 0 ? 3 : 2;
                ArenaProps.ContainerStack(b, foot, heading + 90f, high, i * 3 + side, doors: false);
            }
        }
    }

    /// <summary>Flattened car bodies piled three high, slewed every which way; solid as one block.</summary>
    static void CrushedCars(ArenaBuilder b, Vector3 at)
    {
        var looks = b.Looks;
        int k = 0;
        for (int layer = 0; layer < 3; layer++)
            for (int i = 0; i < 3 - layer; i++)
            {
                var paint = looks.Containers[(k * 2 + 1) % looks.Containers.Length];
                var centre = at + new Vector3((i - (2 - layer) * 0.5f) * 2.1f, 0.36f + layer * 0.7f, (k % 2) * 0.4f);
                b.Shape(k % 3 == 0 ? looks.Rust : paint, centre, new Vector3(1.8f, 0.7f, 4.2f), 8f + k * 23f % 30f - 15f, 2f);
                k++;
            }
        b.SolidBox("Steel", at + new Vector3(0f, 1.05f, 0.2f), new Vector3(6.6f, 2.1f, 5f));
    }

    /// <summary>A low heap of rusty scrap with sloping sides a car can climb.</summary>
    static void ScrapHeap(ArenaBuilder b, Vector3 at, float foot, float height)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        float h = foot * 0.5f, t = foot * 0.18f;
        c[0] = at + new Vector3(-h, -0.05f, -h); c[1] = at + new Vector3(-h, -0.05f, h); c[2] = at + new Vector3(h, -0.05f, h); c[3] = at + new Vector3(h, -0.05f, -h);
        c[4] = at + new Vector3(-t, height, -t * 0.6f); c[5] = at + new Vector3(-t * 0.7f, height * 0.9f, t); c[6] = at + new Vector3(t, height, t * 0.8f); c[7] = at + new Vector3(t * 0.8f, height * 0.95f, -t);
        b.Batch(b.Looks.Rust).Block(c, 3f, bottom: false);
        var o = b.Add(new SceneObject("Scrap heap") { Layer = Layers.Ground });
        var collider = o.AddComponent<MeshCollider>();
        collider.SharedMesh = new Mesh("Scrap heap hull") { Vertices = c.ToArray() };
        collider.Convex = true;
        collider.Material = PhysicsMaterial.Named("Steel");
        // bits sticking out of it
        for (int i = 0; i < 6; i++)
        {
            float a = i * 61f * Maths.Deg2Rad;
            var p = at + new Vector3(MathF.Sin(a) * h * 0.45f, height * 0.45f, MathF.Cos(a) * h * 0.45f);
            b.Shape(i % 2 == 0 ? b.Looks.Rust : b.Looks.DarkSteel, p, new Vector3(0.5f, 0.4f, 2.4f), i * 47f, 1f);
        }
    }

    /// <summary>A scrap crane: tracked body, a long boom raised over the yard, the magnet hanging from it.</summary>
    static void Crane(ArenaBuilder b, Vector3 at)
    {
        var looks = b.Looks;
        b.Solid(looks.YellowPaint, "Steel", at + new Vector3(0f, 1.6f, 0f), new Vector3(3.6f, 2.2f, 4.4f), 45f);
        b.Shape(looks.DarkSteel, at + new Vector3(0f, 0.45f, 0f), new Vector3(4.2f, 0.9f, 5f), 45f, 1f);
        b.Shape(looks.DarkSteel, at + new Vector3(0.8f, 3.2f, 0.8f), new Vector3(1.6f, 1.2f, 1.6f), 45f, 1f);
        // the boom: a lattice reduced to a long box, angled up towards the middle
        var dir = Vector3.Normalize(new Vector3(1f, 0f, -1f));
        var rootPoint = at + new Vector3(0f, 2.6f, 0f);
        var tip = at + dir * 13f + new Vector3(0f, 11f, 0f);
        var mid = (rootPoint + tip) * 0.5f;
        float len = Vector3.Distance(rootPoint, tip);
        var boom = b.Add(new SceneObject("Crane boom"));
        boom.Transform.Position = mid;
        boom.Transform.LookAt(tip);
        var r = boom.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box(new Vector3(0.7f, 0.7f, len));
        r.SharedMaterial = looks.YellowPaint;
        b.Batch(looks.DarkSteel).Cylinder(tip - new Vector3(0f, 5.5f, 0f), 0.03f, 5.5f, 4, 1f, lid: false);
        b.Batch(looks.DarkSteel).Cylinder(tip - new Vector3(0f, 6.1f, 0f), 0.9f, 0.6f, 14, 1f);
    }

    /// <summary>The yard office: a portable cabin with windows and a door.</summary>
    static void Cabin(ArenaBuilder b, Vector3 at)
    {
        var looks = b.Looks;
        b.Solid(looks.Containers[4], "Steel", at + new Vector3(0f, 1.45f, 0f), new Vector3(6.5f, 2.9f, 2.6f), 0f, 2.4f);
        b.Shape(looks.DarkSteel, at + new Vector3(-1.6f, 1.7f, 1.31f), new Vector3(1.6f, 0.9f, 0.04f), 0f, 1f, castsShadows: false);
        b.Shape(looks.DarkSteel, at + new Vector3(1.6f, 1.7f, 1.31f), new Vector3(1.6f, 0.9f, 0.04f), 0f, 1f, castsShadows: false);
        b.Shape(looks.Rust, at + new Vector3(0f, 1.05f, 1.31f), new Vector3(0.9f, 2.0f, 0.04f), 0f, 1f, castsShadows: false);
    }

    /// <summary>A knot of oil drums standing together round a point.</summary>
    static void Drums(ArenaBuilder b, Vector3 at, int count, int firstPaint)
    {
        for (int i = 0; i < count; i++)
        {
            var offset = i == 0 ? Vector3.Zero : new Vector3(MathF.Sin(i * 1.05f), 0f, MathF.Cos(i * 1.05f)) * (2.05f * ArenaProps.DrumRadius + 0.04f);
            ArenaProps.LooseDrum(b, at + offset + new Vector3(0f, 0.01f, 0f), firstPaint + i);
        }
    }
}
