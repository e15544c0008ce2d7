/*
 * Tests WheelMeshMerger, which joins a car's four wheel meshes into as few skinned renderers as a
 * vertex limit allows. Strip makes a mesh of a chosen size, and Car hangs a model under each wheel
 * of an inactive car, then activates it. The tests that build a car call CombineWheelMeshes before
 * reading merger.smr, whose SharedMesh holds the joined source vertices and whose Mesh holds the
 * posed ones. The last test calls the static Group directly, with no car.
 */
using System.Numerics;
using Ruckmoor.Game.Meshes;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Xunit;

namespace Ruckmoor.Tests.Garage;

public class WheelMergerTests
{
    /// <summary>A strip of <paramref name="n"/> vertices with triangles, normals and texture coordinates as asked.</summary>
    static Mesh Strip(int n, bool normals = true, bool uvs = true)
    {
        var v = new Vector3[n];
        var nn = new Vector3[n];
        var uv = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            v[i] = new Vector3(0.1f, (i % 2) * 0.3f, i * 0.001f);
            nn[i] = Vector3.UnitX;
            uv[i] = new Vector2(i / (float)n, i % 2);
        }
        // Each vertex from the third on closes a triangle: 500 vertices give 498 triangles and
        // 1494 indices.
        var tris = new int[(n - 2) * 3];
        for (int i = 0; i + 2 < n; i++) { tris[i * 3] = i; tris[i * 3 + 1] = i + 1; tris[i * 3 + 2] = i + 2; }
        var m = new Mesh("Strip") { Vertices = v, Triangles = tris };
        if (normals) m.Normals = nn;
        if (uvs) m.UV = uv;
        return m;
    }

    /// <summary>A car controller with four wheel models at the corners, each with its own mesh.</summary>
    static (Zefo_CarControllerV3 Car, WheelMeshMerger Merger, MeshRenderer[] Wheels) Car(params Mesh[] meshes)
    {
        var root = new SceneObject("Test car");
        // The car stays inactive until all four wheel transforms are set, so anything that starts
        // on activation finds them in place.
        root.SetActive(false);
        var car = root.AddComponent<Zefo_CarControllerV3>();
        var merger = root.AddComponent<WheelMeshMerger>();
        var wheels = new MeshRenderer[4];
        var corners = new[] { new Vector3(-0.8f, 0.3f, 1.3f), new Vector3(0.8f, 0.3f, 1.3f), new Vector3(-0.8f, 0.3f, -1.3f), new Vector3(0.8f, 0.3f, -1.3f) };
        var models = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            models[i] = new SceneObject("Wheel" + i, root.Transform);
            models[i].Transform.LocalPosition = corners[i];
            var model = new SceneObject("Model", models[i].Transform);
            wheels[i] = model.AddComponent<MeshRenderer>();
            // When fewer than four meshes are given the last one repeats: Car(bare, full) yields
            // bare, full, full, full. At least one is needed.
            wheels[i].Mesh = meshes[Math.Min(i, meshes.Length - 1)];
            wheels[i].SharedMaterial = new Material(ShaderKind.Lit, "Tyre " + i);
        }
        car.FrontLeftWheelTransform = models[0];
        car.FrontRightWheelTransform = models[1];
        car.RearLeftWheelTransform = models[2];
        car.RearRightWheelTransform = models[3];
        root.SetActive(true);
        return (car, merger, wheels);
    }

    /// <summary>
    /// Four wheels of 500 fit together as 2000 vertices; at 40,000 each, even two would make
    /// 80,000, past the limit, so each wheel gets its own renderer.
    /// </summary>
    [Theory]
    [InlineData(500, 1, 2000)]
    [InlineData(40000, 4, 40000)]
    public void Wheels_merge_into_as_few_renderers_as_the_vertex_limit_allows(int vertices, int renderers, int perRenderer)
    {
        using var t = new TestEngine();
        var (car, merger, wheels) = Car(Strip(vertices));
        merger.CombineWheelMeshes();
        var made = car.SceneObject.GetComponentsInChildren<SkinnedMeshRenderer>();
        Assert.Equal(renderers, made.Count);
        Assert.Same(made[^1], merger.smr);
        foreach (var r in made)
        {
            Assert.Equal(perRenderer, r.SharedMesh!.VertexCount);
            Assert.Equal(4 / renderers, r.Bones.Length);
            Assert.False(r.CastShadows);
            Assert.Equal(Layers.Vehicle, r.SceneObject.Layer);
            // One material serves a whole renderer, and it is the last wheel's in both cases.
            Assert.Same(wheels[3].SharedMaterial, r.SharedMaterial);
        }
        Assert.All(wheels, w => Assert.False(w.Enabled));
    }

    [Fact]
    public void Turning_one_wheel_moves_only_its_vertices()
    {
        using var t = new TestEngine();
        var (car, merger, _) = Car(Strip(500));
        merger.CombineWheelMeshes();
        var smr = merger.smr!;
        // Cloned so that posing the mesh again cannot change the snapshot.
        var before = (Vector3[])smr.Mesh!.Vertices.Clone();
        car.FrontLeftWheelTransform!.Transform.LocalRotation = Maths.Euler(0f, 25f, 0f) * Maths.Euler(90f, 0f, 0f);
        t.Frames(1);
        var after = smr.Mesh.Vertices;
        // Read left to right: model space to world, then world to car space, which is where the
        // posed vertices are given.
        var toWheel = car.FrontLeftWheelTransform.Transform.GetChild(0).LocalToWorld * car.Transform.WorldToLocal;
        var source = smr.SharedMesh!.Vertices;
        for (int i = 0; i < 500; i++) Assert.True(Vector3.Distance(Vector3.Transform(source[i], toWheel), after[i]) < 1e-4f);
        // Vertex 10 lies at (0.1, 0, 0.01) from the wheel's centre and shifts by about 0.054.
        Assert.True(Vector3.Distance(before[10], after[10]) > 0.05f);
        for (int i = 500; i < 2000; i++) Assert.Equal(before[i], after[i]);
    }

    [Fact]
    public void A_wheel_without_normals_or_uvs_is_padded_so_the_next_keeps_its_own()
    {
        using var t = new TestEngine();
        var bare = Strip(300, normals: false, uvs: false);
        var full = Strip(300);
        var (_, merger, _) = Car(bare, full);
        merger.CombineWheelMeshes();
        var mesh = merger.smr!.SharedMesh!;
        Assert.Equal(1200, mesh.Normals.Length);
        Assert.Equal(1200, mesh.UV.Length);
        Assert.Equal(full.UV[7], mesh.UV[300 + 7]);
        Assert.Equal(full.Normals[7], mesh.Normals[300 + 7]);
        // Index 5 of the strip is 3. The bare wheel puts 894 indices and 300 vertices before it,
        // so entry 899 must read 303.
        Assert.Equal(300 + full.Triangles[5], mesh.Triangles[bare.Triangles.Length + 5]);
    }

    [Fact]
    public void A_mesh_over_the_limit_never_leaves_an_empty_group()
    {
        using var t = new TestEngine();
        var big = new SceneObject("Big").AddComponent<MeshRenderer>();
        big.Mesh = Strip(70000);
        var small = new SceneObject("Small").AddComponent<MeshRenderer>();
        small.Mesh = Strip(100);
        // The oversized mesh comes first, when no group has members yet; it gets a group to
        // itself, and the two small entries share the next.
        var groups = WheelMeshMerger.Group(new[] { big, small, small });
        Assert.Equal(2, groups.Count);
        Assert.Equal(70000, groups[0].vertCount);
        Assert.Equal(200, groups[1].vertCount);
        Assert.All(groups, g => Assert.NotEmpty(g.meshFilters));
    }
}
