using System.Numerics;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Game.Meshes;

/// <summary>
/// One deformed mesh of one car: its renderer, its working vertex positions, the pose of its
/// object at the last physics step and the template's grouping. Until the first dent the
/// positions are the template's own (shared, never written) and the renderer may show a lighter
/// stand-in that looks the same; the first dent gives the car its own copy of the dentable mesh,
/// so undamaged cars keep sharing theirs.
/// </summary>
public sealed class MeshVertices
{
    public MeshRenderer? mF;
    /// <summary>Working vertex positions in the mesh's own coordinates.</summary>
    public Vector3[] verts = Array.Empty<Vector3>();
    public Vector3 lastPosition;
    /// <summary>Zero until the first step stores a pose.</summary>
    public Quaternion lastRotation;
    public Vector3 invLocalScale = Vector3.One;
    /// <summary>The template's groups (shared between its cars).</summary>
    public List<VertexGroup> groupedVerts = new();

    internal PreparedMesh? prepared;
    /// <summary>The shared mesh the groups were made for (what a dent copies).</summary>
    internal Mesh? source;
    /// <summary>What the renderer shows while undented when that is not the source (a coarser mesh that looks the same).</summary>
    internal Mesh? standIn;
    /// <summary>This car's own copy of the mesh, once dented (its positions are <see cref="verts"/>).</summary>
    internal Mesh? own;
    int[] movedVertices = Array.Empty<int>(), stamp = Array.Empty<int>(), scratch = Array.Empty<int>();
    int movedCount, mark;

    /// <param name="source">The mesh the groups were made for; the renderer's mesh when not given.</param>
    public MeshVertices(MeshRenderer renderer, PreparedMesh prepared, Mesh? source = null)
    {
        mF = renderer;
        this.source = source ?? renderer.Mesh;
        if (!ReferenceEquals(this.source, renderer.Mesh)) standIn = renderer.Mesh;
        Use(prepared);
        if (this.source != null) verts = this.source.Vertices;
        var s = renderer.Transform.LocalScale;
        invLocalScale = new Vector3(1f / s.X, 1f / s.Y, 1f / s.Z);
    }

    internal void Use(PreparedMesh p)
    {
        prepared = p;
        groupedVerts = p.groups;
    }

    public bool PoseSet => lastRotation.LengthSquared() > 1e-6f;

    public void RecordPose()
    {
        if (mF == null) return;
        var t = mF.Transform;
        lastPosition = t.Position;
        lastRotation = t.Rotation;
    }

    /// <summary>
    /// Whether the renderer still shows what the groups were made for (this car's copy, the
    /// source or its stand-in). When it shows another mesh, the groups are made again from that
    /// mesh with one log line; with no mesh at all the entry is skipped.
    /// </summary>
    internal bool LayoutFits(string owner)
    {
        var shown = mF?.Mesh;
        if (shown == null || prepared == null) return false;
        if (ReferenceEquals(shown, own) || ReferenceEquals(shown, source) || ReferenceEquals(shown, standIn))
            if (verts.Length == prepared.VertexCount) return true;
        Log.Warning(owner + ": mesh \"" + shown.Name + "\" has " + shown.VertexCount + " vertices where " + prepared.VertexCount + " were prepared; grouping it again");
        own = null;
        standIn = null;
        source = shown;
        verts = shown.Vertices;
        Use(PreparedMesh.Of(shown));
        movedVertices = Array.Empty<int>();
        return true;
    }

    /// <summary>Gives the car its own copy of the source mesh (once), shown from then on; writes never reach the template.</summary>
    internal void MakeOwn()
    {
        if (own != null || mF == null || source is not { } shared) return;
        var copy = new Mesh(shared.Name + " (dented)")
        {
            Vertices = (Vector3[])shared.Vertices.Clone(),
            Normals = (Vector3[])shared.Normals.Clone(),
            UV = shared.UV,
            UV2 = shared.UV2,
            Colors = shared.Colors,
            Dynamic = true,
        };
        copy.SubMeshCount = shared.SubMeshCount;
        for (int s = 0; s < shared.SubMeshCount; s++) copy.SetTriangles(shared.GetTriangles(s), s);
        copy.Bounds = shared.Bounds;
        own = copy;
        verts = copy.Vertices;
        mF.Mesh = copy;
    }

    /// <summary>Notes a vertex that moved in this call (for relighting).</summary>
    internal void Moved(int vertex)
    {
        if (movedVertices.Length < verts.Length)
        {
            movedVertices = new int[verts.Length];
            stamp = new int[verts.Length];
            scratch = new int[verts.Length];
        }
        if (stamp[vertex] == -1) return;
        stamp[vertex] = -1;
        movedVertices[movedCount++] = vertex;
    }

    /// <summary>Relights what moved since the last call and hands the positions to the renderer.</summary>
    internal void Publish()
    {
        if (own == null) return;
        for (int i = 0; i < movedCount; i++) stamp[movedVertices[i]] = 0;
        if (movedCount > 0) prepared?.Relight(verts, own.Normals, movedVertices.AsSpan(0, movedCount), stamp, ref mark, scratch);
        movedCount = 0;
        own.MarkChanged();
    }

    /// <summary>Takes over another car's positions (same layout): this car's own mesh shows them.</summary>
    internal bool CopyFrom(MeshVertices other, string owner)
    {
        if (prepared == null || other.verts.Length != prepared.VertexCount || verts.Length != prepared.VertexCount)
        {
            Log.Warning(owner + ": can't copy the dents of \"" + (other.mF?.SceneObject.Name ?? "?") + "\": its layout differs");
            return false;
        }
        if (other.own == null)
        {
            // the other car is undented: so is this one again
            own = null;
            if (mF != null) mF.Mesh = standIn ?? source;
            verts = source?.Vertices ?? verts;
            return true;
        }
        MakeOwn();
        if (own == null) return false;
        Array.Copy(other.verts, verts, verts.Length);
        Array.Copy(other.own.Normals, own.Normals, Math.Min(other.own.Normals.Length, own.Normals.Length));
        own.MarkChanged();
        return true;
    }
}
