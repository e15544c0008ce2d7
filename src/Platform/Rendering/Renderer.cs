using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.Rendering;

/// <summary>Something the renderer draws. Materials are shared until one renderer asks for its own.</summary>
public abstract class Renderer : Behaviour
{
    Material?[] shared = Array.Empty<Material?>();
    bool[] owned = Array.Empty<bool>();

    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;
    /// <summary>Layer-independent switch used by the cameras' culling masks.</summary>
    public bool Visible => IsActiveAndEnabled;

    public Material? SharedMaterial
    {
        get => shared.Length > 0 ? shared[0] : null;
        set => SharedMaterials = new[] { value };
    }

    public Material?[] SharedMaterials
    {
        get => shared;
        set
        {
            shared = value ?? Array.Empty<Material?>();
            owned = new bool[shared.Length];
        }
    }

    /// <summary>This renderer's own copy of its first material, made on first use.</summary>
    public Material? Material
    {
        get => GetOwnMaterial(0);
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of all its materials.</summary>
    public Material?[] Materials
    {
        get
        {
            for (int i = 0; i < shared.Length; i++) GetOwnMaterial(i);
            return shared;
        }
    }

    public Material? GetOwnMaterial(int index)
    {
        if (index < 0 || index >= shared.Length || shared[index] == null) return null;
        if (!owned[index])
        {
            shared[index] = new Material(shared[index]!);
            owned[index] = true;
        }
        return shared[index];
    }

    /// <summary>
    /// Puts <paramref name="material"/> in one slot as this renderer's own (the array grows when
    /// needed); the other slots keep their materials and whether they are this renderer's own.
    /// </summary>
    public void SetOwnMaterial(int index, Material? material)
    {
        if (index < 0) return;
        if (index >= shared.Length)
        {
            Array.Resize(ref shared, index + 1);
            Array.Resize(ref owned, index + 1);
        }
        shared[index] = material;
        owned[index] = material != null;
    }

    public abstract Bounds WorldBounds { get; }

    protected internal override void OnEnabled() => SceneObject.Engine.RenderWorld.Renderers.Add(this);
    protected internal override void OnDisabled() => SceneObject.Engine.RenderWorld.Renderers.Remove(this);
}

/// <summary>Draws a mesh with one material per submesh.</summary>
public class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    /// <summary>
    /// A coarser mesh drawn instead of <see cref="Mesh"/> when the bounds' centre is farther than
    /// <see cref="FarDistance"/> from the eye, and always into shadow maps (same submeshes and
    /// bounds, and the same outline); none: always the mesh.
    /// </summary>
    public Mesh? FarMesh { get; set; }
    public float FarDistance { get; set; }

    /// <summary>The mesh drawn for an eye at <paramref name="eye"/>, given the renderer's world bounds.</summary>
    public Mesh? MeshSeenFrom(System.Numerics.Vector3 eye, in Bounds worldBounds) =>
        FarMesh != null && System.Numerics.Vector3.DistanceSquared(worldBounds.center, eye) > FarDistance * FarDistance ? FarMesh : Mesh;

    public override Bounds WorldBounds
    {
        get
        {
            if (Mesh == null) return new Bounds(Transform.Position, default);
            var b = Mesh.Bounds;
            var m = Transform.LocalToWorld;
            var world = new Bounds(System.Numerics.Vector3.Transform(b.center, m), default);
            var e = b.Extents;
            for (int i = 0; i < 8; i++)
            {
                var corner = b.center + new System.Numerics.Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
                world.Encapsulate(System.Numerics.Vector3.Transform(corner, m));
            }
            return world;
        }
    }
}
