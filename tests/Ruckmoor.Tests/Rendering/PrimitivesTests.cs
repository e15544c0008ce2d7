/*
 * Checks the geometry of generated meshes, running one set of assertions over each named shape.
 * The theory passes a name, Make turns it into a mesh, and the test walks its triangle list three
 * indices at a time.
 */
using System.Numerics;
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Tests.Rendering;

public class PrimitivesTests
{
    /// <summary>
    /// A new name needs its own arm in Make; "thin cylinder" is the one that relies on the default
    /// arm.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "plane", "sphere", "cylinder", "capsule", "thin cylinder" };

    static Mesh Make(string shape) => shape switch
    {
        "box" => Primitives.Box(new Vector3(2f, 1f, 3f)),
        "plane" => Primitives.Plane(4f, 6f, 3),
        "sphere" => Primitives.Sphere(1.5f, 12),
        "cylinder" => Primitives.Cylinder(0.5f, 2f, 7),
        "capsule" => Primitives.Capsule(0.5f, 3f, 10),
        _ => Primitives.Cylinder(0.05f, 4f, 3),
    };

    [Theory, MemberData(nameof(Shapes))]
    public void FacesAreClockwiseOutwardAndAgreeWithTheVertexNormals(string shape)
    {
        var mesh = Make(shape);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var tris = mesh.Triangles;
        Assert.Equal(v.Length, n.Length);
        Assert.Equal(v.Length, mesh.UV.Length);
        Assert.True(tris.Length >= 6 && tris.Length % 3 == 0);
        foreach (var normal in n) Assert.Equal(1f, normal.Length(), 3);

        for (int i = 0; i < tris.Length; i += 3)
        {
            Vector3 a = v[tris[i]], b = v[tris[i + 1]], c = v[tris[i + 2]];
            // This order of edges has to give an outward normal; swapping two corners would flip
            // its sign.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-7f, $"{shape}: triangle {i / 3} has no area");
            face = Vector3.Normalize(face);
            // every shape is convex around the origin except the plane, which faces up
            var outward = shape == "plane" ? Vector3.UnitY : (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{shape}: triangle {i / 3} faces inwards");
            // Smoothed vertex normals may lean away from the flat face, but by no more than about
            // 72 degrees, where the cosine is 0.3.
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(face, n[tris[i + k]]) > 0.3f, $"{shape}: triangle {i / 3} disagrees with its vertex normals");
        }
    }
}
