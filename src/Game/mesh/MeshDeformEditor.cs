using System.Numerics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Meshes;

/// <summary>
/// Random damage for a garage view, on copies of the car's meshes of its own, so it never edits
/// what the car dents at run time. The same seed and strength always give the same damage.
/// </summary>
public class MeshDeformEditor : Behaviour
{
    public bool deformMesh = true;
    public bool getMeshFiltersFromChildObjects;
    public SceneObject? meshFilerParent;
    public List<MeshRenderer> meshFilters = new();
    public float deformationMultiplier = 1f;
    public Entry[] meshes = Array.Empty<Entry>();
    public bool setup;
    public int mV;
    public Vector3 localContactPosition;
    public float localContactPositionDistance;
    public int seed;

    /// <summary>One previewed mesh: the car's renderer, the mesh it showed, and the preview's own working copy.</summary>
    public sealed class Entry
    {
        public MeshRenderer mF = null!;
        public Vector3[] vertsOriginal = Array.Empty<Vector3>();
        public Vector3 lastPosition;
        public Quaternion lastRotation;
        public Vector3 invLocalScale = Vector3.One;
        /// <summary>The mesh the renderer showed before the preview (shown again by a reset).</summary>
        public Mesh original = null!;
        /// <summary>The preview's working copy (positions, normals and what it shares with the original).</summary>
        public MeshVertices work = null!;
        public Vector3[] verts => work.verts;
        public Mesh? mesh => work.own;
    }

    protected override void OnCreated() => Setup();

    public void Setup()
    {
        if (setup) return;
        setup = true;
        if (!deformMesh) SceneObject.Destroy(this);
        if (getMeshFiltersFromChildObjects && meshFilerParent != null)
            meshFilters = meshFilerParent.GetComponentsInChildren<MeshRenderer>();
        var list = new List<Entry>();
        foreach (var r in meshFilters)
        {
            if (r?.Mesh == null) continue;
            // the car's dentable mesh and its groups when its deformer has them, else the shown mesh grouped here
            var (source, prepared) = GetComponent<MeshDeform>()?.PreparedFor(r) ?? (r.Mesh, PreparedMesh.Of(r.Mesh));
            var e = new Entry { mF = r, original = r.Mesh, vertsOriginal = (Vector3[])source.Vertices.Clone() };
            var s = r.Transform.LocalScale;
            e.invLocalScale = new Vector3(1f / s.X, 1f / s.Y, 1f / s.Z);
            e.work = new MeshVertices(r, prepared, source);
            list.Add(e);
        }
        meshes = list.ToArray();
        foreach (var e in meshes)
        {
            e.lastPosition = e.mF.Transform.Position;
            e.lastRotation = e.mF.Transform.Rotation;
        }
    }

    /// <summary>Shows every mesh undamaged again.</summary>
    public void ResetDeformation()
    {
        foreach (var e in meshes)
        {
            e.mF.Mesh = e.original;
            e.work = new MeshVertices(e.mF, e.work.prepared!, e.work.source);
        }
    }

    /// <summary>
    /// Undamaged, then <paramref name="strength"/> blows (rounded up) placed by <see cref="seed"/>,
    /// each scaled by <see cref="deformationMultiplier"/>. The blows are placed around where the car
    /// stands now (a turntable may have turned it since the set-up).
    /// </summary>
    public void GarageDeform(float strength)
    {
        if (meshes.Length == 0 || (meshFilters.Count > 0 && meshFilters.Count != meshes.Length))
        {
            setup = false;
            Setup();
        }
        ResetDeformation();
        var random = new Random(seed);
        var centre = Transform.Position;
        foreach (var e in meshes)
        {
            e.lastPosition = e.mF.Transform.Position;
            e.lastRotation = e.mF.Transform.Rotation;
        }
        for (int i = 0; i < strength; i++)
        {
            var dir = MeshDeform.UnitVector(random);
            var hit = centre + MeshDeform.UnitVector(random) * 2f;
            foreach (var e in meshes)
            {
                mV = MeshDeform.Blow(e.work, hit, dir * MeshDeform.GaragePush, e.lastPosition, e.lastRotation, deformationMultiplier);
            }
        }
    }
}
