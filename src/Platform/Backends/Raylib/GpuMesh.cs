using System.Numerics;
using Raylib_cs;
using Mesh = Ruckmoor.Platform.Rendering.Mesh;
using Material = Ruckmoor.Platform.Rendering.Material;
using Color = Ruckmoor.Platform.Rendering.Color;
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Platform.Backends.Raylib;

/// <summary>
/// The GPU copy of a <see cref="Mesh"/>: vertex arrays with 16-bit indices (all Raylib draws). A
/// mesh with more vertices than 16 bits can index is split into chunks, each with its own copy of
/// the vertices its triangles use. Kept in <see cref="Mesh.BackendData"/>.
/// </summary>
internal sealed class GpuMesh
{
    const int MaxChunkVertices = 65535;

    // vertex attribute slots Raylib binds to the shader inputs of the same names
    const uint PositionSlot = 0, TexCoordSlot = 1, NormalSlot = 2, ColorSlot = 3;

    sealed class Chunk
    {
        public uint Vao, Positions, TexCoords, Normals, Colors, Indices;
        public int VertexCount;
        /// <summary>The mesh vertex behind each chunk vertex; null when the chunk is the whole mesh.</summary>
        public int[]? Source;
        public int[] RangeSubMesh = Array.Empty<int>(), RangeStart = Array.Empty<int>(), RangeCount = Array.Empty<int>();
    }

    Chunk[] chunks = Array.Empty<Chunk>();
    int version = int.MinValue, topology = int.MinValue, vertexCount = -1;
    bool dynamic, warnedBadIndex;

    public GpuMesh(object owner) { Owner = owner; }

    /// <summary>The renderer that made this copy (a copy from a disposed renderer is stale).</summary>
    public object Owner { get; }
    public bool Released { get; private set; }

    /// <summary>Uploads the mesh if it changed since the last upload.</summary>
    public void Sync(Mesh mesh, VertexScratch scratch)
    {
        if (mesh.Version == version) return;
        bool rebuild = mesh.TopologyVersion != topology || mesh.VertexCount != vertexCount || mesh.Dynamic != dynamic;
        if (rebuild)
        {
            FreeChunks();
            Build(mesh, scratch);
            topology = mesh.TopologyVersion;
            vertexCount = mesh.VertexCount;
            dynamic = mesh.Dynamic;
        }
        else
        {
            foreach (var c in chunks) UploadVertices(mesh, c, scratch, update: true);
        }
        version = mesh.Version;
    }

    /// <summary>Draws one submesh with whatever shader and uniforms are bound; returns the indices drawn.</summary>
    public int Draw(int subMesh)
    {
        int drawn = 0;
        foreach (var c in chunks)
        {
            for (int r = 0; r < c.RangeSubMesh.Length; r++)
            {
                if (c.RangeSubMesh[r] != subMesh) continue;
                if (!Rlgl.EnableVertexArray(c.Vao)) continue;
                unsafe { Rlgl.DrawVertexArrayElements(c.RangeStart[r], c.RangeCount[r], null); }
                Rlgl.DisableVertexArray();
                drawn += c.RangeCount[r];
            }
        }
        return drawn;
    }

    /// <summary>Draws a submesh from its index <paramref name="skip"/> on; a mesh kept in more than one piece is drawn whole.</summary>
    public void DrawFrom(int subMesh, int skip)
    {
        if (chunks.Length != 1 || skip <= 0) { Draw(subMesh); return; }
        var c = chunks[0];
        for (int r = 0; r < c.RangeSubMesh.Length; r++)
        {
            if (c.RangeSubMesh[r] != subMesh || c.RangeCount[r] <= skip) continue;
            if (!Rlgl.EnableVertexArray(c.Vao)) continue;
            unsafe { Rlgl.DrawVertexArrayElements(c.RangeStart[r] + skip, c.RangeCount[r] - skip, null); }
            Rlgl.DisableVertexArray();
        }
    }

    public void Release()
    {
        if (Released) return;
        FreeChunks();
        Released = true;
    }

    void FreeChunks()
    {
        foreach (var c in chunks)
        {
            Rlgl.UnloadVertexBuffer(c.Positions);
            Rlgl.UnloadVertexBuffer(c.TexCoords);
            Rlgl.UnloadVertexBuffer(c.Normals);
            Rlgl.UnloadVertexBuffer(c.Colors);
            Rlgl.UnloadVertexBuffer(c.Indices);
            Rlgl.UnloadVertexArray(c.Vao);
        }
        chunks = Array.Empty<Chunk>();
    }

    void Build(Mesh mesh, VertexScratch scratch)
    {
        int n = mesh.VertexCount;
        if (n == 0) return;
        var built = new List<Chunk>(1);
        var indices = new List<ushort>();
        var subs = new List<int>(); var starts = new List<int>(); var counts = new List<int>();
        bool whole = n <= MaxChunkVertices;
        int[] remap = whole ? Array.Empty<int>() : new int[n];
        if (!whole) Array.Fill(remap, -1);
        var source = new List<int>();

        void Finish()
        {
            if (indices.Count == 0) { source.Clear(); return; }
            var c = new Chunk
            {
                Source = whole ? null : source.ToArray(),
                VertexCount = whole ? n : source.Count,
                RangeSubMesh = subs.ToArray(), RangeStart = starts.ToArray(), RangeCount = counts.ToArray(),
            };
            Upload(mesh, c, indices, scratch);
            built.Add(c);
            foreach (int s in source) remap[s] = -1;
            source.Clear(); indices.Clear(); subs.Clear(); starts.Clear(); counts.Clear();
        }

        void CloseRange(int sub, int start)
        {
            if (indices.Count > start) { subs.Add(sub); starts.Add(start); counts.Add(indices.Count - start); }
        }

        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            int start = indices.Count;
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
                {
                    if (!warnedBadIndex) Log.Warning($"Mesh '{mesh.Name}' has triangles with vertex indices out of range; they are not drawn.");
                    warnedBadIndex = true;
                    continue;
                }
                if (whole)
                {
                    indices.Add((ushort)a); indices.Add((ushort)b); indices.Add((ushort)c);
                    continue;
                }
                int need = (remap[a] < 0 ? 1 : 0) + (remap[b] < 0 ? 1 : 0) + (remap[c] < 0 ? 1 : 0);
                if (source.Count + need > MaxChunkVertices)
                {
                    CloseRange(s, start);
                    Finish();
                    start = 0;
                }
                indices.Add(Map(a)); indices.Add(Map(b)); indices.Add(Map(c));
            }
            CloseRange(s, start);
        }
        Finish();
        chunks = built.ToArray();

        ushort Map(int v)
        {
            if (remap[v] < 0) { remap[v] = source.Count; source.Add(v); }
            return (ushort)remap[v];
        }
    }

    unsafe void Upload(Mesh mesh, Chunk c, List<ushort> indices, VertexScratch scratch)
    {
        c.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(c.Vao);
        UploadVertices(mesh, c, scratch, update: false);
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices);
        fixed (ushort* p = span) c.Indices = Rlgl.LoadVertexBufferElement(p, span.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Writes the chunk's vertex buffers, making them first when <paramref name="update"/> is false.</summary>
    unsafe void UploadVertices(Mesh mesh, Chunk c, VertexScratch scratch, bool update)
    {
        int count = c.VertexCount;
        int n = mesh.VertexCount;
        var positions = VertexScratch.Gather(mesh.Vertices, n, c.Source, count, ref scratch.Positions, default);
        var normals = VertexScratch.Gather(mesh.Normals, n, c.Source, count, ref scratch.Normals, Vector3.UnitY);
        var uvs = VertexScratch.Gather(mesh.UV, n, c.Source, count, ref scratch.TexCoords, default);
        var colors = VertexScratch.Gather(mesh.Colors, n, c.Source, count, ref scratch.Colors, Color32.White);
        fixed (Vector3* p = positions) Buffer(ref c.Positions, p, count * 12, PositionSlot, 3, Rlgl.FLOAT, false, update);
        fixed (Vector3* p = normals) Buffer(ref c.Normals, p, count * 12, NormalSlot, 3, Rlgl.FLOAT, false, update);
        fixed (Vector2* p = uvs) Buffer(ref c.TexCoords, p, count * 8, TexCoordSlot, 2, Rlgl.FLOAT, false, update);
        fixed (Color32* p = colors) Buffer(ref c.Colors, p, count * 4, ColorSlot, 4, Rlgl.UNSIGNED_BYTE, true, update);
    }

    unsafe void Buffer(ref uint id, void* data, int bytes, uint slot, int size, int type, bool normalized, bool update)
    {
        if (update) { Rlgl.UpdateVertexBuffer(id, data, bytes, 0); return; }
        id = Rlgl.LoadVertexBuffer(data, bytes, dynamic);
        Rlgl.SetVertexAttribute(slot, size, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute(slot);
    }
}

/// <summary>Reused arrays for vertex data that must be gathered or filled in before upload.</summary>
internal sealed class VertexScratch
{
    public Vector3[] Positions = Array.Empty<Vector3>();
    public Vector3[] Normals = Array.Empty<Vector3>();
    public Vector2[] TexCoords = Array.Empty<Vector2>();
    public Color32[] Colors = Array.Empty<Color32>();

    /// <summary>
    /// The data for <paramref name="count"/> chunk vertices: the mesh's own array when it can go as
    /// it is, else <paramref name="scratch"/> gathered through <paramref name="source"/>, or filled
    /// with <paramref name="fallback"/> when the mesh lacks the attribute.
    /// </summary>
    public static T[] Gather<T>(T[] data, int meshVertices, int[]? source, int count, ref T[] scratch, T fallback) where T : struct
    {
        bool present = data.Length == meshVertices;
        if (source == null && present) return data;
        if (scratch.Length < count) scratch = new T[Math.Max(count, scratch.Length * 2)];
        if (!present) Array.Fill(scratch, fallback, 0, count);
        else
            for (int i = 0; i < count; i++) scratch[i] = data[source![i]];
        return scratch;
    }
}
