using System.Numerics;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Game.Meshes;

/// <summary>
/// One deformed mesh of one car: its renderer, its working vertex positions, the pose of its
/// object at the last physics step and the template's grouping. Until the first dent the
/// positions are the template's own (shared, never written); the first dent gives the car its
/// own copy of the mesh, so undamaged cars keep sharing theirs.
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
    /// <summary>This car's own copy of the mesh, once dented (its positions are <see cref="verts"/>).</summary>
    internal Mesh? own;
    int[] movedVertices = Array.Empty<int>(), stamp = Array.Empty<int>(), scratch = Array.Empty<int>();
    int movedCount, mark;

    public MeshVertices(MeshRenderer renderer, PreparedMesh prepared)
    {
        mF = renderer;
        Use(prepared);
        if (renderer.Mesh != null) verts = renderer.Mesh.Vertices;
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
    /// Whether the shown mesh still has the layout the groups were made for; when it doesn't, the
    /// groups are made again from the shown mesh (with one log line), or the entry is skipped.
    /// </summary>
    internal bool LayoutFits(string owner)
    {
        var mesh = own ?? mF?.Mesh;
        if (mesh == null || prepared == null) return false;
        if (mesh.VertexCount == prepared.VertexCount && verts.Length == prepared.VertexCount) return true;
        Log.Warning(owner + ": mesh \"" + mesh.Name + "\" has " + mesh.VertexCount + " vertices where " + prepared.VertexCount + " were prepared; grouping it again");
        own = null;
        verts = mesh.Vertices;
        Use(PreparedMesh.Of(mesh));
        movedVertices = Array.Empty<int>();
        return true;
    }

    /// <summary>Gives the car its own copy of the shown mesh (once), so writes never reach the template.</summary>
    internal void MakeOwn()
    {
        if (own != null || mF?.Mesh is not { } shared) return;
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
    internal bool CopyFrom(Mesh other, string owner)
    {
        if (prepared == null || other.VertexCount != prepared.VertexCount)
        {
            Log.Warning(owner + ": can't copy the dents of \"" + other.Name + "\": its layout differs");
            return false;
        }
        MakeOwn();
        if (own == null) return false;
        Array.Copy(other.Vertices, verts, verts.Length);
        Array.Copy(other.Normals, own.Normals, Math.Min(other.Normals.Length, own.Normals.Length));
        own.MarkChanged();
        return true;
    }
}
