using System.Numerics;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Arenas;

/// <summary>
/// The things that tell what an arena is: shipping containers, tyre walls, floodlight masts,
/// grandstands with their crowd, bollards, and the loose drums and tyres that cars shove about
/// (each a light rigid body that sleeps once it comes to rest).
/// </summary>
public static class ArenaProps
{
    /// <summary>A standard container's length, height and width in metres.</summary>
    public static readonly Vector3 ContainerSize = new(2.44f, 2.6f, 12.2f);

    public const float DrumRadius = 0.3f, DrumHeight = 0.88f, DrumMass = 30f;
    public const float TyreRadius = 0.36f, TyreWidth = 0.24f, TyreMass = 12f;


    /// <summary>A container standing on the ground at a centre point, turned by a heading; <paramref name="solid"/> gives it a collider.</summary>
    public static void Container(ArenaBuilder b, Vector3 foot, float heading, int paint, bool solid = true, bool doors = true)
    {
        var looks = b.Looks;
        var material = looks.Containers[((paint % looks.Containers.Length) + looks.Containers.Length) % looks.Containers.Length];
        var centre = foot + new Vector3(0f, ContainerSize.Y * 0.5f, 0f);
        b.Shape(material, centre, ContainerSize, heading, 2.4f);
        // corner castings and the door bars at both ends, in dark steel
        var turn = Maths.Euler(0f, heading, 0f);
        for (int end = -1; end <= 1 && doors; end += 2)
        {
            var face = centre + Vector3.Transform(new Vector3(0f, 0f, end * (ContainerSize.Z * 0.5f + 0.02f)), turn);
            for (int bar = -1; bar <= 1; bar += 2)
                b.Shape(looks.DarkSteel, face + Vector3.Transform(new Vector3(bar * 0.45f, 0f, 0f), turn), new Vector3(0.07f, ContainerSize.Y - 0.3f, 0.06f), heading, 1f);
        }
        if (solid) b.SolidBox("Steel", centre, ContainerSize, heading);
    }

    /// <summary>Containers stacked <paramref name="high"/> tall, each one's paint following on from the last; one collider for the stack.</summary>
    public static void ContainerStack(ArenaBuilder b, Vector3 foot, float heading, int high, int firstPaint, bool doors = true)
    {
        for (int i = 0; i < high; i++)
            Container(b, foot + new Vector3(0f, i * ContainerSize.Y, 0f), heading + (i % 2 == 1 ? 1.5f : 0f), firstPaint + i * 2, solid: false, doors);
        b.SolidBox("Steel", foot + new Vector3(0f, high * ContainerSize.Y * 0.5f, 0f), new Vector3(ContainerSize.X, high * ContainerSize.Y, ContainerSize.Z), heading);
    }

    /// <summary>
    /// A stack of old tyres drawn into the tyre batch (the wall behind it does the stopping). They
    /// throw no shadow and are eight-sided: a software rasteriser pays for every small triangle,
    /// and a ring of hundreds of tyres cost more than the rest of an arena.
    /// </summary>
    public static void TyreStack(ArenaBuilder b, Vector3 foot, int count, float radius = 0.4f)
    {
        var mesh = b.Batch(b.Looks.Rubber, castsShadows: false);
        for (int i = 0; i < count; i++) mesh.Cylinder(foot + new Vector3(0f, i * 0.27f, 0f), radius, 0.26f, 8, 3f, lid: i == count - 1);
    }

    /// <summary>A floodlight mast with a lamp head turned towards a point, and its light when it has a reach (none: the head only glows).</summary>
    public static Light? Floodlight(ArenaBuilder b, Vector3 foot, Vector3 lookAt, float height, Color color, float intensity, float range, Material glass)
    {
        var looks = b.Looks;
        b.Batch(looks.Steel).Cylinder(foot, 0.22f, height, 8, 1f);
        var flat = new Vector3(lookAt.X - foot.X, 0f, lookAt.Z - foot.Z);
        float heading = MathF.Atan2(flat.X, flat.Z) * Maths.Rad2Deg;
        var forward = flat.LengthSquared() > 0f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var head = foot + new Vector3(0f, height, 0f) + forward * 0.3f;
        b.Shape(looks.DarkSteel, head, new Vector3(3.2f, 1.4f, 0.45f), heading, 1f);
        b.Shape(glass, head + forward * 0.25f, new Vector3(2.9f, 1.1f, 0.08f), heading, 1f, castsShadows: false);
        // the light hangs a little in front of the head so the mast's own top isn't lit hardest
        var at = head + forward * 2.5f - new Vector3(0f, 1.5f, 0f);
        return range > 0f ? b.Lamp(at, color, intensity, range) : null;
    }

    /// <summary>
    /// A grandstand of <paramref name="rows"/> stepped rows along a line (from → to, the crowd
    /// looking to the right of it), its roofless tiers filled with the crowd.
    /// </summary>
    public static void Grandstand(ArenaBuilder b, Vector3 from, Vector3 to, int rows, float rowDepth = 1.1f, float rowRise = 0.6f)
    {
        var looks = b.Looks;
        var along = Vector3.Normalize(to - from);
        var back = Vector3.Cross(along, Vector3.UnitY); // left of the line, away from the arena
        float length = Vector3.Distance(from, to);
        // outside the walls, their shadows would fall where nobody drives
        var crowd = b.Batch(looks.Crowd, castsShadows: false);
        var concrete = b.Batch(looks.WallConcrete, castsShadows: false);
        for (int r = 0; r < rows; r++)
        {
            var o = back * (r * rowDepth);
            float y0 = r * rowRise;
            Vector3 a = from + o + Vector3.UnitY * y0, d = to + o + Vector3.UnitY * y0;
            // the riser (people seen from the front) and the tread
            // the crowd texture holds 16 rows of 32 people, each about 0.55 m across
            float v0 = (r % 16) / 16f, v1 = v0 + 1f / 16f, u1 = length / 17.6f;
            crowd.Quad(a, a + Vector3.UnitY * rowRise, d + Vector3.UnitY * rowRise, d,
                new Vector2(0f, v0), new Vector2(0f, v1), new Vector2(u1, v1), new Vector2(u1, v0));
            Vector3 lip = Vector3.UnitY * rowRise;
            concrete.Quad(a + lip, a + lip + back * rowDepth, d + lip + back * rowDepth, d + lip, 3f);
        }
        // the back wall and both ends
        float top = rows * rowRise;
        Vector3 bf = from + back * (rows * rowDepth), bt = to + back * (rows * rowDepth);
        concrete.Quad(bt, bt + Vector3.UnitY * (top + 1.2f), bf + Vector3.UnitY * (top + 1.2f), bf, 3f);
        concrete.Quad(bf, bf + Vector3.UnitY * top, from + Vector3.UnitY * 0.01f, from, 3f);
        concrete.Quad(to, to + Vector3.UnitY * 0.01f, bt + Vector3.UnitY * top, bt, 3f);
    }

    /// <summary>A short steel post (a bollard or mooring post), solid.</summary>
    public static void Bollard(ArenaBuilder b, Vector3 foot, float radius = 0.25f, float height = 0.7f)
    {
        b.Batch(b.Looks.YellowPaint).Cylinder(foot, radius, height, 10, 1f);
        b.SolidBox("Steel", foot + new Vector3(0f, height * 0.5f, 0f), new Vector3(radius * 1.8f, height, radius * 1.8f));
    }

    /// <summary>A loose oil drum standing on the ground: a rigid body the cars can knock over and push.</summary>
    public static SceneObject LooseDrum(ArenaBuilder b, Vector3 foot, int paint)
    {
        var drums = b.Looks.Drums;
        return Loose(b, "Drum", b.Looks.DrumMesh, drums[((paint % drums.Length) + drums.Length) % drums.Length], foot, Quaternion.Identity, DrumMass);
    }

    /// <summary>A loose tyre lying flat at a height (stack them by giving heights one tyre apart).</summary>
    public static SceneObject LooseTyre(ArenaBuilder b, Vector3 foot, float heading) =>
        Loose(b, "Tyre", b.Looks.TyreMesh, b.Looks.Rubber, foot, Maths.Euler(0f, heading, 0f), TyreMass);

    static SceneObject Loose(ArenaBuilder b, string name, Mesh mesh, Material material, Vector3 foot, Quaternion rotation, float mass)
    {
        var o = new SceneObject(name) { Layer = Layers.Obstacle };
        o.Transform.Position = foot;
        o.Transform.Rotation = rotation;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        var c = o.AddComponent<MeshCollider>();
        c.SharedMesh = mesh;
        c.Convex = true;
        c.Material = PhysicsMaterial.Named("Steel");
        var body = o.AddComponent<Rigidbody>();
        body.Mass = mass;
        return b.Add(o);
    }

    /// <summary>An upright cylinder mesh standing on its own origin.</summary>
    public static Mesh Upright(string name, float radius, float height, int segments, float uTiles)
    {
        var m = new ArenaMesh();
        m.Cylinder(Vector3.Zero, radius, height, segments, uTiles);
        return m.Build(name);
    }
}
