using System.Numerics;
using Ruckmoor.Platform.Mathematics;

namespace Ruckmoor.Platform.Scenes;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent, with the world pose
/// derived on demand. Frame: +X right, +Y up, +Z forward; positive yaw turns right.
/// </summary>
public sealed class Transform
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    readonly List<Transform> children = new();

    Matrix4x4 localToWorld = Matrix4x4.Identity;
    Matrix4x4 worldToLocal = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    // the world scale when it is the same on every axis all the way up (then no inversion is needed), else NaN
    float uniformScale = 1f;
    // a dirty transform's children are all dirty too: one is cleaned only after its parent
    bool dirty = true;
    // every child is dirty (so nothing below needs marking), until one of them is worked out
    bool childrenDirty = true;
    bool inverseValid;
    // this transform's own moves; Version adds those of the transforms above it
    int version;

    internal Transform(SceneObject owner) { SceneObject = owner; }

    public SceneObject SceneObject { get; }
    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;
    public Transform Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }

    /// <summary>Grows whenever this transform or one above it moves or is re-parented (physics watches it).</summary>
    public int Version
    {
        get
        {
            int v = version;
            for (var t = parent; t != null; t = t.parent) v += t.version;
            return v;
        }
    }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }
    public Vector3 LocalEulerAngles { get => Maths.ToEuler(localRotation); set => LocalRotation = Maths.Euler(value); }

    public Matrix4x4 LocalToWorld { get { Refresh(); return localToWorld; } }
    public Matrix4x4 WorldToLocal
    {
        get
        {
            Refresh();
            if (!inverseValid)
            {
                Matrix4x4.Invert(localToWorld, out worldToLocal);
                inverseValid = true;
            }
            return worldToLocal;
        }
    }

    public Vector3 Position
    {
        get { Refresh(); return localToWorld.Translation; }
        set => LocalPosition = parent == null ? value : parent.ToLocalPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = parent == null ? value : Quaternion.Conjugate(parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => Maths.ToEuler(Rotation); set => Rotation = Maths.Euler(value); }

    /// <summary>Scale as seen in the world (exact without skew).</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward { get => Vector3.Transform(Vector3.UnitZ, Rotation); set => Rotation = Maths.LookRotation(value); }
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up { get => Vector3.Transform(Vector3.UnitY, Rotation); set => Rotation = Maths.FromToRotation(Vector3.UnitY, value); }

    /// <summary>Places the object in the world in one go (its subtree is marked moved once).</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (parent == null)
        {
            localPosition = position;
            localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            localPosition = parent.ToLocalPoint(position);
            localRotation = Quaternion.Normalize(Quaternion.Conjugate(parent.Rotation) * rotation);
        }
        MarkDirty();
    }

    /// <summary>Sets the local pose bit for bit, without normalising: one read earlier, or a rotation already of unit length.</summary>
    internal void RestoreLocalPose(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = rotation;
        MarkDirty();
    }

    /// <summary>A world point in this transform's local space; without a matrix inversion when the scale is uniform.</summary>
    Vector3 ToLocalPoint(Vector3 world)
    {
        Refresh();
        float s = uniformScale;
        if (s != 0f && float.IsFinite(s))
            return Vector3.Transform(world - localToWorld.Translation, Quaternion.Conjugate(worldRotation)) / s;
        return Vector3.Transform(world, WorldToLocal);
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);
    /// <summary>Direction from local to world, unaffected by scale.</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    /// <summary>Vector from local to world, affected by scale.</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorld);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocal);

    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        if (space == Space.World) Position += delta;
        else Position += TransformDirection(delta);
    }

    /// <summary>Rotates by Euler angles in degrees, about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        Quaternion q = Maths.Euler(eulerDegrees);
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        Quaternion q = Maths.AngleAxis(degrees, axis);
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Turns about a world axis through a world point, moving and rotating.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion q = Maths.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        Vector3 d = target - Position;
        if (d.LengthSquared() < 1e-12f) return;
        Rotation = Maths.LookRotation(d, worldUp);
    }
    public void LookAt(Transform target) => LookAt(target.Position);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    public Transform? Find(string name)
    {
        foreach (var c in children) if (c.SceneObject.Name == name) return c;
        return null;
    }

    /// <summary>Depth-first search of the whole subtree below this transform.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.SceneObject.Name == name) return c;
            var found = c.FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    public int SiblingIndex => parent == null ? SceneObject.Scene?.IndexOfRoot(SceneObject) ?? 0 : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        parent.children.Remove(this);
        parent.children.Insert(Maths.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves under a new parent; with <paramref name="keepWorldPose"/> the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool keepWorldPose = true) => SetParent(newParent, keepWorldPose, null);

    /// <summary>As <see cref="SetParent(Transform?, bool)"/>; a new root goes into <paramref name="rootScene"/> when given.</summary>
    internal void SetParent(Transform? newParent, bool keepWorldPose, Scene? rootScene)
    {
        if (newParent == parent && (newParent != null || rootScene == null || rootScene == SceneObject.Scene)) return;
        if (newParent != null && newParent.IsChildOf(this))
        {
            Log.Error($"Can't parent '{SceneObject.Name}' under its own child '{newParent.SceneObject.Name}'.");
            return;
        }
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;
        int versionBefore = Version;

        var oldScene = SceneObject.Scene;
        if (parent != null) parent.children.Remove(this);
        else oldScene?.RemoveRoot(SceneObject);
        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            SceneObject.MoveToScene(newParent.SceneObject.Scene);
        }
        else (rootScene ?? oldScene ?? SceneObject.Engine.Scenes.ActiveScene).AddRoot(SceneObject);
        KeepVersionGrowing(versionBefore);

        if (keepWorldPose)
        {
            SetPositionAndRotation(pos, rot);
            Vector3 ps = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }
        MarkDirty();
        SceneObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    internal void DetachFromParentForDestroy()
    {
        int versionBefore = Version;
        parent?.children.Remove(this);
        parent = null;
        KeepVersionGrowing(versionBefore);
    }

    /// <summary>Under another parent the moves above add up differently: the own count makes up any loss, so Version never goes back.</summary>
    void KeepVersionGrowing(int versionBefore)
    {
        int behind = versionBefore - Version;
        if (behind > 0) version += behind;
    }

    void MarkDirty()
    {
        version++;
        // already dirty: so is everything below it
        if (!dirty) Invalidate();
    }

    /// <summary>This transform and the clean ones below it must work out their matrices again.</summary>
    void Invalidate()
    {
        dirty = true;
        inverseValid = false;
        if (childrenDirty) return;
        var list = children;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.dirty) c.Invalidate();
        }
        childrenDirty = true;
    }

    /// <summary>
    /// Scale, then rotation, then translation, as the product of the three matrices gives it (each
    /// of its entries there is one product with ones and zeros) without multiplying them out.
    /// </summary>
    static Matrix4x4 LocalMatrix(Vector3 scale, Quaternion rotation, Vector3 position)
    {
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X; m.M12 *= scale.X; m.M13 *= scale.X;
        m.M21 *= scale.Y; m.M22 *= scale.Y; m.M23 *= scale.Y;
        m.M31 *= scale.Z; m.M32 *= scale.Z; m.M33 *= scale.Z;
        m.M41 = position.X; m.M42 = position.Y; m.M43 = position.Z;
        return m;
    }

    void Refresh()
    {
        if (!dirty) return;
        Matrix4x4 local = LocalMatrix(localScale, localRotation, localPosition);
        float s = localScale.X == localScale.Y && localScale.Y == localScale.Z ? localScale.X : float.NaN;
        if (parent == null)
        {
            localToWorld = local;
            worldRotation = localRotation;
            uniformScale = s;
        }
        else
        {
            localToWorld = local * parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            uniformScale = s * parent.uniformScale;
            parent.childrenDirty = false;
        }
        dirty = false;
    }
}
