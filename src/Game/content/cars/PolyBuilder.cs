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
    readonly List<bool> riding = new();
    readonly List<int>[] subs;

    public PolyBuilder(int subMeshes)
    {
        subs = new List<int>[subMeshes];
        for (int i = 0; i < subMeshes; i++) subs[i] = new List<int>();
    }

    /// <summary>
    /// Faces added while set sit on a panel just in front of it (lamps, the number plate, the
    /// grille): a dent carries them along with the panel beneath instead of bending them itself.
    /// </summary>
    public bool Riding { get; set; }

    /// <summary>Which vertices belong to riding faces.</summary>
    public bool[] Riders => riding.ToArray();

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
        if (EdgeLength > 0f) { Tessellated(subs[sub], shaded, n, flip, corners); return; }
        int start = positions.Count;
        foreach (var c in corners) Corner(c, n, shaded);
        var tris = subs[sub];
        for (int i = 1; i + 1 < corners.Length; i++)
        {
            if (flip) { tris.Add(start); tris.Add(start + i + 1); tris.Add(start + i); }
            else { tris.Add(start); tris.Add(start + i); tris.Add(start + i + 1); }
        }
    }

    /// <summary>
    /// Longest edge of the triangles a face is cut into (0: each face stays one polygon). Cut faces
    /// keep their flat normal on every vertex, so they look the same until something bends them.
    /// </summary>
    public float EdgeLength { get; set; }

    /// <summary>Most cuts along one side of a face.</summary>
    const int MostCuts = 96;

    int Cuts(float length) => Math.Clamp((int)MathF.Ceiling(length / EdgeLength - 1e-3f), 1, MostCuts);

    void Corner(Vector3 c, Vector3 n, Color32 shaded)
    {
        riding.Add(Riding);
        positions.Add(c);
        normals.Add(n);
        uvs.Add(Uv != null ? Uv(c) : Vector2.Zero);
        colors.Add(shaded);
    }

    void Triangle(List<int> tris, bool flip, int a, int b, int c)
    {
        tris.Add(a);
        if (flip) { tris.Add(c); tris.Add(b); }
        else { tris.Add(b); tris.Add(c); }
    }

    /// <summary>
    /// A face as an even grid (four corners) or triangle grids (a fan of the rest), the vertices
    /// shared inside the face. Each side is cut by its own length alone, so two faces that share a
    /// side cut it at the same points and no crack opens between them when the body bends; where
    /// a grid has more cuts than its side, the side's points repeat (leaving empty triangles).
    /// </summary>
    void Tessellated(List<int> tris, Color32 shaded, Vector3 n, bool flip, ReadOnlySpan<Vector3> corners)
    {
        if (corners.Length == 4)
        {
            Vector3 c0 = corners[0], c1 = corners[1], c2 = corners[2], c3 = corners[3];
            int bottom = Cuts(Vector3.Distance(c0, c1)), top = Cuts(Vector3.Distance(c3, c2));
            int left = Cuts(Vector3.Distance(c0, c3)), right = Cuts(Vector3.Distance(c1, c2));
            int nu = Math.Max(bottom, top), nv = Math.Max(left, right);
            int start = positions.Count;
            for (int j = 0; j <= nv; j++)
                for (int i = 0; i <= nu; i++)
                {
                    Vector3 p;
                    if (j == 0) p = OnSide(c0, c1, i, nu, bottom);
                    else if (j == nv) p = OnSide(c3, c2, i, nu, top);
                    else if (i == 0) p = OnSide(c0, c3, j, nv, left);
                    else if (i == nu) p = OnSide(c1, c2, j, nv, right);
                    else
                    {
                        float u = (float)i / nu, v = (float)j / nv;
                        p = Vector3.Lerp(Vector3.Lerp(c0, c1, u), Vector3.Lerp(c3, c2, u), v);
                    }
                    Corner(p, n, shaded);
                }
            int row = nu + 1;
            for (int j = 0; j < nv; j++)
                for (int i = 0; i < nu; i++)
                {
                    int a = start + j * row + i, b = a + 1, c = a + row + 1, d = a + row;
                    Triangle(tris, flip, a, b, c);
                    Triangle(tris, flip, a, c, d);
                }
            return;
        }
        for (int k = 1; k + 1 < corners.Length; k++) TessellatedTriangle(tris, shaded, n, flip, corners[0], corners[k], corners[k + 1]);
    }

    /// <summary>Point <paramref name="i"/> of <paramref name="of"/> along a side cut <paramref name="cuts"/> times (the side's own points).</summary>
    static Vector3 OnSide(Vector3 from, Vector3 to, int i, int of, int cuts)
    {
        if (i == 0) return from;
        if (i == of) return to;
        int k = cuts == of ? i : (int)MathF.Round((float)i * cuts / of);
        return k == 0 ? from : k == cuts ? to : Vector3.Lerp(from, to, (float)k / cuts);
    }

    void TessellatedTriangle(List<int> tris, Color32 shaded, Vector3 n, bool flip, Vector3 c0, Vector3 c1, Vector3 c2)
    {
        float e01 = Vector3.Distance(c0, c1), e12 = Vector3.Distance(c1, c2), e20 = Vector3.Distance(c2, c0);
        int n01 = Cuts(e01), n12 = Cuts(e12), n20 = Cuts(e20);
        int cuts = Math.Max(n01, Math.Max(n12, n20));
        // a sliver (a fan's blade) is cheaper as a grid whose far row closes at its tip
        int fewest = Math.Min(n01, Math.Min(n12, n20));
        if (2 * fewest < cuts)
        {
            Span<Vector3> quad = stackalloc Vector3[4];
            if (fewest == n12) { quad[0] = c1; quad[1] = c2; quad[2] = c0; quad[3] = c0; }
            else if (fewest == n20) { quad[0] = c2; quad[1] = c0; quad[2] = c1; quad[3] = c1; }
            else { quad[0] = c0; quad[1] = c1; quad[2] = c2; quad[3] = c2; }
            Tessellated(tris, shaded, n, flip, quad);
            return;
        }
        int start = positions.Count;
        // rows of points from the c0–c1 side towards c2: row j holds cuts − j + 1 points
        for (int j = 0; j <= cuts; j++)
            for (int i = 0; i + j <= cuts; i++)
            {
                Vector3 p;
                if (j == 0) p = OnSide(c0, c1, i, cuts, n01);
                else if (i == 0) p = OnSide(c0, c2, j, cuts, n20);
                else if (i + j == cuts) p = OnSide(c1, c2, j, cuts, n12);
                else p = c0 + (c1 - c0) * ((float)i / cuts) + (c2 - c0) * ((float)j / cuts);
                Corner(p, n, shaded);
            }
        int RowStart(int j) => start + j * (cuts + 1) - j * (j - 1) / 2;
        for (int j = 0; j < cuts; j++)
        {
            int r0 = RowStart(j), r1 = RowStart(j + 1);
            for (int i = 0; i + j < cuts; i++)
            {
                Triangle(tris, flip, r0 + i, r0 + i + 1, r1 + i);
                if (i + j + 1 < cuts) Triangle(tris, flip, r0 + i + 1, r1 + i + 1, r1 + i);
            }
        }
    }

    public int TriangleCount
    {
        get
        {
            int t = 0;
            foreach (var s in subs) t += s.Count / 3;
            return t;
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
