using System.Numerics;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Meshes;

/// <summary>
/// Dents a car's visible body where it is hit: each contact point pushes the vertex groups within
/// reach along the contact normal, harder with the square of the impact speed and less with the
/// square of the distance, with a little jitter so the dent looks crumpled. A group's vertices
/// move together, so seams stay closed. The groups come prepared with the car's template.
/// </summary>
public class MeshDeform : Behaviour, ICarStepRecorder
{
    /// <summary>The profile section the dents are timed in.</summary>
    public const string DentSection = "damage: dents";
    /// <summary>Squared reach of a contact (the dent radius is √2).</summary>
    public const float ReachSquared = 2f;
    /// <summary>Distances below this (squared) push as hard as this one.</summary>
    public const float NearFloor = 0.1f;
    /// <summary>Length of the random part of every push.</summary>
    public const float Jitter = 0.002f;
    /// <summary>Reach (squared) and push of one blow of random garage damage.</summary>
    public const float GarageReachSquared = 3f, GaragePush = 0.0025f;

    /// <summary>When false the component removes itself on creation and nothing dents.</summary>
    public bool deformMesh = true;
    /// <summary>Preparation takes every mesh below <see cref="meshFilterParent"/> instead of <see cref="meshFilters"/>.</summary>
    public bool getMeshFiltersFromChildObjects;
    public SceneObject? meshFilterParent;
    /// <summary>The meshes to deform: the preparation's input, emptied by it.</summary>
    public List<MeshRenderer> meshFilters = new();

    /// <summary>Raised after a deformation that moved at least one vertex.</summary>
    public event Action? onDeformation;

    /// <summary>The prepared meshes.</summary>
    public MeshVertices[] meshes = Array.Empty<MeshVertices>();
    public bool setup;
    /// <summary>Vertex copies made for the current mesh in one call.</summary>
    public int mV;
    public Vector3 localContactPosition;
    public float localContactPositionDistance;
    /// <summary>True when the last call changed at least one mesh.</summary>
    public bool movedMesh;

    /// <summary>
    /// Seed of this deformer's own jitter source: drawn once from the game's random source (seeded
    /// by the match) when the car is created, so dents repeat by seed and take nothing from the
    /// game's random sequence afterwards. Set it before the first dent to choose it.
    /// </summary>
    public int jitterSeed;
    Random? jitter;

    Random JitterSource => jitter ??= new Random(jitterSeed);

    protected override void OnCreated() => Setup();

    public void Setup()
    {
        if (setup) return;
        setup = true;
        if (!deformMesh) SceneObject.Destroy(this);
        if (jitterSeed == 0) jitterSeed = RandomSource.Range(1, int.MaxValue);
    }

    /// <summary>
    /// Prepares <see cref="meshes"/> from <see cref="meshFilters"/> (or the meshes below the parent):
    /// the authoring step; a car kit hands in groups it prepared once per template instead.
    /// </summary>
    public void EditorSetup()
    {
        if (getMeshFiltersFromChildObjects && meshFilterParent != null)
            meshFilters = meshFilterParent.GetComponentsInChildren<MeshRenderer>();
        var list = new List<MeshVertices>();
        foreach (var r in meshFilters)
            if (r?.Mesh != null) list.Add(new MeshVertices(r, PreparedMesh.Of(r.Mesh)));
        meshes = list.ToArray();
        meshFilters.Clear();
    }

    /// <summary>
    /// Adds a mesh with groups the car's template prepared for <paramref name="source"/> (the
    /// renderer's mesh when not given; else the renderer shows a stand-in that looks the same until
    /// the first dent, when it gets its own copy of the source).
    /// </summary>
    public void AddPrepared(MeshRenderer renderer, PreparedMesh prepared, Mesh? source = null)
    {
        var next = new MeshVertices[meshes.Length + 1];
        Array.Copy(meshes, next, meshes.Length);
        next[^1] = new MeshVertices(renderer, prepared, source);
        meshes = next;
    }

    /// <summary>The dentable mesh of a renderer and its groups, when it is one of the deformed ones.</summary>
    public (Mesh Source, PreparedMesh Groups)? PreparedFor(MeshRenderer renderer)
    {
        int i = GetMeshIndex(renderer);
        return i >= 0 && meshes[i] is { source: { } source, prepared: { } groups } ? (source, groups) : null;
    }

    /// <summary>Stores the pose of every deformed mesh for the next contact (called by the controller each step).</summary>
    public void RecordPhysicsStep()
    {
        foreach (var m in meshes) m.RecordPose();
    }

    /// <summary>Dents the body at the points of one contact report; strength is the squared relative speed.</summary>
    /// <remarks>
    /// With no screen nothing dents: a dent only changes what is drawn (the jitter has its own
    /// random source, and no rule reads the vertices), and it is the dearest part of a hit.
    /// </remarks>
    public void Deform(IReadOnlyList<ContactPoint> contacts, float strength)
    {
        if (!deformMesh || SceneObject.Engine.Screen.Headless) return;
        var profile = SceneObject.Engine.Profile;
        using var timed = profile.Time(profile.Section(DentSection));
        movedMesh = false;
        float amount = MathF.Min(strength * GameSettings.DEFORMATIONSTRENGTH, GameSettings.DEFORMATIONMAX);
        var random = JitterSource;
        foreach (var m in meshes)
        {
            mV = 0;
            if (m.mF == null || contacts.Count == 0 || !m.LayoutFits(Name)) continue;
            if (!m.PoseSet) m.RecordPose();
            var toMesh = Quaternion.Inverse(m.lastRotation);
            var toLocal = Quaternion.Inverse(m.mF.Transform.Rotation);
            var prepared = m.prepared!;
            int[] first = prepared.first, start = prepared.memberStart, members = prepared.members;
            int count = first.Length;
            for (int c = 0; c < contacts.Count; c++)
            {
                var point = contacts[c];
                var local = Vector3.Transform(point.point - m.lastPosition, toMesh);
                localContactPosition = local;
                var push = Vector3.Transform(point.normal * amount, toLocal);
                var verts = m.verts;
                for (int g = 0; g < count; g++)
                {
                    int f = first[g];
                    float d2 = Vector3.DistanceSquared(verts[f], local);
                    if (d2 > ReachSquared || prepared.IsRiding(g)) continue;
                    localContactPositionDistance = d2;
                    if (m.own == null) { m.MakeOwn(); verts = m.verts; }
                    var moved = verts[f] + push / MathF.Max(d2, NearFloor) + UnitVector(random) * Jitter;
                    for (int i = start[g]; i < start[g + 1]; i++)
                    {
                        int k = members[i];
                        verts[k] = moved;
                        m.Moved(k);
                        mV++;
                    }
                }
            }
            if (mV >= 1)
            {
                prepared.Follow(m);
                m.Publish();
                movedMesh = true;
            }
        }
        if (movedMesh) onDeformation?.Invoke();
    }

    /// <summary>Reproducible random damage for a garage view: <paramref name="strength"/> blows (rounded up) placed by the seed.</summary>
    public void GarageDeform(float strength, int seed)
    {
        var random = new Random(seed);
        var centre = Transform.Position;
        for (int i = 0; i < strength; i++)
        {
            var dir = UnitVector(random);
            var hit = centre + UnitVector(random) * 2f;
            movedMesh = false;
            foreach (var m in meshes)
            {
                mV = 0;
                if (m.mF == null || !m.LayoutFits(Name)) continue;
                if (!m.PoseSet) m.RecordPose();
                if (Blow(m, hit, dir * GaragePush, m.lastPosition, m.lastRotation, 1f) > 0) movedMesh = true;
            }
        }
    }

    /// <summary>
    /// One blow of garage damage on every vertex (not group) of a mesh within reach; the count moved.
    /// Shared by the garage preview, which passes its own pose and multiplier.
    /// </summary>
    internal static int Blow(MeshVertices m, Vector3 hit, Vector3 push, Vector3 lastPosition, Quaternion lastRotation, float multiplier)
    {
        var local = Vector3.Transform(hit - lastPosition, Quaternion.Inverse(lastRotation));
        var d = Vector3.Transform(push * multiplier, Quaternion.Inverse(m.mF!.Transform.Rotation));
        int moved = 0;
        var prepared = m.prepared!;
        for (int k = 0; k < m.verts.Length; k++)
        {
            float d2 = Vector3.DistanceSquared(m.verts[k], local);
            if (d2 > GarageReachSquared || prepared.IsRidingVertex(k)) continue;
            if (m.own == null) m.MakeOwn();
            m.verts[k] += d / MathF.Max(d2, NearFloor);
            m.Moved(k);
            moved++;
        }
        if (moved > 0)
        {
            prepared.Follow(m);
            m.Publish();
        }
        return moved;
    }

    /// <summary>Makes this car's meshes show the same vertex positions as another car's.</summary>
    public void CopyMesh(MeshDeform other)
    {
        Setup();
        for (int j = 0; j < meshes.Length && j < other.meshes.Length; j++) meshes[j].CopyFrom(other.meshes[j], Name);
    }

    /// <summary>Index of the prepared entry of the mesh's object, or −1.</summary>
    public int GetMeshIndex(MeshRenderer mesh)
    {
        for (int i = 0; i < meshes.Length; i++)
            if (meshes[i].mF != null && ReferenceEquals(meshes[i].mF!.SceneObject, mesh.SceneObject)) return i;
        return -1;
    }

    /// <summary>A uniformly random direction.</summary>
    internal static Vector3 UnitVector(Random r)
    {
        while (true)
        {
            var v = new Vector3(r.NextSingle() * 2f - 1f, r.NextSingle() * 2f - 1f, r.NextSingle() * 2f - 1f);
            float l2 = v.LengthSquared();
            if (l2 > 1e-6f && l2 <= 1f) return v / MathF.Sqrt(l2);
        }
    }
}
