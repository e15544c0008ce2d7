using System.Numerics;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Game.Meshes;

/// <summary>Every vertex of a mesh at one position (a seam's corners), the first one first.</summary>
public sealed class VertexGroup
{
    /// <summary>Where the group's first vertex was when the mesh was prepared.</summary>
    public Vector3 pos;
    public readonly List<int> vertIndices = new();
}

/// <summary>
/// What denting needs to know about one shared mesh, worked out once per car template: the
/// vertices grouped by position, and which triangles touch each vertex (to relight a dent).
/// Cars of one template share it; it is never written after it is made.
/// </summary>
public sealed class PreparedMesh
{
    /// <summary>Vertices closer than this to a group's first vertex belong to that group.</summary>
    public const float SamePosition = 0.01f;

    public readonly List<VertexGroup> groups;
    /// <summary>Vertex count of the mesh the groups were made for.</summary>
    public readonly int VertexCount;
    /// <summary>Triangle corners of all submeshes, three per triangle.</summary>
    readonly int[] corners;
    /// <summary>Triangles of vertex v: triangleOf[firstTriangle[v] .. firstTriangle[v + 1]).</summary>
    readonly int[] firstTriangle, triangleOf;

    PreparedMesh(List<VertexGroup> groups, int vertexCount, int[] corners, int[] firstTriangle, int[] triangleOf)
    {
        this.groups = groups;
        VertexCount = vertexCount;
        this.corners = corners;
        this.firstTriangle = firstTriangle;
        this.triangleOf = triangleOf;
    }

    public int TriangleCount => corners.Length / 3;

    /// <summary>
    /// Groups the vertices of a mesh (each vertex joins the first group, in order, whose position is
    /// closer than <see cref="SamePosition"/>, or starts one) and logs the duplicates found.
    /// </summary>
    public static PreparedMesh Of(Mesh mesh)
    {
        var v = mesh.Vertices;
        var groups = GroupByPosition(v);
        Log.Info("Duplicate Vertices: " + (v.Length - groups.Count) + " __ " + v.Length + "/" + groups.Count);

        int count = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++) count += mesh.GetTriangles(s).Length / 3 * 3;
        var corners = new int[count];
        int at = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var t = mesh.GetTriangles(s);
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                if ((uint)t[i] >= v.Length || (uint)t[i + 1] >= v.Length || (uint)t[i + 2] >= v.Length) continue;
                corners[at++] = t[i]; corners[at++] = t[i + 1]; corners[at++] = t[i + 2];
            }
        }
        if (at != corners.Length) Array.Resize(ref corners, at);
        var first = new int[v.Length + 1];
        foreach (int c in corners) first[c + 1]++;
        for (int i = 0; i < v.Length; i++) first[i + 1] += first[i];
        var fill = (int[])first.Clone();
        var of = new int[corners.Length];
        for (int i = 0; i < corners.Length; i++) of[fill[corners[i]]++] = i / 3;
        return new PreparedMesh(groups, v.Length, corners, first, of);
    }

    /// <summary>
    /// The grouping, with groups looked up through a grid of cells as big as the match distance:
    /// the same groups as comparing every vertex with every group in order, in far less time.
    /// </summary>
    static List<VertexGroup> GroupByPosition(Vector3[] v)
    {
        var groups = new List<VertexGroup>();
        var cells = new Dictionary<(int, int, int), List<int>>();
        const float cell = SamePosition;
        for (int k = 0; k < v.Length; k++)
        {
            var p = v[k];
            int cx = (int)MathF.Floor(p.X / cell), cy = (int)MathF.Floor(p.Y / cell), cz = (int)MathF.Floor(p.Z / cell);
            int best = int.MaxValue;
            for (int dx = -1; dx <= 1; dx++)
                for (int dy = -1; dy <= 1; dy++)
                    for (int dz = -1; dz <= 1; dz++)
                    {
                        if (!cells.TryGetValue((cx + dx, cy + dy, cz + dz), out var near)) continue;
                        foreach (int g in near)
                            if (g < best && Vector3.Distance(groups[g].pos, p) < SamePosition) best = g;
                    }
            if (best != int.MaxValue) { groups[best].vertIndices.Add(k); continue; }
            var group = new VertexGroup { pos = p };
            group.vertIndices.Add(k);
            if (!cells.TryGetValue((cx, cy, cz), out var list)) cells[(cx, cy, cz)] = list = new List<int>();
            list.Add(groups.Count);
            groups.Add(group);
        }
        return groups;
    }

    /// <summary>
    /// Relights the triangles around moved vertices: each vertex of a triangle that touches one of
    /// <paramref name="moved"/> gets the area-weighted normal of the triangles it belongs to.
    /// <paramref name="stamp"/> and <paramref name="scratch"/> are the caller's, one slot per vertex.
    /// </summary>
    public void Relight(Vector3[] verts, Vector3[] normals, ReadOnlySpan<int> moved, int[] stamp, ref int mark, int[] scratch)
    {
        if (++mark == int.MaxValue) { Array.Clear(stamp); mark = 1; }
        int dirty = 0;
        foreach (int m in moved)
            for (int i = firstTriangle[m]; i < firstTriangle[m + 1]; i++)
            {
                int t = triangleOf[i] * 3;
                for (int c = 0; c < 3; c++)
                {
                    int k = corners[t + c];
                    if (stamp[k] == mark) continue;
                    stamp[k] = mark;
                    scratch[dirty++] = k;
                }
            }
        for (int d = 0; d < dirty; d++)
        {
            int k = scratch[d];
            var sum = Vector3.Zero;
            for (int i = firstTriangle[k]; i < firstTriangle[k + 1]; i++)
            {
                int t = triangleOf[i] * 3;
                var a = verts[corners[t]];
                sum += Vector3.Cross(verts[corners[t + 1]] - a, verts[corners[t + 2]] - a);
            }
            float l = sum.Length();
            if (l > 1e-12f) normals[k] = sum / l;
        }
    }
}
