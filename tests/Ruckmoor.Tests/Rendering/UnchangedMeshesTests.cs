using System.Numerics;
using Ruckmoor.Game.Meshes;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Rendering;

/// <summary>Meshes the renderer would upload again are only changed when what they show changed.</summary>
public class UnchangedMeshesTests
{
    static Mesh Wheel()
    {
        var m = Primitives.Plane(0.6f, 0.6f, 2);
        m.Name = "Wheel";
        return m;
    }

    /// <summary>A car controller with four wheel models on one wheel mesh, merged.</summary>
    static (Zefo_CarControllerV3 Car, SkinnedMeshRenderer Skin) MergedCar(Mesh wheel)
    {
        var root = new SceneObject("Car");
        root.SetActive(false);
        var car = root.AddComponent<Zefo_CarControllerV3>();
        var merger = root.AddComponent<WheelMeshMerger>();
        var models = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            models[i] = new SceneObject("Wheel" + i, root.Transform);
            models[i].Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.8f : 0.8f, 0.3f, i < 2 ? 1.3f : -1.3f);
            var r = new SceneObject("Model", models[i].Transform).AddComponent<MeshRenderer>();
            r.Mesh = wheel;
            r.SharedMaterial = new Material(ShaderKind.Lit, "Tyre");
        }
        car.FrontLeftWheelTransform = models[0];
        car.FrontRightWheelTransform = models[1];
        car.RearLeftWheelTransform = models[2];
        car.RearRightWheelTransform = models[3];
        root.SetActive(true);
        merger.CombineWheelMeshes();
        return (car, merger.smr!);
    }

    [Theory]
    // (how far the car turns, how far one wheel turns, in degrees; whether the wheels are skinned again)
    [InlineData(0f, 0f, false)]
    [InlineData(123.4567f, 0f, false)] // the whole car on a turntable: the wheels don't move on it
    [InlineData(0f, 0.001f, false)]    // rounding noise on a wheel
    [InlineData(0f, 0.5f, true)]
    public void WheelsAreSkinnedAgainOnlyWhenAWheelMovesOnTheCar(float carTurn, float wheelTurn, bool reskinned)
    {
        using var t = new TestEngine();
        var (car, skin) = MergedCar(Wheel());
        t.Frames(1);
        int version = skin.Mesh!.Version;
        var before = (Vector3[])skin.Mesh.Vertices.Clone();
        car.Transform.Rotation = Maths.Euler(0f, carTurn, 0f);
        var wheel = car.FrontLeftWheelTransform!.Transform;
        wheel.LocalRotation = Maths.Euler(wheelTurn, 0f, 0f);
        t.Frames(3);
        Assert.Equal(reskinned, skin.Mesh.Version != version);
        if (!reskinned) return;
        // the turned wheel's vertices follow it to within the tolerance; the others stay
        var toCar = wheel.GetChild(0).LocalToWorld * car.Transform.WorldToLocal;
        var source = skin.SharedMesh!.Vertices;
        int perWheel = source.Length / 4;
        for (int i = 0; i < perWheel; i++) Assert.True(Vector3.Distance(Vector3.Transform(source[i], toCar), skin.Mesh.Vertices[i]) < 1e-4f);
        for (int i = perWheel; i < source.Length; i++) Assert.Equal(before[i], skin.Mesh.Vertices[i]);
    }

    [Fact]
    public void CarsOnTheSameWheelsShareTheMergedMeshUntilAWheelMeshChanges()
    {
        using var t = new TestEngine();
        var wheel = Wheel();
        var (_, first) = MergedCar(wheel);
        var (_, second) = MergedCar(wheel);
        Assert.Same(first.SharedMesh, second.SharedMesh);
        Assert.Same(first.BoneWeights, second.BoneWeights);
        // each car still draws its own skinned copy
        Assert.NotSame(first.Mesh, second.Mesh);

        wheel.Vertices[0] += new Vector3(0f, 0.1f, 0f);
        wheel.MarkChanged();
        var (_, third) = MergedCar(wheel);
        Assert.NotSame(first.SharedMesh, third.SharedMesh);
        Assert.Equal(wheel.Vertices[0], third.SharedMesh!.Vertices[0]);
        var (_, other) = MergedCar(Wheel());
        Assert.NotSame(first.SharedMesh, other.SharedMesh);
    }

    [Fact]
    public void SkidMarksRewriteTheirVerticesInPlaceAndDrawOnlyTheSegmentsInTheRing()
    {
        using var t = new TestEngine();
        var holder = new SceneObject("Skidmarks");
        holder.SetActive(false);
        holder.AddComponent<MeshRenderer>();
        var marks = holder.AddComponent<Zefo_Skidmarks>();
        marks.maxMarks = 4;
        marks.sCount = 5;
        holder.SetActive(true);
        t.Frames(1);
        var mesh = marks.mesh!;
        int topology = mesh.TopologyVersion;
        var vertices = mesh.Vertices;
        var uv = new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitY, Vector2.One };

        // a trail of six sections, then a new one far away: the ring of four keeps the newest
        // sections, and a segment whose start fell out of it folds away
        var drawn = new List<int>();
        foreach (var (x, count) in new[] { (0f, 6), (50f, 3) })
        {
            int last = -1;
            for (int i = 0; i < count; i++)
            {
                last = marks.AddSkidMark(new Vector3(x, 0f, i), Vector3.UnitY, 1f, last, uv);
                t.Frames(1);
                drawn.Add(marks.segmentsWritten);
                Assert.Equal(marks.segmentsWritten, Segments(mesh).Count(used => used));
            }
        }
        Assert.Equal(new[] { 0, 1, 2, 2, 2, 2, 1, 1, 2 }, drawn);
        Assert.All(DrawnCorners(mesh), c => Assert.InRange(c.X, 49f, 51f));
        Assert.Equal(topology, mesh.TopologyVersion);
        Assert.Same(vertices, mesh.Vertices);
    }

    static IEnumerable<Vector3> DrawnCorners(Mesh mesh)
    {
        var used = Segments(mesh);
        for (int s = 0; s < used.Count; s++)
            if (used[s])
                for (int k = 0; k < 4; k++) yield return mesh.Vertices[4 * s + k];
    }

    /// <summary>Per quad of the fixed triangle list: whether it is in use (a folded one has all corners at the origin).</summary>
    static List<bool> Segments(Mesh mesh)
    {
        var used = new List<bool>();
        var tris = mesh.Triangles;
        var v = mesh.Vertices;
        for (int i = 0; i + 5 < tris.Length; i += 6)
        {
            bool any = false;
            for (int k = 0; k < 6; k++) any |= v[tris[i + k]] != Vector3.Zero;
            used.Add(any);
        }
        return used;
    }
}
