using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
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
    /// misses or starts inside. <paramref name="face"/> is the face it enters by (see <see cref="FaceNormal"/>).
    /// </summary>
    public bool RayCastBox(BoxShape box, Vector3 origin, Vector3 direction, out int face, out float lambda)
    {
        face = 0;
        lambda = 0f;
        var body = RigidBody;
        if (body == null) return false;
        ref readonly var data = ref body.Data;
        if (!PlacedAt(in data)) Place(in data);
        Vector3 o = Vector3.Transform(origin, worldToShape);
        if (!directionKnown || direction != seenDirection)
        {
            // the wheels of one car mostly cast along the same direction: its part in box space is kept
            seenDirection = direction;
            seenD = Vector3.TransformNormal(direction, worldToShape);
            seenInverse = new Vector3(1f / seenD.X, 1f / seenD.Y, 1f / seenD.Z);
            directionKnown = true;
        }
        Vector3 d = seenD, inv = seenInverse;
        Vector3 half = box.Size.ToN() * 0.5f;
        float enter = float.MinValue, exit = float.MaxValue;
        int axis = -1;
        if (!Slab(o.X, d.X, inv.X, half.X, 0, ref enter, ref exit, ref axis)
            || !Slab(o.Y, d.Y, inv.Y, half.Y, 1, ref enter, ref exit, ref axis)
            || !Slab(o.Z, d.Z, inv.Z, half.Z, 2, ref enter, ref exit, ref axis)) return false;
        if (axis < 0 || enter < 0f || exit < 0f) return false; // starts inside (or the box is behind)
        bool positive = (axis == 0 ? d.X : axis == 1 ? d.Y : d.Z) <= 0f;
        face = 2 * axis + (positive ? 0 : 1);
        lambda = enter;
        return true;
    }

    /// <summary>
    /// The world normal, facing out of the box, of the face <see cref="RayCastBox"/> found (+X, −X,
    /// +Y, −Y, +Z, −Z for 0 to 5). Only the nearest of a cast's hits needs its normal, and a vector
    /// handed back from every test would pass through memory.
    /// </summary>
    public Vector3 FaceNormal(int face)
    {
        Vector3 n = (face >> 1) switch { 0 => faceX, 1 => faceY, _ => faceZ };
        return (face & 1) == 0 ? n : -n;
    }

    /// <summary>The ray's stretch between one pair of the box's faces narrows [enter, exit]; false once it is empty.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Slab(float oi, float di, float inv, float hi, int i, ref float enter, ref float exit, ref int axis)
    {
        if (MathF.Abs(di) < 1e-12f) return !(oi < -hi || oi > hi);
        float a = (-hi - oi) * inv, b = (hi - oi) * inv;
        if (a > b) (a, b) = (b, a);
        if (a > enter) { enter = a; axis = i; }
        if (b < exit) exit = b;
        return !(enter > exit);
    }

    // the box's placement in the world as last seen, worked out again only when its body moves
    // (static ground never does): world to shape space, and the world normals of its +X, +Y, +Z faces
    JVector placedPosition, placedTranslation;
    JQuaternion placedOrientation;
    bool placed;
    Matrix4x4 worldToShape;
    // the last cast direction, in world and in box space, and the box-space one's inverse
    bool directionKnown;
    Vector3 seenDirection, seenD, seenInverse;
    Vector3 faceX, faceY, faceZ;

    bool PlacedAt(in RigidBodyData data)
    {
        if (!placed) return false;
        JVector p = data.Position, t = Translation;
        JQuaternion q = data.Orientation;
        return p.X == placedPosition.X && p.Y == placedPosition.Y && p.Z == placedPosition.Z
            && q.X == placedOrientation.X && q.Y == placedOrientation.Y && q.Z == placedOrientation.Z && q.W == placedOrientation.W
            && t.X == placedTranslation.X && t.Y == placedTranslation.Y && t.Z == placedTranslation.Z;
    }

    void Place(in RigidBodyData data)
    {
        placedPosition = data.Position;
        placedOrientation = data.Orientation;
        placedTranslation = Translation;
        placed = true;
        directionKnown = false;
        Quaternion q = placedOrientation.ToN();
        Quaternion inv = Quaternion.Conjugate(q);
        worldToShape = Matrix4x4.CreateTranslation(-placedPosition.ToN()) * Matrix4x4.CreateFromQuaternion(inv)
            * Matrix4x4.CreateTranslation(-placedTranslation.ToN()) * toShape;
        faceX = Vector3.Normalize(Vector3.Transform(Vector3.TransformNormal(Vector3.UnitX, normalToBody), q));
        faceY = Vector3.Normalize(Vector3.Transform(Vector3.TransformNormal(Vector3.UnitY, normalToBody), q));
        faceZ = Vector3.Normalize(Vector3.Transform(Vector3.TransformNormal(Vector3.UnitZ, normalToBody), q));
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
