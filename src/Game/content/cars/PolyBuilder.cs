using System.Numerics;
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Game.Content.Cars;

/// <summary>
/// Collects flat-shaded faces into a mesh with several submeshes: every face has its own corners,
/// its own normal and one vertex colour. Faces are wound so that they face away from a given
/// inside point, which keeps lofted shapes outward-facing without bookkeeping.
/// </summary>
internal sealed class PolyBuilder
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<Color32> colors = new();
    readonly List<int>[] subs;

    public PolyBuilder(int subMeshes)
    {
        subs = new List<int>[subMeshes];
        for (int i = 0; i < subMeshes; i++) subs[i] = new List<int>();
    }

    /// <summary>Maps a corner to its texture coordinate (null: all zero).</summary>
    public Func<Vector3, Vector2>? Uv { get; set; }

    /// <summary>Gives a face's vertex colour from its submesh, normal and colour (null: the colour passed in).</summary>
    public Func<int, Vector3, Color32, Color32>? Shade { get; set; }

    /// <summary>A convex polygon (3 or more corners) facing away from <paramref name="inside"/>; degenerate ones are skipped.</summary>
    public void Face(int sub, Color32 color, Vector3 inside, params Vector3[] corners) => Face(sub, color, inside, corners.AsSpan());

    public void Face(int sub, Color32 color, Vector3 inside, ReadOnlySpan<Vector3> corners)
    {
        if (corners.Length < 3) return;
        var centre = Vector3.Zero;
        foreach (var c in corners) centre += c;
        centre /= corners.Length;
        var n = Vector3.Zero;
        for (int i = 1; i + 1 < corners.Length; i++) n += Vector3.Cross(corners[i] - corners[0], corners[i + 1] - corners[0]);
        float len = n.Length();
        if (len < 1e-7f) return;
        n /= len;
        bool flip = Vector3.Dot(n, centre - inside) < 0f;
        if (flip) n = -n;
        var shaded = Shade != null ? Shade(sub, n, color) : color;
        int start = positions.Count;
        foreach (var c in corners)
        {
            positions.Add(c);
            normals.Add(n);
            uvs.Add(Uv != null ? Uv(c) : Vector2.Zero);
            colors.Add(shaded);
        }
        var tris = subs[sub];
        for (int i = 1; i + 1 < corners.Length; i++)
        {
            if (flip) { tris.Add(start); tris.Add(start + i + 1); tris.Add(start + i); }
            else { tris.Add(start); tris.Add(start + i); tris.Add(start + i + 1); }
        }
    }

    /// <summary>A box between two corners, faces outward.</summary>
    public void Box(int sub, Color32 color, Vector3 min, Vector3 max)
    {
        var c = (min + max) * 0.5f;
        Vector3 P(int x, int y, int z) => new(x == 0 ? min.X : max.X, y == 0 ? min.Y : max.Y, z == 0 ? min.Z : max.Z);
        Face(sub, color, c, P(0, 0, 0), P(0, 1, 0), P(0, 1, 1), P(0, 0, 1));
        Face(sub, color, c, P(1, 0, 0), P(1, 1, 0), P(1, 1, 1), P(1, 0, 1));
        Face(sub, color, c, P(0, 0, 0), P(1, 0, 0), P(1, 0, 1), P(0, 0, 1));
        Face(sub, color, c, P(0, 1, 0), P(1, 1, 0), P(1, 1, 1), P(0, 1, 1));
        Face(sub, color, c, P(0, 0, 0), P(1, 0, 0), P(1, 1, 0), P(0, 1, 0));
        Face(sub, color, c, P(0, 0, 1), P(1, 0, 1), P(1, 1, 1), P(0, 1, 1));
    }

    /// <summary>A prism of <paramref name="sides"/> faces along <paramref name="axis"/> (a rough cylinder), capped.</summary>
    public void Tube(int sub, Color32 color, Vector3 from, Vector3 to, float radius, int sides = 8)
    {
        var axis = Vector3.Normalize(to - from);
        var side = MathF.Abs(axis.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY)) : Vector3.UnitX;
        var up = Vector3.Cross(side, axis);
        var centre = (from + to) * 0.5f;
        Span<Vector3> a = stackalloc Vector3[sides];
        Span<Vector3> b = stackalloc Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float t = MathF.Tau * i / sides;
            var o = (side * MathF.Cos(t) + up * MathF.Sin(t)) * radius;
            a[i] = from + o;
            b[i] = to + o;
        }
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            Face(sub, color, centre, a[i], a[j], b[j], b[i]);
        }
        Face(sub, color, centre, a);
        Face(sub, color, centre, b);
    }

    public int VertexCount => positions.Count;

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = positions.ToArray(),
            Normals = normals.ToArray(),
            UV = uvs.ToArray(),
            Colors = colors.ToArray(),
        };
        mesh.SubMeshCount = subs.Length;
        for (int i = 0; i < subs.Length; i++) mesh.SetTriangles(subs[i].ToArray(), i);
        mesh.RecalculateBounds();
        return mesh;
    }
}
