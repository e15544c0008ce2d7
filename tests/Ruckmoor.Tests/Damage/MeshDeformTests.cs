/*
 * Dents small panels and kit cars with contacts and checks how far vertices move, where the dent
 * ends, that seams stay closed, that shared meshes stay as they were and that results repeat by
 * seed. Most tests build a mesh with Panel, hang it under a car root with Car, then pass a
 * one-contact array from Hit to Deform, with World turning panel points into world points. The
 * first dent replaces body.Mesh with a private copy, so the tests fetch the mesh again after
 * denting. The last two tests work on kit cars and their designs instead of the panel.
 */
using System.Numerics;
using Ruckmoor.Game.Content.Cars;
using Ruckmoor.Game.Garage;
using Ruckmoor.Game.Meshes;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Tests.Shell;
using Xunit;
using Catalogue = Ruckmoor.Game.Garage.Cars;

namespace Ruckmoor.Tests.Damage;

/// <summary>
/// Denting on a small flat-shaded panel (every quad with its own corners, so every inner point is
/// a seam of four vertices) under a turned and moved car, and on kit cars.
/// </summary>
public sealed class MeshDeformTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test, so no scene or store is carried
    /// from one test to the next.
    /// </summary>
    readonly TestEngine engine = new();
    readonly TempStore store = new();

    public void Dispose()
    {
        // The catalogue is reached through static members and would outlive this instance, so it
        // is reset before the engine goes.
        Catalogue.Use(null);
        engine.Dispose();
        store.Dispose();
    }

    /// <summary>Quads of <paramref name="cell"/> metres, <paramref name="cells"/> a side, in the x–z plane facing up, centred on the origin.</summary>
    static Mesh Panel(int cells = 12, float cell = 0.25f, bool withRider = false)
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        // With the defaults this is 12 × 0.25 / 2 = 1.5, so corners run from −1.5 to 1.5.
        // Quarter-metre steps are exact in floating point, which lets tests find a corner by plain
        // equality.
        float half = cells * cell * 0.5f;
        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                int s = v.Count;
                float x = i * cell - half, z = j * cell - half;
                v.Add(new(x, 0f, z)); v.Add(new(x, 0f, z + cell)); v.Add(new(x + cell, 0f, z + cell)); v.Add(new(x + cell, 0f, z));
                // The corners go round so that the cross product of a triangle's first two edges
                // points to +Y, which makes the recalculated normals face up.
                t.AddRange(new[] { s, s + 1, s + 2, s, s + 2, s + 3 });
            }
        if (withRider)
        {
            // a small plate 5 mm above the panel, its corners over panel corners
            int s = v.Count;
            // These four vertices are added last; the rider test marks the last four indices as
            // riding and depends on that order.
            v.Add(new(0f, 0.005f, 0f)); v.Add(new(0f, 0.005f, cell)); v.Add(new(cell, 0.005f, cell)); v.Add(new(cell, 0.005f, 0f));
            t.AddRange(new[] { s, s + 1, s + 2, s, s + 2, s + 3 });
        }
        var m = new Mesh("Panel") { Vertices = v.ToArray(), Triangles = t.ToArray() };
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    /// <summary>
    /// A place and turn away from the origin make a mix-up of local and world space show in the
    /// results.
    /// </summary>
    static readonly Vector3 CarAt = new(3f, 1f, -2f);
    static readonly Quaternion CarTurn = Maths.Euler(0f, 30f, 0f);

    /// <summary>A car object (turned and moved unless <paramref name="identity"/>) with the panel as its body, prepared and posed.</summary>
    static (MeshDeform Deform, MeshRenderer Body) Car(Mesh mesh, bool identity = false, int seed = 7, bool pose = true, bool[]? riders = null)
    {
        var root = new SceneObject("Car");
        if (!identity) root.Transform.SetPositionAndRotation(CarAt, CarTurn);
        var body = new SceneObject("Body", root.Transform).AddComponent<MeshRenderer>();
        body.Mesh = mesh;
        var deform = root.AddComponent<MeshDeform>();
        deform.jitterSeed = seed;
        // Without rider flags the component prepares the mesh itself; with them the grouping is
        // made here, one flag per vertex, and handed over ready.
        if (riders == null)
        {
            deform.meshFilters.Add(body);
            deform.EditorSetup();
        }
        else deform.AddPrepared(body, PreparedMesh.Of(mesh, riders));
        // Contacts are judged against the recorded pose. Passing pose: false leaves it unset, so
        // the first Deform has to record it.
        if (pose) deform.RecordPhysicsStep();
        return (deform, body);
    }

    /// <summary>
    /// Uses the present pose, which equals the recorded one as long as the test doesn't move the
    /// car in between.
    /// </summary>
    static Vector3 World(MeshRenderer r, Vector3 local) => Vector3.Transform(local, r.Transform.LocalToWorld);

    /// <summary>
    /// Point and normal are in world space, and vertices move along the normal. The speed goes to
    /// Deform separately, already squared.
    /// </summary>
    static ContactPoint[] Hit(Vector3 point, Vector3 normal) => new[] { new ContactPoint { point = point, normal = normal } };

    /// <summary>
    /// For 20 m/s: 400 × 0.00001 = 0.004, over 0.1 gives 0.04. At 50 m/s the product is 0.025, just
    /// at the cap; at 100 m/s it would be 0.1 and is cut, so both rows expect 0.25.
    /// </summary>
    [Theory]
    // speed (m/s) → how far the group under the contact moves: speed² × 0.00001 / 0.1, capped at 0.025 / 0.1
    [InlineData(5f, 0.0025f)]
    [InlineData(10f, 0.01f)]
    [InlineData(20f, 0.04f)]
    [InlineData(50f, 0.25f)]
    [InlineData(100f, 0.25f)]
    public void A_contact_moves_the_group_under_it_by_the_square_of_the_speed_and_leaves_far_vertices_alone(float speed, float expected)
    {
        var shared = Panel();
        // Cloned, because a dent written into the shared array would otherwise change both sides
        // of the last comparison.
        var before = (Vector3[])shared.Vertices.Clone();
        var (deform, body) = Car(shared);
        var under = new Vector3(0.5f, 0f, 0.25f);
        // A turn about Y leaves straight down as it is, so the push appears as negative local Y.
        var down = Vector3.Transform(-Vector3.UnitY, CarTurn);
        deform.Deform(Hit(World(body, under), down), speed * speed);

        var after = body.Mesh!.Vertices;
        for (int k = 0; k < after.Length; k++)
        {
            float d2 = Vector3.DistanceSquared(before[k], under);
            var moved = after[k] - before[k];
            // Picks the four coinciding corners at the contact. They may miss the expected depth
            // by the jitter, and may slide sideways by no more than that.
            if (d2 < 1e-6f)
            {
                Assert.InRange(-moved.Y, expected - MeshDeform.Jitter - 1e-4f, expected + MeshDeform.Jitter + 1e-4f);
                Assert.InRange(new Vector2(moved.X, moved.Z).Length(), 0f, MeshDeform.Jitter + 1e-4f);
            }
            else if (d2 > MeshDeform.ReachSquared + 0.01f) Assert.Equal(before[k], after[k]);
        }
        Assert.True(deform.movedMesh);
        Assert.Equal(before, shared.Vertices); // the shared mesh stays undented
    }

    [Fact]
    public void The_reach_is_the_square_root_of_two_and_the_light_follows_the_dent()
    {
        // With no turn or move, rounding in the transforms can't push the vertex at exactly d² = 2
        // over the edge of the reach.
        var (deform, body) = Car(Panel(cells: 16, cell: 0.25f), identity: true);
        var flat = (Vector3[])body.Mesh!.Normals.Clone();
        var before = (Vector3[])body.Mesh.Vertices.Clone();
        deform.Deform(Hit(Vector3.Zero, -Vector3.UnitY), 400f);
        var after = body.Mesh.Vertices;
        int at = Array.FindIndex(before, p => p == new Vector3(1f, 0f, 1f));          // d² = 2: moves
        int beyond = Array.FindIndex(before, p => p == new Vector3(1.25f, 0f, 1f));   // d² = 2.5625: doesn't
        Assert.NotEqual(before[at], after[at]);
        Assert.Equal(before[beyond], after[beyond]);

        float tilt = 0f;
        for (int k = 0; k < after.Length; k++)
        {
            float d2 = before[k].LengthSquared();
            // A moved vertex at 1.41 can tilt faces whose far corners lie one cell diagonal (0.35)
            // further out, about 1.77. Normals beyond 2 metres must therefore be untouched.
            if (d2 > 4f) Assert.Equal(flat[k], body.Mesh.Normals[k]);
            else tilt = MathF.Max(tilt, MathF.Acos(Math.Clamp(Vector3.Dot(flat[k], body.Mesh.Normals[k]), -1f, 1f)));
        }
        Assert.True(tilt > 3f * Maths.Deg2Rad, $"the dent's normals tilt by at most {tilt * Maths.Rad2Deg}°");
    }

    [Fact]
    public void Seams_stay_closed_after_any_dents()
    {
        var (deform, body) = Car(Panel());
        var random = new Random(3);
        for (int i = 0; i < 30; i++)
        {
            // Contacts lie over the whole panel and up to 0.2 m above or below it, so dents
            // overlap and some reach past its rim.
            var local = new Vector3(random.NextSingle() * 3f - 1.5f, random.NextSingle() * 0.4f - 0.2f, random.NextSingle() * 3f - 1.5f);
            var normal = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, -1f, random.NextSingle() - 0.5f));
            deform.Deform(Hit(World(body, local), normal), 200f + 2000f * random.NextSingle());
        }
        var v = body.Mesh!.Vertices;
        // The mesh on show and the deformer's own vertex list must agree, or the next dent would
        // start from stale positions.
        Assert.Equal(v, deform.meshes[0].verts);
        // Vertices of one group must be exactly equal, not just close: any difference opens a
        // visible crack between the quads.
        foreach (var g in deform.meshes[0].groupedVerts)
            foreach (int k in g.vertIndices)
                Assert.Equal(v[g.vertIndices[0]], v[k]);
    }

    [Fact]
    public void A_call_out_of_reach_changes_nothing_and_raises_nothing()
    {
        var shared = Panel();
        var (deform, body) = Car(shared);
        int raised = 0;
        deform.onDeformation += () => raised++;
        // Three metres above the panel is well past the reach of √2, about 1.41 m.
        deform.Deform(Hit(World(body, new Vector3(0f, 3f, 0f)), -Vector3.UnitY), 900f);
        Assert.False(deform.movedMesh);
        Assert.Equal(0, raised);
        Assert.Same(shared, body.Mesh); // no copy made
        // A contact within reach shows that the handler was attached, so the zero counted before
        // means something.
        deform.Deform(Hit(World(body, Vector3.Zero), -Vector3.UnitY), 900f);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void Dents_repeat_by_seed_and_the_garage_damage_by_seed_and_strength()
    {
        // Each call builds a fresh car, so two results can differ only through the seed and the
        // number of dents.
        Vector3[] Dented(int seed, int dents = 4)
        {
            var (deform, body) = Car(Panel(), seed: seed);
            for (int i = 0; i < dents; i++) deform.Deform(Hit(World(body, new Vector3(0.3f * i - 0.5f, 0f, 0.2f)), -Vector3.UnitY), 300f);
            return body.Mesh!.Vertices;
        }
        RandomSource.Seed(11);
        var a = Dented(5);
        float next = RandomSource.Value;
        Assert.Equal(a, Dented(5));
        Assert.NotEqual(a, Dented(6));
        // Seeding again and building the same car without dents cancels whatever the building
        // itself draws; a different next value could then come only from the denting.
        RandomSource.Seed(11);
        Dented(5, dents: 0);
        Assert.Equal(next, RandomSource.Value); // denting takes nothing from the game's random source

        Vector3[] Garage(float strength, int seed)
        {
            var (deform, body) = Car(Panel());
            deform.GarageDeform(strength, seed);
            return body.Mesh!.Vertices;
        }
        Assert.Equal(Garage(2.5f, 9), Garage(2.5f, 9));
        Assert.Equal(Garage(3f, 9), Garage(2.5f, 9)); // 2.5 makes three blows
        Assert.NotEqual(Garage(2f, 9), Garage(2.5f, 9));
        Assert.NotEqual(Garage(3f, 8), Garage(3f, 9));
    }

    [Fact]
    public void A_mesh_never_posed_takes_its_pose_before_the_first_dent()
    {
        var (deform, body) = Car(Panel(), pose: false);
        // An unset quaternion is all zeros, not the identity. Inverting it divides by zero, which
        // is why the vertices and normals are checked for NaN below.
        Assert.Equal(default, deform.meshes[0].lastRotation);
        var under = new Vector3(0.5f, 0f, 0.25f);
        deform.Deform(Hit(World(body, under), Vector3.Transform(-Vector3.UnitY, CarTurn)), 400f);
        var v = body.Mesh!.Vertices;
        Assert.All(v, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)));
        Assert.All(body.Mesh.Normals, n => Assert.True(float.IsFinite(n.Length())));
        // A fresh panel lists its corners in the same order, so the index found in it is valid for
        // the dented mesh.
        int k = Array.FindIndex(Panel().Vertices, p => p == under);
        // 400 × 0.00001 / 0.1 = 0.04, with 0.003 left for jitter and rounding.
        Assert.InRange(-v[k].Y, 0.04f - 0.003f, 0.04f + 0.003f); // landed where it struck
    }

    [Fact]
    public void A_mesh_whose_layout_changed_is_grouped_again_with_one_log_line()
    {
        var (deform, body) = Car(Panel(cells: 12));
        // The prepared groups index 12 × 12 × 4 = 576 vertices, while this mesh has 6 × 6 × 4 =
        // 144. Old indices would run past the end.
        body.Mesh = Panel(cells: 6, cell: 0.5f); // fewer vertices than were prepared
        using var log = Log.Capture();
        deform.Deform(Hit(World(body, Vector3.Zero), Vector3.Transform(-Vector3.UnitY, CarTurn)), 400f);
        deform.Deform(Hit(World(body, Vector3.Zero), Vector3.Transform(-Vector3.UnitY, CarTurn)), 400f);
        Assert.True(deform.movedMesh);
        // Splitting gives one piece more than there are matches. A count of one means the second
        // dent reused the new grouping.
        Assert.Equal(1, log.ToString().Split("grouping it again").Length - 1);
        foreach (var g in deform.meshes[0].groupedVerts)
            foreach (int k in g.vertIndices) Assert.InRange(k, 0, body.Mesh!.VertexCount - 1);
    }

    [Fact]
    public void Riding_parts_stay_on_the_panel_beneath()
    {
        var mesh = Panel(withRider: true);
        var riders = new bool[mesh.VertexCount];
        for (int k = riders.Length - 4; k < riders.Length; k++) riders[k] = true;
        var (deform, body) = Car(mesh, riders: riders);
        var groups = deform.meshes[0].groupedVerts;
        // The plate lies only 5 mm above panel corners, yet no group may join the two, or they
        // would be pulled to one height.
        Assert.DoesNotContain(groups, g => g.vertIndices.Exists(k => riders[k]) && g.vertIndices.Exists(k => !riders[k]));
        var random = new Random(4);
        for (int i = 0; i < 12; i++)
            deform.Deform(Hit(World(body, new Vector3(random.NextSingle() - 0.4f, 0f, random.NextSingle() - 0.4f)), Vector3.Transform(-Vector3.UnitY, CarTurn)), 900f);
        var v = body.Mesh!.Vertices;
        var start = mesh.Vertices;
        for (int k = riders.Length - 4; k < riders.Length; k++)
        {
            // Finds the panel corner straight below in the undented mesh. Its index then tells
            // where that corner went.
            int under = Array.FindIndex(start, p => p == start[k] - new Vector3(0f, 0.005f, 0f));
            Assert.True(Vector3.Distance(v[k], v[under] + new Vector3(0f, 0.005f, 0f)) < 1e-5f, $"rider {k} left its panel");
            // Without this, a plate and panel that both stayed still would pass the distance
            // check.
            Assert.NotEqual(start[k], v[k]);
        }
    }

    [Fact]
    public void The_garage_preview_damages_its_own_copy_the_same_way_each_time_and_repairs()
    {
        var shared = Panel();
        var (deform, body) = Car(shared);
        var preview = deform.SceneObject.AddComponent<MeshDeformEditor>();
        preview.meshFilters.Add(body);
        preview.setup = false;
        preview.Setup();
        preview.seed = 4;
        preview.GarageDeform(3f);
        // Cloned so that a second run writing into the same array can't make the comparison
        // trivially true.
        var first = (Vector3[])body.Mesh!.Vertices.Clone();
        Assert.NotEqual(shared.Vertices, first);
        Assert.Same(shared.Vertices, deform.meshes[0].verts); // the car's own dent data is not the preview's
        // The same seed and strength must give the same shape again, so each run has to start from
        // the undented mesh and not add to the last one.
        preview.GarageDeform(3f);
        Assert.Equal(first, body.Mesh.Vertices);
        preview.ResetDeformation();
        Assert.Same(shared, body.Mesh);
    }

    [Fact]
    public void Kit_cars_share_their_template_until_one_dents_its_own_copy()
    {
        // The templates must be registered before the catalogue entry can spawn cars from them.
        CarKit.Register(engine.Engine.Templates);
        var entry = Catalogue.I.playerCars[0];
        var a = entry.Spawn(new Vector3(0f, 0f, 0f), Quaternion.Identity)!;
        var b = entry.Spawn(new Vector3(10f, 0f, 0f), Quaternion.Identity)!;
        var da = a.GetComponent<MeshDeform>()!;
        var db = b.GetComponent<MeshDeform>()!;
        Assert.Same(da, a.cc!.meshDeformer);
        Assert.Same(da.meshes[0].groupedVerts, db.meshes[0].groupedVerts); // grouped once for the template
        var shown = b.bodyMR!.Mesh!;
        Assert.Same(shown, a.bodyMR!.Mesh);
        var shared = da.meshes[0].source!; // the fine mesh that dents, shared by the template's cars
        Assert.Same(shared, db.meshes[0].source);
        Assert.InRange(DentableBody.Triangles(shared), DentableBody.Triangles(shown), DentableBody.TriangleBudget);
        var before = (Vector3[])shared.Vertices.Clone();

        da.RecordPhysicsStep();
        // The car stands unturned at the origin, so the mesh's largest Z is also the nose in world
        // space; the normal pushes backwards.
        var nose = a.Transform.Position + new Vector3(0f, 0.5f, shared.Bounds.Max.Z);
        da.Deform(Hit(nose, -Vector3.UnitZ), 400f);
        Assert.True(da.movedMesh);
        Assert.NotSame(shown, a.bodyMR.Mesh);
        // The dented copy comes from the fine mesh, so its vertex count matches that one and not
        // necessarily the mesh shown before.
        Assert.Equal(shared.VertexCount, a.bodyMR.Mesh!.VertexCount);
        Assert.Same(shown, b.bodyMR.Mesh);
        Assert.Equal(before, shared.Vertices);
        Assert.Equal(0, da.GetMeshIndex(a.bodyMR));
        // An index is valid only within the deformer that owns the renderer; another car's
        // renderer gives −1.
        Assert.Equal(-1, da.GetMeshIndex(b.bodyMR));

        // Passes one car's dents to another. It must write to the second car's own copy, as the
        // template's mesh is compared again below.
        db.CopyMesh(da);
        Assert.Equal(a.bodyMR.Mesh!.Vertices, b.bodyMR.Mesh!.Vertices);
        Assert.Equal(before, shared.Vertices);
        Assert.Same(a.bodyMR.FarMesh, b.bodyMR.FarMesh); // far away both show the template's coarse body
    }

    [Fact]
    public void Every_kit_body_is_within_budget_and_its_far_mesh_draws_the_same_parts()
    {
        foreach (var d in CarDesigns.All)
        {
            var body = DentableBody.Of(d);
            Assert.InRange(DentableBody.Triangles(body.Fine), DentableBody.Triangles(body.Coarse), DentableBody.TriangleBudget);
            Assert.Equal(body.Coarse.SubMeshCount, body.Fine.SubMeshCount);
            // The groups hold indices into the fine mesh, so they must have been made for exactly
            // its vertex count.
            Assert.Equal(body.Groups.VertexCount, body.Fine.VertexCount);
            Assert.True(body.Groups.RiderCount > 0, d.name + " has no lamps riding on it");
        }
    }
}
