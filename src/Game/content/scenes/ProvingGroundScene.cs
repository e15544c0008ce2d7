using static Ruckmoor.Game.Content.Scenes.SceneParts;
using System.Numerics;
using Ruckmoor.Game.Content.Cars;
using Ruckmoor.Game.Content.Proving;
using Ruckmoor.Game.Damage;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Scenes;

/// <summary>
/// The test ground for driving: a long asphalt strip with grass, dirt and sand fields beside it,
/// a banked bend, ramps, fenced walls, tyre stacks, floodlights and loose crates, with the
/// player's car at the start line of the strip.
/// </summary>
public static class ProvingGroundScene
{
    public const string Name = "ProvingGround";

    /// <summary>Where the first car starts, facing +Z down the strip.</summary>
    public static readonly Vector3 StartPoint = new(0f, 0.6f, -150f);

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

        // the player drives: chase camera first, C or Y cycles cockpit and wheel views; R puts
        // the car back at the start
        // walls and crates cost the car health (a wall at 90 km/h about 3 points, its parts 30)
        var crashes = CarDamageKit.AddCollisionManager(new SceneObject("CollisionManager"));
        crashes.damageMultipliers = new[] { crashes.damageMultipliers[0], new DamageMultiplier(Layers.Ground, 0.5f), new DamageMultiplier(Layers.Default, 0.6f) };
        var drive = TestDrive.Build(StartPoint, 0f, new Color(0.8f, 0.12f, 0.1f));
        var back = drive.Car.SceneObject.AddComponent<BackToStart>();
        back.start = StartPoint;
        BackToStart.ShowHelp();
    }

    /// <summary>Inner faces of the perimeter walls: west and east x, south and north z.</summary>
    public const float WallX = 72f, WallSouth = -200f, WallNorth = 252f;
    public const float WallHeight = 3.2f, FenceHeight = 3f;

    /// <summary>
    /// The ground, fields, banked bend, ramps, walls with their catch fence, props and loose boxes
    /// (also used by tests and benches). Every surface overlaps or meets the next above one wide
    /// field that runs on beyond the walls, so no gap opens onto the sky.
    /// </summary>
    public static void BuildGround()
    {
        var look = new GroundLooks();
        // the field under and around everything, a little below the surfaces on it
        Slab("Field", new Vector3(0f, -0.53f, 26f), new Vector3(1200f, 1f, 1300f), look.Grass, "Grass", 12f);

        // asphalt strip 24 m wide, grass left, dirt and sand right, all running under the walls
        float south = WallSouth - 2f, length = 200f - south;
        Slab("Asphalt", new Vector3(0f, -0.5f, south + length / 2f), new Vector3(24f, 1f, length), look.Asphalt, "Asphalt", 8f);
        Slab("Grass", new Vector3(-(12f + WallX + 2f) / 2f, -0.5f, south + length / 2f), new Vector3(WallX + 2f - 12f, 1f, length), look.Grass, "Grass", 12f);
        Slab("Dirt", new Vector3((12f + WallX + 2f) / 2f, -0.5f, (south + 0f) / 2f), new Vector3(WallX + 2f - 12f, 1f, -south), look.Dirt, "Dirt", 10f);
        Slab("Sand", new Vector3((12f + WallX + 2f) / 2f, -0.5f, 100f), new Vector3(WallX + 2f - 12f, 1f, 200f), look.Sand, "Sand", 10f);
        // the apron at the north end and the banked bend on it
        float apron = WallNorth + 2f - 200f;
        Slab("Apron", new Vector3(0f, -0.5f, 200f + apron / 2f), new Vector3(2f * (WallX + 2f), 1f, apron), look.Asphalt, "Asphalt", 8f);
        new BankedBend { Centre = new Vector3(0f, 0.02f, 200f) }.Build(look);
        LaneMarks(look);

        Ramp("Ramp", new Vector3(-6f, 0f, 40f), 12f, 6f, 10f, look);
        Ramp("Kicker", new Vector3(6f, 0f, 80f), 6f, 5f, 16f, look);

        PerimeterWall("WallWest", new Vector3(-WallX, 0f, WallSouth), new Vector3(-WallX, 0f, WallNorth), look);
        PerimeterWall("WallNorth", new Vector3(-WallX, 0f, WallNorth), new Vector3(WallX, 0f, WallNorth), look);
        PerimeterWall("WallEast", new Vector3(WallX, 0f, WallNorth), new Vector3(WallX, 0f, WallSouth), look);
        PerimeterWall("WallSouth", new Vector3(WallX, 0f, WallSouth), new Vector3(-WallX, 0f, WallSouth), look);

        // a crash barrier on the grass with tyre stacks at its ends
        Slab("Barrier", new Vector3(-20f, 0.5f, -60f), new Vector3(0.6f, 2f, 30f), look.Kerb, "Concrete", 2f, castsShadow: true);
        TyreStack(new Vector3(-20f, 0f, -76.2f), look);
        TyreStack(new Vector3(-20f, 0f, -43.8f), look);
        // tyre stacks guarding the ramps' high ends and floodlights along the side walls
        TyreStack(new Vector3(-9.8f, 0f, 52.6f), look);
        TyreStack(new Vector3(-2.2f, 0f, 52.6f), look);
        TyreStack(new Vector3(2.5f, 0f, 86.6f), look);
        for (float z = -150f; z <= 150f; z += 100f)
        {
            Floodlight(new Vector3(-WallX + 1.5f, 0f, z), 90f, look);
            Floodlight(new Vector3(WallX - 1.5f, 0f, z + 50f), -90f, look);
        }

        var crateMesh = Primitives.Box(1f);
        for (int i = 0; i < 12; i++)
        {
            var box = new SceneObject("Box");
            box.Transform.Position = new Vector3(-8f + (i % 4) * 1.2f, 0.5f + (i / 4) * 1.02f, 120f);
            box.AddComponent<MeshRenderer>().Mesh = crateMesh;
            box.GetComponent<MeshRenderer>()!.SharedMaterial = look.Crate;
            box.AddComponent<BoxCollider>().Size = Vector3.One;
            box.AddComponent<Rigidbody>().Mass = 40f;
        }
    }

    /// <summary>A solid block; the ground's slabs (the default) throw no shadow, as nothing lies under them.</summary>
    static SceneObject Slab(string name, Vector3 centre, Vector3 size, Material look, string material, float tile, bool castsShadow = false)
    {
        var o = new SceneObject(name);
        o.Layer = Layers.Ground;
        o.Transform.Position = centre;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshSketch.TiledBox(size, tile);
        r.SharedMaterial = look;
        r.CastShadows = castsShadow;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.Material = PhysicsMaterial.Named(material);
        return o;
    }

    /// <summary>Edge lines, a dashed centre line and a chequered start line painted on the strip.</summary>
    static void LaneMarks(GroundLooks look)
    {
        var sketch = new MeshSketch();
        Mark(sketch, -11.2f, WallSouth, -10.95f, 200f);
        Mark(sketch, 10.95f, WallSouth, 11.2f, 200f);
        for (float z = WallSouth + 4f; z < 196f; z += 12f) Mark(sketch, -0.1f, z, 0.1f, z + 6f);
        Part("Lane marks", sketch, look.Paint);

        var chequer = new MeshSketch();
        for (int i = 0; i < 22; i++)
            for (int j = 0; j < 2; j++)
                if ((i + j) % 2 == 0) Mark(chequer, -11f + i, StartPoint.Z + 4f + j, -10f + i, StartPoint.Z + 5f + j);
        Part("Start line", chequer, look.Paint);
    }

    /// <summary>A painted mark a centimetre proud of the road, from (x0, z0) to (x1, z1).</summary>
    static void Mark(MeshSketch sketch, float x0, float z0, float x1, float z1)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        MeshSketch.Corners(c, new Vector3(x0, -0.02f, z0), new Vector3(x1, 0.012f, z1));
        sketch.Block(c, 1f);
    }

    static void Part(string name, MeshSketch sketch, Material material)
    {
        var o = new SceneObject(name);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = sketch.Build(name);
        r.SharedMaterial = material;
        r.CastShadows = false; // paint on the road
    }

    /// <summary>
    /// A ramp rising along +Z from <paramref name="foot"/>: a solid wedge down to the ground with an
    /// upright back, so nothing can get under its high end.
    /// </summary>
    static void Ramp(string name, Vector3 foot, float length, float width, float degrees, GroundLooks look)
    {
        float rise = MathF.Tan(degrees * Maths.Deg2Rad) * length;
        Span<Vector3> c = stackalloc Vector3[8];
        MeshSketch.Corners(c, new Vector3(-width / 2f, -0.1f, 0f), new Vector3(width / 2f, 0.03f, length));
        // the top's far edge lifts to the ramp's height
        c[5].Y = rise; c[6].Y = rise;
        var sketch = new MeshSketch();
        sketch.Block(c, 2f);
        var mesh = sketch.Build(name);
        var o = new SceneObject(name);
        o.Layer = Layers.Ground;
        o.Transform.Position = foot;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = look.Concrete;
        var collider = o.AddComponent<MeshCollider>();
        collider.SharedMesh = new Mesh(name + " hull") { Vertices = c.ToArray() };
        collider.Convex = true;
        collider.Material = PhysicsMaterial.Named("Concrete");
    }

    /// <summary>
    /// A concrete wall from <paramref name="from"/> to <paramref name="to"/> (the place on its
    /// right-hand side going along it, inner face on the line) with a catch fence on top.
    /// </summary>
    static void PerimeterWall(string name, Vector3 from, Vector3 to, GroundLooks look)
    {
        const float thickness = 1.6f, footing = -0.4f;
        var along = Vector3.Normalize(to - from);
        var outward = Vector3.Cross(along, Vector3.UnitY); // left of the direction of travel
        float length = Vector3.Distance(from, to) + 2f * thickness;
        var o = new SceneObject(name) { Layer = Layers.Ground };
        var centre = (from + to) * 0.5f + outward * (thickness * 0.5f);
        o.Transform.Position = new Vector3(centre.X, 0f, centre.Z);
        o.Transform.Rotation = Maths.Euler(0f, MathF.Atan2(along.X, along.Z) * Maths.Rad2Deg, 0f);
        var wall = new SceneObject(name + " concrete", o.Transform) { Layer = Layers.Ground };
        wall.Transform.LocalPosition = new Vector3(0f, (WallHeight + footing) * 0.5f, 0f);
        var size = new Vector3(thickness, WallHeight - footing, length);
        var r = wall.AddComponent<MeshRenderer>();
        r.Mesh = MeshSketch.TiledBox(size, 4f);
        r.SharedMaterial = look.Concrete;
        // one collider for wall and fence: the fence is as hard as the wall
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(thickness, WallHeight + FenceHeight - footing, length);
        c.Center = new Vector3(0f, (WallHeight + FenceHeight + footing) * 0.5f, 0f);
        c.Material = PhysicsMaterial.Named("Concrete");

        var posts = new MeshSketch();
        Span<Vector3> k = stackalloc Vector3[8];
        int count = (int)(length / 5f);
        for (int i = 0; i <= count; i++)
        {
            float z = -length / 2f + i * length / count;
            MeshSketch.Corners(k, new Vector3(-0.06f, WallHeight, z - 0.06f), new Vector3(0.06f, WallHeight + FenceHeight, z + 0.06f));
            posts.Block(k, 1f);
        }
        MeshSketch.Corners(k, new Vector3(-0.04f, WallHeight + FenceHeight - 0.08f, -length / 2f), new Vector3(0.04f, WallHeight + FenceHeight, length / 2f));
        posts.Block(k, 1f);
        Child(o, "Fence posts", posts.Build("Fence posts"), look.Metal);
        var wire = new MeshSketch();
        wire.Quad(new Vector3(0f, WallHeight, -length / 2f), new Vector3(0f, WallHeight + FenceHeight, -length / 2f),
            new Vector3(0f, WallHeight + FenceHeight, length / 2f), new Vector3(0f, WallHeight, length / 2f), 2.5f);
        Child(o, "Catch fence", wire.Build("Catch fence"), look.Wire);
    }

    static SceneObject Child(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var o = new SceneObject(name, parent.Transform);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return o;
    }

    /// <summary>Five old tyres stacked and bolted down: solid, as a crash stop is.</summary>
    static void TyreStack(Vector3 at, GroundLooks look)
    {
        var o = new SceneObject("Tyre stack") { Layer = Layers.Ground };
        o.Transform.Position = at;
        var tyre = Primitives.Cylinder(0.62f, 0.3f, 20);
        for (int i = 0; i < 5; i++)
        {
            var t = new SceneObject("Tyre", o.Transform);
            t.Transform.LocalPosition = new Vector3(0f, 0.15f + i * 0.3f, 0f);
            var r = t.AddComponent<MeshRenderer>();
            r.Mesh = tyre;
            r.SharedMaterial = look.Rubber;
        }
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = 0.62f;
        c.Height = 1.5f;
        c.Center = new Vector3(0f, 0.75f, 0f);
    }

    /// <summary>A floodlight mast with its lamp head turned towards the track.</summary>
    static void Floodlight(Vector3 foot, float heading, GroundLooks look)
    {
        var o = new SceneObject("Floodlight");
        o.Transform.Position = foot;
        o.Transform.Rotation = Maths.Euler(0f, heading, 0f);
        Child(o, "Mast", Primitives.Cylinder(0.18f, 16f, 12), look.Metal).Transform.LocalPosition = new Vector3(0f, 8f, 0f);
        var head = Child(o, "Head", Primitives.Box(new Vector3(2.6f, 1.1f, 0.4f)), look.Metal);
        head.Transform.LocalPosition = new Vector3(0f, 16.2f, 0.3f);
        head.Transform.LocalRotation = Maths.Euler(25f, 0f, 0f);
        var glow = Child(o, "Lamps", Primitives.Box(new Vector3(2.3f, 0.8f, 0.05f)), look.Lamp);
        glow.Transform.SetParent(head.Transform, false);
        glow.Transform.LocalPosition = new Vector3(0f, 0f, 0.22f);
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = 0.18f;
        c.Height = 16f;
        c.Center = new Vector3(0f, 8f, 0f);
    }
}
