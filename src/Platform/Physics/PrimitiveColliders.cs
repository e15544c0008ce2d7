using System.Numerics;
using Jitter2.Collision.Shapes;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 center;
    Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public Vector3 Size { get => size; set { size = value; Changed(); } }

    internal override void BuildShapes(in Matrix4x4 toFrame, List<RigidBodyShape> into)
    {
        var s = new Vector3(Positive(size.X, "size", this), Positive(size.Y, "size", this), Positive(size.Z, "size", this));
        var m = Matrix4x4.CreateTranslation(center) * toFrame;
        into.Add(new ColliderShape(this, new BoxShape(s.ToJ()), m.Translation.ToJ(), JitterInterop.LinearToJ(m)));
    }
}

/// <summary>A ball of <see cref="Radius"/> around <see cref="Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;

    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public float Radius { get => radius; set { radius = value; Changed(); } }

    internal override void BuildShapes(in Matrix4x4 toFrame, List<RigidBodyShape> into)
    {
        var m = Matrix4x4.CreateTranslation(center) * toFrame;
        into.Add(new ColliderShape(this, new SphereShape(Positive(radius, "radius", this)), m.Translation.ToJ(), JitterInterop.LinearToJ(m)));
    }
}

public enum CapsuleDirection { X = 0, Y = 1, Z = 2 }

/// <summary>A capsule of <see cref="Radius"/> and overall <see cref="Height"/> along <see cref="Direction"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;
    float height = 2f;
    CapsuleDirection direction = CapsuleDirection.Y;

    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public float Radius { get => radius; set { radius = value; Changed(); } }
    /// <summary>End to end, caps included; a height below twice the radius makes a ball.</summary>
    public float Height { get => height; set { height = value; Changed(); } }
    public CapsuleDirection Direction { get => direction; set { direction = value; Changed(); } }

    internal override void BuildShapes(in Matrix4x4 toFrame, List<RigidBodyShape> into)
    {
        float r = Positive(radius, "radius", this);
        float length = MathF.Max(height - 2f * r, 0f);
        RigidBodyShape shape = length > 1e-4f ? new CapsuleShape(r, length) : new SphereShape(r);
        // the capsule's own axis is Y; turn it onto the chosen axis
        Matrix4x4 axis = direction switch
        {
            CapsuleDirection.X => Matrix4x4.CreateRotationZ(MathF.PI / 2f),
            CapsuleDirection.Z => Matrix4x4.CreateRotationX(MathF.PI / 2f),
            _ => Matrix4x4.Identity,
        };
        var m = axis * Matrix4x4.CreateTranslation(center) * toFrame;
        into.Add(new ColliderShape(this, shape, m.Translation.ToJ(), JitterInterop.LinearToJ(m)));
    }
}
