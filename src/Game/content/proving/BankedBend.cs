using System.Numerics;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Proving;

/// <summary>
/// The proving ground's banked bend: a half circle of road tilted towards its centre, easing in
/// and out of its banking on a straight at each end, with a red and white kerb along its top,
/// a concrete wall above the top edge and a catch fence on the wall whose top leans back over the
/// road. Everything under the road is solid down to the ground, so nothing gets beneath it; the
/// wall, fence and lean-over are thick blocks, so a car meeting them at speed is kept in.
/// </summary>
public sealed class BankedBend
{
    public Vector3 Centre = new(0f, 0f, 200f);
    public float Radius = 40f, Width = 16f, BankDegrees = 18f;
    /// <summary>Length of the straight on which each end eases into the banking.</summary>
    public float RunIn = 32f;
    public float WallHeight = 2.2f, WallThickness = 1.6f;
    public float FenceHeight = 5f, LeanOver = 2f;
    const int ArcSegments = 64, RunInSegments = 10;
    const float Footing = -0.4f, KerbWidth = 0.9f;

    /// <summary>One cross-section of the bend.</summary>
    readonly record struct Station(Vector3 Centre, Vector3 Outward, float Rise, float Along);

    /// <summary>Height of the road's top edge where it is fully banked.</summary>
    public float FullRise => MathF.Tan(BankDegrees * Maths.Deg2Rad) * Width;

    public SceneObject Build(GroundLooks look)
    {
        var stations = Stations();
        var root = new SceneObject("BankedBend") { Layer = Layers.Ground };
        var road = new MeshSketch();
        var kerb = new MeshSketch();
        var face = new MeshSketch();
        var wall = new MeshSketch();
        var fence = new MeshSketch();
        var posts = new MeshSketch();
        var solids = new SceneObject("BankedBend Solid", root.Transform) { Layer = Layers.Ground };
        float inner = -0.5f * Width, kerbFrom = 0.5f * Width - KerbWidth, outer = 0.5f * Width;
        Vector3 up = Vector3.UnitY * WallHeight, h = Vector3.UnitY * FenceHeight, thick = Vector3.UnitY * 0.35f;
        for (int i = 0; i + 1 < stations.Count; i++)
        {
            var s0 = stations[i];
            var s1 = stations[i + 1];
            float u0 = s0.Along;
            // the road from the inner edge to the kerb, the kerb up to the wall
            road.Quad(Edge(s0, inner), Edge(s0, kerbFrom), Edge(s1, kerbFrom), Edge(s1, inner),
                Uv(u0, 0f, 8f), Uv(u0, Width - KerbWidth, 8f), Uv(s1.Along, Width - KerbWidth, 8f), Uv(s1.Along, 0f, 8f));
            kerb.Quad(Edge(s0, kerbFrom), Edge(s0, outer), Edge(s1, outer), Edge(s1, kerbFrom),
                new Vector2(u0 / 4f, 0f), new Vector2(u0 / 4f, 1f), new Vector2(s1.Along / 4f, 1f), new Vector2(s1.Along / 4f, 0f));

            // the wall: chevrons on the face the drivers see, concrete on top and behind
            Vector3 f0 = Edge(s0, outer), f1 = Edge(s1, outer);
            Vector3 back0 = s0.Outward * WallThickness, back1 = s1.Outward * WallThickness;
            face.Quad(f0, f0 + up, f1 + up, f1, WallHeight, u0, 0f);
            wall.Quad(f0 + up, f0 + up + back0, f1 + up + back1, f1 + up, 4f, u0, 0f);
            Vector3 g0 = new(f0.X, Footing, f0.Z), g1 = new(f1.X, Footing, f1.Z);
            wall.Quad(g1 + back1, f1 + up + back1, f0 + up + back0, g0 + back0, 4f, -s1.Along, Footing);
            // the wall's two ends are closed (both windings: one faces out whichever end it is)
            if (i == 0 || i + 2 == stations.Count)
            {
                var (g, f, back) = i == 0 ? (g0, f0, back0) : (g1, f1, back1);
                wall.Quad(g, f + up, f + up + back, g + back, 4f);
                wall.Quad(g + back, f + up + back, f + up, g, 4f);
            }

            // the catch fence: wire from the wall's top up and then leaning back over the road
            Vector3 t0 = f0 + up + back0 * 0.5f, t1 = f1 + up + back1 * 0.5f;
            Vector3 lean0 = Lean(s0), lean1 = Lean(s1);
            fence.Quad(t1, t1 + h, t0 + h, t0, 2.5f, u0, 0f);
            fence.Quad(t1 + h, t1 + h + lean1, t0 + h + lean0, t0 + h, 2.5f, u0, 0f);
            if (i % 2 == 0) Post(posts, t0, s0.Outward, h, lean0);

            // the solid parts, each a convex block between the two cross-sections
            Solid(solids, "Bank", PhysicsMaterial.Named("Asphalt"),
                Edge(s0, inner, Footing), Edge(s0, outer, Footing), Edge(s0, outer), Edge(s0, inner),
                Edge(s1, inner, Footing), Edge(s1, outer, Footing), Edge(s1, outer), Edge(s1, inner));
            Solid(solids, "Wall", PhysicsMaterial.Named("Concrete"),
                g0, g0 + back0, f0 + up + back0, f0 + up, g1, g1 + back1, f1 + up + back1, f1 + up);
            Vector3 n0 = s0.Outward * 0.25f, n1 = s1.Outward * 0.25f;
            Solid(solids, "Fence", PhysicsMaterial.Named("Concrete"),
                t0 - n0, t0 + n0, t0 + n0 + h, t0 - n0 + h, t1 - n1, t1 + n1, t1 + n1 + h, t1 - n1 + h);
            Solid(solids, "LeanOver", PhysicsMaterial.Named("Concrete"),
                t0 + h - thick, t0 + h + thick, t0 + h + lean0 + thick, t0 + h + lean0 - thick,
                t1 + h - thick, t1 + h + thick, t1 + h + lean1 + thick, t1 + h + lean1 - thick);
        }
        var last = stations[^1];
        Post(posts, Edge(last, outer) + up + last.Outward * WallThickness * 0.5f, last.Outward, h, Lean(last));

        Part(root, "Road", road, look.Asphalt, castsShadow: false);
        Part(root, "Kerb", kerb, look.Kerb, castsShadow: false);
        Part(root, "Wall face", face, look.Chevrons);
        Part(root, "Wall", wall, look.Concrete);
        Part(root, "Fence posts", posts, look.Metal);
        Part(root, "Catch fence", fence, look.Wire);
        return root;
    }

    /// <summary>The cross-sections: in along the west straight, round the half circle by the north, out along the east straight.</summary>
    List<Station> Stations()
    {
        var list = new List<Station>();
        float full = FullRise, along = 0f;
        Vector3 previous = default;
        void Add(Vector3 centre, Vector3 outward, float banking)
        {
            if (list.Count > 0) along += Vector3.Distance(previous, centre);
            previous = centre;
            float eased = banking * banking * (3f - 2f * banking);
            list.Add(new Station(centre, outward, full * eased, along));
        }
        var west = Centre + new Vector3(-Radius, 0f, 0f);
        var east = Centre + new Vector3(Radius, 0f, 0f);
        for (int i = 0; i < RunInSegments; i++)
        {
            float t = i / (float)RunInSegments;
            Add(west + new Vector3(0f, 0f, -RunIn * (1f - t)), -Vector3.UnitX, t);
        }
        for (int i = 0; i <= ArcSegments; i++)
        {
            float a = MathF.PI * i / ArcSegments;
            var outward = new Vector3(-MathF.Cos(a), 0f, MathF.Sin(a));
            Add(Centre + outward * Radius, outward, 1f);
        }
        for (int i = 1; i <= RunInSegments; i++)
        {
            float t = i / (float)RunInSegments;
            Add(east + new Vector3(0f, 0f, -RunIn * t), Vector3.UnitX, 1f - t);
        }
        return list;
    }

    /// <summary>The catch fence's lean back over the road from its top, at a cross-section.</summary>
    Vector3 Lean(Station s) => Vector3.UnitY * LeanOver * 0.5f - s.Outward * LeanOver;

    /// <summary>A point across the road (negative towards the inside), on the road or at a given height.</summary>
    Vector3 Edge(Station s, float across, float? height = null)
    {
        var p = s.Centre + s.Outward * across;
        p.Y = Centre.Y + (height ?? s.Rise * (across / Width + 0.5f));
        return p;
    }

    static Vector2 Uv(float along, float across, float tile) => new(across / tile, along / tile);

    static void Post(MeshSketch posts, Vector3 foot, Vector3 outward, Vector3 height, Vector3 lean)
    {
        var side = Vector3.Cross(Vector3.UnitY, outward) * 0.07f;
        var o = outward * 0.07f;
        Span<Vector3> c = stackalloc Vector3[8];
        Vector3 top = foot + height;
        c[0] = foot - o - side; c[1] = foot + o - side; c[2] = foot + o + side; c[3] = foot - o + side;
        for (int k = 0; k < 4; k++) c[k + 4] = c[k] + height;
        posts.Block(c, 1f);
        // the arm leaning back over the road
        c[0] = top - o - side; c[1] = top + o - side; c[2] = top + o + side; c[3] = top - o + side;
        for (int k = 0; k < 4; k++) c[k + 4] = c[k] + lean;
        posts.Block(c, 1f);
    }

    static void Solid(SceneObject parent, string name, PhysicsMaterial material, params Vector3[] corners)
    {
        var o = new SceneObject(name, parent.Transform) { Layer = Layers.Ground };
        var mesh = new Mesh(name) { Vertices = corners };
        var c = o.AddComponent<MeshCollider>();
        c.SharedMesh = mesh;
        c.Convex = true;
        c.Material = material;
    }

    static void Part(SceneObject root, string name, MeshSketch sketch, Material material, bool castsShadow = true)
    {
        var o = new SceneObject(name, root.Transform) { Layer = Layers.Ground };
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = sketch.Build(name);
        r.SharedMaterial = material;
        r.CastShadows = castsShadow;
    }
}
