using System.Numerics;

namespace Ruckmoor.Platform.Rendering;

/// <summary>
/// Simple shapes centred on the origin, with normals and UVs and clockwise front faces. Each call
/// builds a fresh mesh; share the result between renderers rather than building it per object.
/// </summary>
public static class Primitives
{
    /// <summary>A box with hard edges; each face carries the whole 0..1 UV square.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var b = new ShapeBuilder();
        var h = size * 0.5f;
        Face(b, Vector3.UnitX, Vector3.UnitY, h);
        Face(b, -Vector3.UnitX, Vector3.UnitY, h);
        Face(b, Vector3.UnitY, Vector3.UnitZ, h);
        Face(b, -Vector3.UnitY, -Vector3.UnitZ, h);
        Face(b, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, -Vector3.UnitZ, Vector3.UnitY, h);
        return b.Build(name);
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>
    /// A flat rectangle in the XZ plane facing up, split into a grid (finer grids light better under
    /// point lights and fog). The UVs run 0..<paramref name="uvRepeat"/> across it so a texture tiles.
    /// </summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 10, float uvRepeat = 1f, string name = "Plane")
    {
        int n = Math.Clamp(subdivisions, 1, 256);
        var b = new ShapeBuilder();
        for (int j = 0; j <= n; j++)
            for (int i = 0; i <= n; i++)
            {
                float u = i / (float)n, v = j / (float)n;
                b.Vertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u * uvRepeat, v * uvRepeat));
            }
        b.Grid(0, n, n);
        return b.Build(name);
    }

    /// <summary>A smooth sphere made of <paramref name="segments"/> slices around and half as many rings.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 32, string name = "Sphere")
    {
        int around = Math.Clamp(segments, 3, 256), rings = Math.Max(2, around / 2);
        var b = new ShapeBuilder();
        Dome(b, radius, around, rings, -MathF.PI / 2f, MathF.PI / 2f, 0f, 0f, 1f);
        return b.Build(name);
    }

    /// <summary>An upright cylinder of the given height with flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 32, string name = "Cylinder")
    {
        int around = Math.Clamp(segments, 3, 256);
        var b = new ShapeBuilder();
        float h = height * 0.5f;
        int start = b.Count;
        for (int j = 0; j <= 1; j++)
            for (int i = 0; i <= around; i++)
            {
                var dir = Around(i, around);
                b.Vertex(new Vector3(dir.X * radius, j == 0 ? -h : h, dir.Z * radius), dir, new Vector2(i / (float)around, j));
            }
        b.Grid(start, around, 1);
        Cap(b, radius, h, around, up: true);
        Cap(b, radius, h, around, up: false);
        return b.Build(name);
    }

    /// <summary>An upright capsule: a cylinder of the given total height with half-sphere ends.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 32, string name = "Capsule")
    {
        int around = Math.Clamp(segments, 3, 256), rings = Math.Max(2, around / 4);
        float half = MathF.Max(0f, height * 0.5f - radius);
        var b = new ShapeBuilder();
        float total = MathF.Max(height, 2f * radius);
        // lower half-sphere, the side (one quad band between the two equators), upper half-sphere
        Dome(b, radius, around, rings, -MathF.PI / 2f, 0f, -half, 0f, 0.5f - half / total);
        int upper = b.Count;
        Dome(b, radius, around, rings, 0f, MathF.PI / 2f, half, 0.5f + half / total, 1f);
        int band = b.Count;
        for (int i = 0; i <= around; i++) b.Copy(upper - (around + 1) + i);
        for (int i = 0; i <= around; i++) b.Copy(upper + i);
        b.Grid(band, around, 1);
        return b.Build(name);
    }

    static Vector3 Around(int i, int count)
    {
        // the angle decreases with i so that i runs rightwards seen from outside (clockwise faces)
        float a = -2f * MathF.PI * i / count;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }

    static void Face(ShapeBuilder b, Vector3 normal, Vector3 up, Vector3 half)
    {
        var right = Vector3.Cross(normal, up);
        int start = b.Count;
        for (int j = 0; j <= 1; j++)
            for (int i = 0; i <= 1; i++)
            {
                var p = normal + right * (i * 2 - 1) + up * (j * 2 - 1);
                b.Vertex(p * half, normal, new Vector2(i, j));
            }
        b.Grid(start, 1, 1);
    }

    /// <summary>Rings of a sphere between two latitudes, shifted up by <paramref name="lift"/>.</summary>
    static void Dome(ShapeBuilder b, float radius, int around, int rings, float fromLat, float toLat, float lift, float v0, float v1)
    {
        int start = b.Count;
        for (int j = 0; j <= rings; j++)
        {
            float t = j / (float)rings;
            float lat = fromLat + (toLat - fromLat) * t;
            float c = MathF.Cos(lat), s = MathF.Sin(lat);
            for (int i = 0; i <= around; i++)
            {
                var dir = Around(i, around);
                var n = new Vector3(dir.X * c, s, dir.Z * c);
                b.Vertex(n * radius + new Vector3(0f, lift, 0f), n, new Vector2(i / (float)around, v0 + (v1 - v0) * t));
            }
        }
        b.Grid(start, around, rings, bottomPole: fromLat <= -MathF.PI / 2f + 1e-4f, topPole: toLat >= MathF.PI / 2f - 1e-4f);
    }

    static void Cap(ShapeBuilder b, float radius, float h, int around, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.Count;
        b.Vertex(new Vector3(0f, up ? h : -h, 0f), n, new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= around; i++)
        {
            var dir = Around(i, around);
            b.Vertex(new Vector3(dir.X * radius, up ? h : -h, dir.Z * radius), n, new Vector2(0.5f + dir.X * 0.5f, 0.5f + dir.Z * 0.5f));
        }
        for (int i = 0; i < around; i++)
        {
            // the ring turns anticlockwise seen from above, so the top cap takes it backwards
            if (up) b.Triangle(centre, centre + 2 + i, centre + 1 + i);
            else b.Triangle(centre, centre + 1 + i, centre + 2 + i);
        }
    }

    /// <summary>Collects vertices and triangles of one shape.</summary>
    sealed class ShapeBuilder
    {
        readonly List<Vector3> positions = new();
        readonly List<Vector3> normals = new();
        readonly List<Vector2> uvs = new();
        readonly List<int> triangles = new();

        public int Count => positions.Count;

        public void Vertex(Vector3 p, Vector3 n, Vector2 uv) { positions.Add(p); normals.Add(n); uvs.Add(uv); }
        public void Copy(int index) => Vertex(positions[index], normals[index], uvs[index]);
        public void Triangle(int a, int b, int c) { triangles.Add(a); triangles.Add(b); triangles.Add(c); }

        /// <summary>
        /// Triangles of a (cols+1) × (rows+1) vertex grid whose columns run rightwards and rows
        /// upwards seen from the front. Pole rows (all vertices at one point) skip the empty triangles.
        /// </summary>
        public void Grid(int start, int cols, int rows, bool bottomPole = false, bool topPole = false)
        {
            int stride = cols + 1;
            for (int j = 0; j < rows; j++)
                for (int i = 0; i < cols; i++)
                {
                    int a = start + j * stride + i, up = a + stride;
                    if (!(bottomPole && j == 0)) Triangle(a, up, a + 1);
                    if (!(topPole && j == rows - 1)) Triangle(a + 1, up, up + 1);
                }
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name)
            {
                Vertices = positions.ToArray(),
                Normals = normals.ToArray(),
                UV = uvs.ToArray(),
                Triangles = triangles.ToArray(),
            };
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
