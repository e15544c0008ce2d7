using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ruckmoor.Platform.Physics;

/// <summary>Conversions between our System.Numerics types and Jitter2's; both use the same memory layout.</summary>
internal static class JitterInterop
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToN(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToN(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>The linear part of a row-vector matrix as Jitter2's column-vector matrix (its transpose).</summary>
    public static JMatrix LinearToJ(in Matrix4x4 m) => new(
        m.M11, m.M21, m.M31,
        m.M12, m.M22, m.M32,
        m.M13, m.M23, m.M33);

    /// <summary>The collider a tree proxy belongs to, or null for proxies we did not make.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Collider? OwnerOf(IDynamicTreeProxy? proxy) => proxy switch
    {
        ColliderShape s => s.Owner,
        ColliderTriangle t => t.Owner,
        _ => null,
    };
}

/// <summary>A convex piece of a collider, placed in its body's frame.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix linear) : base(shape, translation, linear)
    {
        Owner = owner;
        BaseTranslation = translation;
        // the placement is fixed for the shape's life: invert it once for ray tests
        var placed = new Matrix4x4(
            linear.M11, linear.M21, linear.M31, 0f,
            linear.M12, linear.M22, linear.M32, 0f,
            linear.M13, linear.M23, linear.M33, 0f,
            0f, 0f, 0f, 1f);
        if (!Matrix4x4.Invert(placed, out toShape)) toShape = Matrix4x4.Identity;
        normalToBody = Matrix4x4.Transpose(toShape);
    }

    readonly Matrix4x4 toShape, normalToBody;

    /// <summary>
    /// Where a ray (unit <paramref name="direction"/>) enters this box, exactly; false when it
    /// misses or starts inside. The normal faces out of the box, in world space.
    /// </summary>
    public bool RayCastBox(BoxShape box, Vector3 origin, Vector3 direction, out Vector3 normal, out float lambda)
    {
        normal = default;
        lambda = 0f;
        var body = RigidBody;
        if (body == null) return false;
        Quaternion q = body.Orientation.ToN();
        Quaternion inv = Quaternion.Conjugate(q);
        Vector3 o = Vector3.Transform(Vector3.Transform(origin - body.Position.ToN(), inv) - Translation.ToN(), toShape);
        Vector3 d = Vector3.TransformNormal(Vector3.Transform(direction, inv), toShape);
        Vector3 half = box.Size.ToN() * 0.5f;
        float enter = float.MinValue, exit = float.MaxValue;
        int axis = -1;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? half.X : i == 1 ? half.Y : half.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float a = (-hi - oi) / di, b = (hi - oi) / di;
            if (a > b) (a, b) = (b, a);
            if (a > enter) { enter = a; axis = i; }
            if (b < exit) exit = b;
            if (enter > exit) return false;
        }
        if (axis < 0 || enter < 0f || exit < 0f) return false; // starts inside (or the box is behind)
        float sign = (axis == 0 ? d.X : axis == 1 ? d.Y : d.Z) > 0f ? -1f : 1f;
        Vector3 local = axis == 0 ? new Vector3(sign, 0f, 0f) : axis == 1 ? new Vector3(0f, sign, 0f) : new Vector3(0f, 0f, sign);
        normal = Vector3.Normalize(Vector3.Transform(Vector3.TransformNormal(local, normalToBody), q));
        lambda = enter;
        return true;
    }

    public Collider Owner { get; }
    /// <summary>Translation before the body's centre-of-mass shift.</summary>
    public JVector BaseTranslation { get; }
}

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class ColliderTriangle : TriangleShape
{
    public ColliderTriangle(MeshCollider owner, TriangleMesh mesh, int index) : base(mesh, index) { Owner = owner; }
    public MeshCollider Owner { get; }
}
