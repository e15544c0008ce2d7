using System.Numerics;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using MeshData = Ruckmoor.Platform.Rendering.Mesh;

namespace Ruckmoor.Game.Meshes;

/// <summary>
/// Draws a car's four wheel models with one skinned renderer whose bones are the wheel models
/// themselves, so the wheels keep turning and steering as the controller moves them. Cars on the
/// same wheels share one merged mesh and its weights; each keeps only its own skinned copy.
/// </summary>
public sealed class WheelMeshMerger : Behaviour
{
    /// <summary>A merge made before: the wheel meshes (and their versions) it came from.</summary>
    sealed class Merged
    {
        public required MeshData[] Sources;
        public required int[] Versions;
        public required MeshData Mesh;
        public required BoneWeight[] Weights;
        public required Matrix4x4[] BindPoses;

        public bool Matches(MeshGroup group)
        {
            if (group.meshFilters.Count != Sources.Length) return false;
            for (int i = 0; i < Sources.Length; i++)
            {
                var m = group.meshFilters[i].Mesh;
                if (!ReferenceEquals(m, Sources[i]) || m!.Version != Versions[i]) return false;
            }
            return true;
        }
    }

    /// <summary>Merges by the first wheel mesh; an entry goes when that mesh does.</summary>
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<MeshData, List<Merged>> merges = new();

    /// <summary>The most vertices one merged mesh takes before a new one is started.</summary>
    public const int GroupVertexLimit = 65000;

    /// <summary>The renderer made by the last merge; null before the first.</summary>
    public SkinnedMeshRenderer? smr;

    readonly List<MeshRenderer> sources = new(4);
    // the holders of the merged renderers, removed again before the next merge
    readonly List<SceneObject> holders = new(1);

    /// <summary>True while the wheels are drawn through merged renderers.</summary>
    public bool IsMerged => holders.Count > 0;

    /// <summary>
    /// Merges the wheel meshes. Called again (new wheels were fitted), it first undoes the last
    /// merge, so no merged renderer is left drawing wheels that are gone.
    /// </summary>
    public void CombineWheelMeshes()
    {
        var car = GetComponent<Zefo_CarControllerV3>();
        if (car == null) { Log.Warning($"{Name}: the wheel merger needs a car controller beside it."); return; }
        Unmerge();
        sources.Clear();
        AddSource(car.FrontLeftWheelTransform, "front left");
        AddSource(car.FrontRightWheelTransform, "front right");
        AddSource(car.RearLeftWheelTransform, "rear left");
        AddSource(car.RearRightWheelTransform, "rear right");
        var material = car.RearRightWheelTransform?.GetComponentInChildren<MeshRenderer>(includeInactive: true)?.SharedMaterial;
        foreach (var group in Group(sources)) smr = Build(group, material);
    }

    /// <summary>Removes the merged renderers and lets the wheel models that are still there draw themselves again.</summary>
    public void Unmerge()
    {
        foreach (var holder in holders)
            if (!holder.IsDestroyed) SceneObject.DestroyImmediate(holder);
        holders.Clear();
        foreach (var r in sources)
            if (!r.IsDestroyed) r.Enabled = true;
        sources.Clear();
        smr = null;
    }

    void AddSource(SceneObject? wheel, string which)
    {
        var r = wheel?.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (r?.Mesh == null) { Log.Warning($"{Name}: the {which} wheel has no mesh; it is left out of the merge."); return; }
        sources.Add(r);
    }

    /// <summary>Walks the sources in order, starting a new group when the next mesh would pass the limit; never makes an empty group.</summary>
    public static List<MeshGroup> Group(IReadOnlyList<MeshRenderer> sources)
    {
        var groups = new List<MeshGroup>();
        var current = new MeshGroup();
        foreach (var r in sources)
        {
            var mesh = r.Mesh!;
            if (current.vertCount + mesh.VertexCount > GroupVertexLimit && current.meshFilters.Count > 0)
            {
                groups.Add(current);
                current = new MeshGroup();
            }
            current.vertCount += mesh.VertexCount;
            current.normCount += mesh.Normals.Length;
            current.triCount += mesh.Triangles.Length;
            current.uvCount += mesh.UV.Length;
            current.meshFilters.Add(r);
        }
        if (current.meshFilters.Count > 0) groups.Add(current);
        return groups;
    }

    SkinnedMeshRenderer Build(MeshGroup group, Material? material)
    {
        var merged = Merge(group);
        var bones = new Transform?[group.meshFilters.Count];
        for (int i = 0; i < bones.Length; i++)
        {
            bones[i] = group.meshFilters[i].Transform;
            group.meshFilters[i].Enabled = false;
        }
        var holder = new SceneObject("Merged wheels", Transform) { Layer = Layers.Vehicle };
        holders.Add(holder);
        var renderer = holder.AddComponent<SkinnedMeshRenderer>();
        renderer.BoneWeights = merged.Weights;
        renderer.BindPoses = merged.BindPoses;
        renderer.Bones = bones;
        renderer.Quality = SkinQuality.Bone1;
        renderer.SharedMesh = merged.Mesh;
        renderer.SharedMaterial = material;
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
        renderer.Skin();
        return renderer;
    }

    /// <summary>The merged mesh of a group's wheel meshes, made once for every car on the same wheels.</summary>
    static Merged Merge(MeshGroup group)
    {
        var list = merges.GetOrCreateValue(group.meshFilters[0].Mesh!);
        // engines on other threads (tests) may spawn cars on the same wheels at once
        lock (list)
        {
            foreach (var m in list) if (m.Matches(group)) return m;
            var made = MergeNew(group);
            list.Add(made);
            return made;
        }
    }

    static Merged MergeNew(MeshGroup group)
    {
        int n = group.vertCount;
        // normals and texture coordinates are kept per vertex: a source without them is padded,
        // so the sources after it keep theirs
        var vertices = new Vector3[n];
        var normals = new Vector3[n];
        var uvs = new Vector2[n];
        var colors = new Color32[n];
        var weights = new BoneWeight[n];
        var triangles = new int[group.triCount];
        var bindPoses = new Matrix4x4[group.meshFilters.Count];
        bool anyColors = false;
        int b = 0, t = 0;
        for (int i = 0; i < group.meshFilters.Count; i++)
        {
            var r = group.meshFilters[i];
            var mesh = r.Mesh!;
            var tris = mesh.Triangles;
            for (int k = 0; k < tris.Length; k++) triangles[t++] = tris[k] + b;
            bindPoses[i] = Matrix4x4.Identity;
            int count = mesh.VertexCount;
            Array.Copy(mesh.Vertices, 0, vertices, b, count);
            if (mesh.Normals.Length == count) Array.Copy(mesh.Normals, 0, normals, b, count);
            else Array.Fill(normals, Vector3.UnitY, b, count);
            if (mesh.UV.Length == count) Array.Copy(mesh.UV, 0, uvs, b, count);
            if (mesh.Colors.Length == count) { Array.Copy(mesh.Colors, 0, colors, b, count); anyColors = true; }
            else Array.Fill(colors, Color32.White, b, count);
            for (int k = 0; k < count; k++) weights[b + k] = new BoneWeight(i);
            b += count;
        }
        var merged = new MeshData("Merged wheels")
        {
            Vertices = vertices,
            Normals = normals,
            UV = uvs,
            Triangles = triangles,
        };
        if (anyColors) merged.Colors = colors;
        merged.Bounds = new Bounds(Vector3.Zero, new Vector3(float.MaxValue));
        var sources = new MeshData[group.meshFilters.Count];
        var versions = new int[sources.Length];
        for (int i = 0; i < sources.Length; i++) { sources[i] = group.meshFilters[i].Mesh!; versions[i] = sources[i].Version; }
        return new Merged { Sources = sources, Versions = versions, Mesh = merged, Weights = weights, BindPoses = bindPoses };
    }
}
