using System.Numerics;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Game.Content.Arenas;

/// <summary>
/// Collects an arena's static shapes into one mesh: flat quads and boxes (each face its own
/// corners, so edges stay sharp), upright cylinders, and smooth grids that share their corners
/// (the bowl's floor). Quads are given clockwise seen from the front; textures run in metres
/// over a tile size, so pieces side by side line up.
/// </summary>
public sealed class ArenaMesh
{
    readonly List<Vector3> vertices = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<int> triangles = new();

    public int VertexCount => vertices.Count;
    public bool IsEmpty => triangles.Count == 0;

    /// <summary>A flat quad a → b → c → d (clockwise from the front) with a texture coordinate per corner.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) n = Vector3.Cross(c - a, d - a);
        n = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
        int k = vertices.Count;
        vertices.Add(a); vertices.Add(b); vertices.Add(c); vertices.Add(d);
        for (int i = 0; i < 4; i++) normals.Add(n);
        uvs.Add(ua); uvs.Add(ub); uvs.Add(uc); uvs.Add(ud);
        triangles.Add(k); triangles.Add(k + 1); triangles.Add(k + 2);
        triangles.Add(k); triangles.Add(k + 2); triangles.Add(k + 3);
    }

    /// <summary>A quad textured by its own size: u along a → d, v along a → b, in tiles of <paramref name="tile"/> metres.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float tile, float u0 = 0f, float v0 = 0f)
    {
        float along = Vector3.Distance(a, d), up = Vector3.Distance(a, b), s = 1f / tile;
        Quad(a, b, c, d, new Vector2(u0 * s, v0 * s), new Vector2(u0 * s, (v0 + up) * s),
            new Vector2((u0 + along) * s, (v0 + up) * s), new Vector2((u0 + along) * s, v0 * s));
    }

    /// <summary>A box of a size centred on a point, turned by a heading; <paramref name="bottom"/> false leaves out the face nobody sees.</summary>
    public void Box(Vector3 centre, Vector3 size, float headingDegrees, float tile, bool bottom = false)
    {
        var turn = Maths.Euler(0f, headingDegrees, 0f);
        Span<Vector3> c = stackalloc Vector3[8];
        var h = size * 0.5f;
        c[0] = new(-h.X, -h.Y, -h.Z); c[1] = new(-h.X, -h.Y, h.Z); c[2] = new(h.X, -h.Y, h.Z); c[3] = new(h.X, -h.Y, -h.Z);
        for (int k = 0; k < 4; k++) c[k + 4] = new Vector3(c[k].X, h.Y, c[k].Z);
        for (int k = 0; k < 8; k++) c[k] = centre + Vector3.Transform(c[k], turn);
        Block(c, tile, bottom);
    }

    /// <summary>The faces of a block from its eight corners (bottom four then top four, clockwise from above).</summary>
    public void Block(ReadOnlySpan<Vector3> c, float tile, bool bottom = true)
    {
        Quad(c[4], c[5], c[6], c[7], tile);
        if (bottom) Quad(c[3], c[2], c[1], c[0], tile);
        Quad(c[0], c[4], c[7], c[3], tile);
        Quad(c[1], c[5], c[4], c[0], tile);
        Quad(c[2], c[6], c[5], c[1], tile);
        Quad(c[3], c[7], c[6], c[2], tile);
    }

    /// <summary>An upright cylinder standing on <paramref name="foot"/>, smooth round its side, with a lid; u runs round it once per <paramref name="uTiles"/>.</summary>
    public void Cylinder(Vector3 foot, float radius, float height, int segments, float uTiles = 1f, bool lid = true)
    {
        int start = vertices.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var n = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            float u = uTiles * i / segments;
            vertices.Add(foot + n * radius); normals.Add(n); uvs.Add(new Vector2(u, 0f));
            vertices.Add(foot + n * radius + Vector3.UnitY * height); normals.Add(n); uvs.Add(new Vector2(u, 1f));
        }
        for (int i = 0; i < segments; i++)
        {
            int b0 = start + i * 2, b1 = b0 + 2;
            // facing out: bottom, next top, top / bottom, next bottom, next top
            triangles.Add(b0); triangles.Add(b1 + 1); triangles.Add(b0 + 1);
            triangles.Add(b0); triangles.Add(b1); triangles.Add(b1 + 1);
        }
        if (!lid) return;
        int centre = vertices.Count;
        var top = foot + Vector3.UnitY * height;
        vertices.Add(top); normals.Add(Vector3.UnitY); uvs.Add(new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var d = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            vertices.Add(top + d * radius); normals.Add(Vector3.UnitY); uvs.Add(new Vector2(0.5f + d.X * 0.5f, 0.5f + d.Z * 0.5f));
        }
        for (int i = 0; i < segments; i++)
        {
            triangles.Add(centre); triangles.Add(centre + 1 + i); triangles.Add(centre + 2 + i);
        }
    }

    /// <summary>
    /// A smooth surface through a grid of points (rows by columns) that share their corners; each
    /// cell is two triangles facing the way a row → next row → next column turns (clockwise from
    /// the front). Normals are averaged over the cells round each point.
    /// </summary>
    public void Grid(Vector3[,] points, Vector2[,] uv)
    {
        int rows = points.GetLength(0), cols = points.GetLength(1);
        int start = vertices.Count;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                vertices.Add(points[r, c]);
                normals.Add(Vector3.Zero);
                uvs.Add(uv[r, c]);
            }
        for (int r = 0; r + 1 < rows; r++)
            for (int c = 0; c + 1 < cols; c++)
            {
                int a = start + r * cols + c, b = a + cols, d = a + 1, e = b + 1;
                triangles.Add(a); triangles.Add(b); triangles.Add(e);
                triangles.Add(a); triangles.Add(e); triangles.Add(d);
                var n = Vector3.Cross(vertices[b] - vertices[a], vertices[e] - vertices[a]);
                normals[a] += n; normals[b] += n; normals[e] += n; normals[d] += n;
            }
        for (int i = start; i < vertices.Count; i++)
            normals[i] = normals[i].LengthSquared() > 0f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name) { Vertices = vertices.ToArray(), Normals = normals.ToArray(), UV = uvs.ToArray() };
        mesh.Triangles = triangles.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }
}
