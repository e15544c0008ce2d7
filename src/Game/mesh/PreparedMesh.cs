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

    /// <summary>Whether a group is made of riding vertices (they follow the panel beneath instead of being pushed).</summary>
    readonly bool[] ridingGroup, ridingVertex;
    /// <summary>Each riding vertex, the three panel vertices it sits over, its weights among them and its height above them.</summary>
    readonly int[] riders, anchors;
    readonly Vector3[] weights, lift;

    PreparedMesh(List<VertexGroup> groups, int vertexCount, int[] corners, int[] firstTriangle, int[] triangleOf,
        bool[] ridingGroup, bool[] ridingVertex, int[] riders, int[] anchors, Vector3[] weights, Vector3[] lift)
    {
        this.ridingVertex = ridingVertex;
        // the groups again as flat arrays, for the dent's loop
        first = new int[groups.Count];
        memberStart = new int[groups.Count + 1];
        members = new int[vertexCount];
        int at = 0;
        for (int g = 0; g < groups.Count; g++)
        {
            var idx = groups[g].vertIndices;
            first[g] = idx[0];
            memberStart[g] = at;
            for (int i = 0; i < idx.Count; i++) members[at++] = idx[i];
        }
        memberStart[groups.Count] = at;
        this.groups = groups;
        VertexCount = vertexCount;
        this.corners = corners;
        this.firstTriangle = firstTriangle;
        this.triangleOf = triangleOf;
        this.ridingGroup = ridingGroup;
        this.riders = riders;
        this.anchors = anchors;
        this.weights = weights;
        this.lift = lift;
    }

    /// <summary>Group g's first vertex, and its vertices: members[memberStart[g] .. memberStart[g + 1]).</summary>
    internal readonly int[] first, memberStart, members;

    public int TriangleCount => corners.Length / 3;
    public int RiderCount => riders.Length;
    public bool IsRiding(int group) => ridingGroup[group];
    public bool IsRidingVertex(int vertex) => ridingVertex.Length > 0 && ridingVertex[vertex];

    /// <summary>
    /// Groups the vertices of a mesh (each vertex joins the first group, in order, whose position is
    /// closer than <see cref="SamePosition"/>, or starts one) and logs the duplicates found.
    /// </summary>
    /// <remarks>
    /// <paramref name="riding"/> marks vertices of parts that sit on a panel (lamps, a number
    /// plate): they are grouped among themselves, and each is tied to the panel triangle nearest to it.
    /// </remarks>
    public static PreparedMesh Of(Mesh mesh, bool[]? riding = null)
    {
        var v = mesh.Vertices;
        if (riding != null && riding.Length != v.Length) riding = null;
        var groups = GroupByPosition(v, riding);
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

        var ridingGroup = new bool[groups.Count];
        var riders = new List<int>();
        if (riding != null)
        {
            for (int g = 0; g < groups.Count; g++) ridingGroup[g] = riding[groups[g].vertIndices[0]];
            for (int k = 0; k < v.Length; k++) if (riding[k]) riders.Add(k);
        }
        var anchors = new int[riders.Count * 3];
        var weights = new Vector3[riders.Count];
        var lift = new Vector3[riders.Count];
        // the panel triangles as spheres round their middles, to pass over far ones cheaply
        var panel = new List<int>();
        var middle = new List<Vector3>();
        var radius = new List<float>();
        if (riders.Count > 0)
            for (int t = 0; t + 2 < corners.Length; t += 3)
            {
                int a = corners[t], b = corners[t + 1], c = corners[t + 2];
                if (riding![a] || riding[b] || riding[c]) continue;
                if (Vector3.Cross(v[b] - v[a], v[c] - v[a]).LengthSquared() < 1e-12f) continue;
                var m = (v[a] + v[b] + v[c]) / 3f;
                panel.Add(t);
                middle.Add(m);
                radius.Add(MathF.Sqrt(MathF.Max(Vector3.DistanceSquared(m, v[a]), MathF.Max(Vector3.DistanceSquared(m, v[b]), Vector3.DistanceSquared(m, v[c])))));
            }
        for (int r = 0; r < riders.Count; r++)
        {
            var p = v[riders[r]];
            float best = float.MaxValue, bestDistance = float.MaxValue;
            for (int i = 0; i < panel.Count; i++)
            {
                if (Vector3.Distance(p, middle[i]) - radius[i] > bestDistance) continue;
                int t = panel[i];
                int a = corners[t], b = corners[t + 1], c = corners[t + 2];
                var w = Nearest(p, v[a], v[b], v[c]);
                var q = v[a] * w.X + v[b] * w.Y + v[c] * w.Z;
                float d = Vector3.DistanceSquared(p, q);
                if (d >= best) continue;
                best = d;
                bestDistance = MathF.Sqrt(d);
                anchors[3 * r] = a; anchors[3 * r + 1] = b; anchors[3 * r + 2] = c;
                weights[r] = w;
                lift[r] = p - q;
            }
            if (best == float.MaxValue) { anchors[3 * r] = anchors[3 * r + 1] = anchors[3 * r + 2] = riders[r]; weights[r] = new Vector3(1f, 0f, 0f); }
        }
        return new PreparedMesh(groups, v.Length, corners, first, of, ridingGroup, riding ?? Array.Empty<bool>(), riders.ToArray(), anchors, weights, lift);
    }

    /// <summary>Weights of the point of triangle abc nearest to p.</summary>
    static Vector3 Nearest(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return new Vector3(1f, 0f, 0f);
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return new Vector3(0f, 1f, 0f);
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) { float t = d1 / (d1 - d3); return new Vector3(1f - t, t, 0f); }
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return new Vector3(0f, 0f, 1f);
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) { float t = d2 / (d2 - d6); return new Vector3(1f - t, 0f, t); }
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) { float t = (d4 - d3) / (d4 - d3 + (d5 - d6)); return new Vector3(0f, 1f - t, t); }
        float denom = 1f / (va + vb + vc);
        float wb = vb * denom, wc = vc * denom;
        return new Vector3(1f - wb - wc, wb, wc);
    }

    /// <summary>Puts every riding vertex back over its panel triangle as the panel now lies; notes those that moved.</summary>
    internal void Follow(MeshVertices m)
    {
        var verts = m.verts;
        for (int r = 0; r < riders.Length; r++)
        {
            var w = weights[r];
            var p = verts[anchors[3 * r]] * w.X + verts[anchors[3 * r + 1]] * w.Y + verts[anchors[3 * r + 2]] * w.Z + lift[r];
            int k = riders[r];
            if (p == verts[k]) continue;
            verts[k] = p;
            m.Moved(k);
        }
    }

    /// <summary>
    /// The grouping, with groups looked up through a grid of cells as big as the match distance:
    /// the same groups as comparing every vertex with every group in order, in far less time.
    /// </summary>
    static List<VertexGroup> GroupByPosition(Vector3[] v, bool[]? riding)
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
                            if (g < best && Vector3.Distance(groups[g].pos, p) < SamePosition
                                && (riding == null || riding[groups[g].vertIndices[0]] == riding[k])) best = g;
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
