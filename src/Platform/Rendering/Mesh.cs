using System.Numerics;

namespace Ruckmoor.Platform.Rendering;

/// <summary>An axis-aligned box.</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 size;
    public Bounds(Vector3 center, Vector3 size) { this.center = center; this.size = size; }
    public Vector3 Extents => size * 0.5f;
    public Vector3 Min => center - Extents;
    public Vector3 Max => center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public void Encapsulate(Vector3 p)
    {
        var min = Vector3.Min(Min, p);
        var max = Vector3.Max(Max, p);
        center = (min + max) * 0.5f;
        size = max - min;
    }

    public bool Contains(Vector3 p) => p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;
}

/// <summary>
/// Triangle geometry with readable and writable vertex data. Triangles are clockwise seen from
/// their front (the outward normal is cross(b - a, c - a)). The renderer uploads the mesh again
/// after a change; call <see cref="MarkChanged"/> after writing into the arrays directly.
/// </summary>
public sealed class Mesh
{
    Vector3[] vertices = Array.Empty<Vector3>();
    Vector3[] normals = Array.Empty<Vector3>();
    Vector2[] uv = Array.Empty<Vector2>();
    Vector2[] uv2 = Array.Empty<Vector2>();
    Color32[] colors = Array.Empty<Color32>();
    int[][] subMeshes = { Array.Empty<int>() };

    public Mesh(string name = "Mesh") { Name = name; }

    public string Name { get; set; }
    /// <summary>Bumped on every change; backends upload when it differs from what they hold.</summary>
    public int Version { get; private set; }
    /// <summary>Bumped only when the triangle lists change (backends then rebuild index buffers).</summary>
    public int TopologyVersion { get; private set; }
    public Bounds Bounds { get; set; }
    /// <summary>Written often (deformation, skid marks): backends keep it in a dynamic buffer.</summary>
    public bool Dynamic { get; set; }
    /// <summary>The backend's copy of this mesh; only the backend reads it.</summary>
    public object? BackendData { get; set; }

    public int VertexCount => vertices.Length;

    /// <summary>The live arrays: write into them, then call <see cref="MarkChanged"/>.</summary>
    public Vector3[] Vertices { get => vertices; set { vertices = value ?? Array.Empty<Vector3>(); MarkChanged(); } }
    public Vector3[] Normals { get => normals; set { normals = value ?? Array.Empty<Vector3>(); MarkChanged(); } }
    public Vector2[] UV { get => uv; set { uv = value ?? Array.Empty<Vector2>(); MarkChanged(); } }
    public Vector2[] UV2 { get => uv2; set { uv2 = value ?? Array.Empty<Vector2>(); MarkChanged(); } }
    public Color32[] Colors { get => colors; set { colors = value ?? Array.Empty<Color32>(); MarkChanged(); } }

    public int SubMeshCount
    {
        get => subMeshes.Length;
        set
        {
            if (value < 1) value = 1;
            var next = new int[value][];
            for (int i = 0; i < value; i++) next[i] = i < subMeshes.Length ? subMeshes[i] : Array.Empty<int>();
            subMeshes = next;
            TopologyVersion++;
            MarkChanged();
        }
    }

    /// <summary>Indices of all submeshes (submesh 0 when there is one).</summary>
    public int[] Triangles
    {
        get
        {
            if (subMeshes.Length == 1) return subMeshes[0];
            var all = new List<int>();
            foreach (var s in subMeshes) all.AddRange(s);
            return all.ToArray();
        }
        set { subMeshes = new[] { value ?? Array.Empty<int>() }; TopologyVersion++; MarkChanged(); }
    }

    public int[] GetTriangles(int subMesh) => subMesh >= 0 && subMesh < subMeshes.Length ? subMeshes[subMesh] : Array.Empty<int>();

    public void SetTriangles(int[] triangles, int subMesh)
    {
        if (subMesh >= subMeshes.Length) SubMeshCount = subMesh + 1;
        subMeshes[subMesh] = triangles ?? Array.Empty<int>();
        TopologyVersion++;
        MarkChanged();
    }

    public void MarkChanged() => Version++;

    public void Clear()
    {
        vertices = Array.Empty<Vector3>(); normals = Array.Empty<Vector3>(); uv = Array.Empty<Vector2>();
        uv2 = Array.Empty<Vector2>(); colors = Array.Empty<Color32>(); subMeshes = new[] { Array.Empty<int>() };
        TopologyVersion++;
        MarkChanged();
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles, area-weighted (shared vertices are smoothed, split ones stay hard).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        foreach (var tris in subMeshes)
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                if ((uint)a >= n.Length || (uint)b >= n.Length || (uint)c >= n.Length) continue;
                var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                n[a] += face; n[b] += face; n[c] += face;
            }
        for (int i = 0; i < n.Length; i++)
        {
            float l = n[i].Length();
            n[i] = l > 1e-12f ? n[i] / l : Vector3.UnitY;
        }
        normals = n;
        MarkChanged();
    }
}
