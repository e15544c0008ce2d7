using System.Numerics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.Rendering;

/// <summary>How many bones move one vertex.</summary>
public enum SkinQuality { Auto, Bone1, Bone2, Bone4 }

/// <summary>The bone a vertex hangs on and how much (only one bone per vertex is used).</summary>
public struct BoneWeight
{
    public int boneIndex0;
    public float weight0;
    public BoneWeight(int bone, float weight = 1f) { boneIndex0 = bone; weight0 = weight; }
}

/// <summary>
/// Draws a mesh whose vertices follow live transforms (bones). The skinning runs on the CPU after
/// each frame's updates into a dynamic mesh in this renderer's own space, drawn like any mesh.
/// Each vertex hangs fully on one bone; the renderer is never culled. The vertices are skinned
/// again only when a bone has moved more than <see cref="PoseTolerance"/> from the pose they were
/// last skinned in, so rounding noise in the bones' transforms uploads nothing.
/// </summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    /// <summary>
    /// How far any entry of a bone's matrix may drift before the mesh is skinned again: a tenth
    /// of a millimetre of travel, or a turn that moves a point a metre out by as much.
    /// </summary>
    public const float PoseTolerance = 1e-4f;

    Mesh? sharedMesh;
    Transform?[] bones = Array.Empty<Transform?>();
    Matrix4x4[] boneMatrices = Array.Empty<Matrix4x4>();
    Matrix4x4[] posed = Array.Empty<Matrix4x4>();
    bool skinned;

    /// <summary>The source mesh, each vertex in the space of its bone (through its bind pose).</summary>
    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set { sharedMesh = value; Rebuild(); }
    }

    /// <summary>One entry per source vertex.</summary>
    public BoneWeight[] BoneWeights { get; set; } = Array.Empty<BoneWeight>();
    /// <summary>Per bone: from the mesh's space into the bone's space (identity when the mesh is in bone space).</summary>
    public Matrix4x4[] BindPoses { get; set; } = Array.Empty<Matrix4x4>();
    public SkinQuality Quality { get; set; } = SkinQuality.Bone1;
    /// <summary>Kept for the wreck, which asks for it: this renderer skins every frame anyway.</summary>
    public bool UpdateWhenOffscreen { get; set; }

    public Transform?[] Bones
    {
        get => bones;
        set
        {
            bones = value ?? Array.Empty<Transform?>();
            if (boneMatrices.Length != bones.Length) { boneMatrices = new Matrix4x4[bones.Length]; posed = new Matrix4x4[bones.Length]; }
            skinned = false;
        }
    }

    /// <summary>Never culled: the bones may carry the vertices anywhere.</summary>
    public override Bounds WorldBounds => new(Vector3.Zero, new Vector3(float.MaxValue));

    protected internal override void OnAfterFrame()
    {
        if (!SceneObject.Engine.Screen.Headless) Skin();
    }

    /// <summary>Moves the drawn vertices to where the bones are now (nothing is written while no bone moved past the tolerance).</summary>
    public void Skin()
    {
        var src = sharedMesh;
        var dst = Mesh;
        if (src == null || dst == null || dst.VertexCount != src.VertexCount) return;
        var toLocal = Transform.WorldToLocal;
        bool moved = !skinned;
        for (int b = 0; b < bones.Length; b++)
        {
            var bone = bones[b];
            var bind = b < BindPoses.Length ? BindPoses[b] : Matrix4x4.Identity;
            posed[b] = bone == null || bone.SceneObject.IsDestroyed ? Matrix4x4.Identity : bind * bone.LocalToWorld * toLocal;
            if (!moved && Drifted(posed[b], boneMatrices[b])) moved = true;
        }
        if (!moved) return;
        Array.Copy(posed, boneMatrices, bones.Length);
        skinned = true;
        var sv = src.Vertices; var sn = src.Normals;
        var dv = dst.Vertices; var dn = dst.Normals;
        var weights = BoneWeights;
        bool normals = sn.Length == sv.Length && dn.Length == dv.Length;
        for (int i = 0; i < sv.Length; i++)
        {
            int b = i < weights.Length ? weights[i].boneIndex0 : 0;
            if ((uint)b >= (uint)boneMatrices.Length) { dv[i] = sv[i]; continue; }
            ref readonly var m = ref boneMatrices[b];
            dv[i] = Vector3.Transform(sv[i], m);
            if (normals) dn[i] = Vector3.Normalize(Vector3.TransformNormal(sn[i], m));
        }
        dst.MarkChanged();
    }

    /// <summary>Whether any entry of two matrices differs by more than the tolerance.</summary>
    static bool Drifted(in Matrix4x4 a, in Matrix4x4 b)
    {
        var d = a - b;
        float most = MathF.Max(MathF.Max(MathF.Max(MathF.Abs(d.M11), MathF.Abs(d.M12)), MathF.Max(MathF.Abs(d.M13), MathF.Abs(d.M21))),
            MathF.Max(MathF.Max(MathF.Abs(d.M22), MathF.Abs(d.M23)), MathF.Max(MathF.Abs(d.M31), MathF.Abs(d.M32))));
        most = MathF.Max(most, MathF.Max(MathF.Abs(d.M33), MathF.Max(MathF.Abs(d.M41), MathF.Max(MathF.Abs(d.M42), MathF.Abs(d.M43)))));
        // NaN never compares greater: a broken pose is skinned (and shows) rather than silently kept
        return most > PoseTolerance || float.IsNaN(most);
    }

    void Rebuild()
    {
        var src = sharedMesh;
        if (src == null) { Mesh = null; return; }
        skinned = false;
        var m = new Mesh(src.Name + " (skinned)")
        {
            Dynamic = true,
            Vertices = (Vector3[])src.Vertices.Clone(),
            Normals = (Vector3[])src.Normals.Clone(),
            UV = src.UV,
            Colors = src.Colors,
        };
        m.SubMeshCount = src.SubMeshCount;
        for (int s = 0; s < src.SubMeshCount; s++) m.SetTriangles(src.GetTriangles(s), s);
        m.Bounds = new Bounds(Vector3.Zero, new Vector3(float.MaxValue));
        Mesh = m;
        Skin();
    }
}
