using System.Numerics;
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Game.Content.Proving;

/// <summary>
/// Collects quads into a mesh for the proving ground's built shapes (the bend, its wall and fence,
/// ramps). Quads are given corner by corner clockwise seen from the front; their texture runs in
/// metres over a tile size, so neighbouring pieces line up.
/// </summary>
public sealed class MeshSketch
{
    readonly List<Vector3> vertices = new();
    readonly List<Vector2> uvs = new();
    readonly List<int> triangles = new();

    public int QuadCount => triangles.Count / 6;

    /// <summary>A quad a → b → c → d (clockwise from the front) with texture coordinates per corner.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        int k = vertices.Count;
        vertices.Add(a); vertices.Add(b); vertices.Add(c); vertices.Add(d);
        uvs.Add(ua); uvs.Add(ub); uvs.Add(uc); uvs.Add(ud);
        triangles.Add(k); triangles.Add(k + 1); triangles.Add(k + 2);
        triangles.Add(k); triangles.Add(k + 2); triangles.Add(k + 3);
    }

    /// <summary>
    /// A quad textured by its own size: u runs along a → d (at <paramref name="u0"/> metres from the
    /// start of a longer run), v along a → b, both in tiles of <paramref name="tile"/> metres.
    /// </summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float tile, float u0 = 0f, float v0 = 0f)
    {
        float along = Vector3.Distance(a, d), up = Vector3.Distance(a, b);
        float s = 1f / tile;
        Quad(a, b, c, d, new Vector2(u0 * s, v0 * s), new Vector2(u0 * s, (v0 + up) * s),
            new Vector2((u0 + along) * s, (v0 + up) * s), new Vector2((u0 + along) * s, v0 * s));
    }

    /// <summary>The six faces of a block from its eight corners (bottom four then top four, clockwise from above).</summary>
    public void Block(ReadOnlySpan<Vector3> c, float tile)
    {
        Quad(c[4], c[5], c[6], c[7], tile);   // top
        Quad(c[3], c[2], c[1], c[0], tile);   // bottom
        Quad(c[0], c[4], c[7], c[3], tile);
        Quad(c[1], c[5], c[4], c[0], tile);
        Quad(c[2], c[6], c[5], c[1], tile);
        Quad(c[3], c[7], c[6], c[2], tile);
    }

    /// <summary>A box centred on the origin whose faces carry the texture in tiles of <paramref name="tile"/> metres.</summary>
    public static Mesh TiledBox(Vector3 size, float tile)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        Corners(c, -size * 0.5f, size * 0.5f);
        var sketch = new MeshSketch();
        sketch.Block(c, tile);
        return sketch.Build("Slab");
    }

    /// <summary>The eight corners of an upright box: bottom four then top four, clockwise seen from above.</summary>
    public static void Corners(Span<Vector3> c, Vector3 min, Vector3 max)
    {
        c[0] = new Vector3(min.X, min.Y, min.Z); c[1] = new Vector3(min.X, min.Y, max.Z);
        c[2] = new Vector3(max.X, min.Y, max.Z); c[3] = new Vector3(max.X, min.Y, min.Z);
        for (int k = 0; k < 4; k++) c[k + 4] = new Vector3(c[k].X, max.Y, c[k].Z);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name) { Vertices = vertices.ToArray(), UV = uvs.ToArray() };
        mesh.Triangles = triangles.ToArray();
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
