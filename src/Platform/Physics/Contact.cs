using System.Numerics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.Physics;

/// <summary>One point where two bodies touch.</summary>
public struct ContactPoint
{
    public Vector3 point;
    /// <summary>Points from the other body into the receiving one.</summary>
    public Vector3 normal;
    /// <summary>Distance between the surfaces along the normal: negative when they overlap.</summary>
    public float separation;
    public Collider? thisCollider;
    public Collider? otherCollider;
}

/// <summary>
/// A touch between one of the receiving object's colliders and another collider, as reported
/// after a physics step. The same instance is reused for the pair while the touch lasts: copy
/// what you need to keep.
/// </summary>
public sealed class Contact
{
    public readonly List<ContactPoint> Points = new();
    /// <summary>Velocity of the receiving body relative to the other one, taken before the solver ran.</summary>
    public Vector3 RelativeVelocity;
    /// <summary>Impulse the solver applied to the receiving side in this step (along the normals, summed over points).</summary>
    public Vector3 Impulse;
    /// <summary>The receiving collider.</summary>
    public Collider? Collider;
    public Collider? OtherCollider;
    public Rigidbody? OtherBody;
    /// <summary>The other body's object, or the other collider's object when it is static.</summary>
    public SceneObject? OtherObject;

    /// <summary>The top of the other collider's hierarchy (a car's root object, say).</summary>
    public SceneObject? OtherRoot => OtherCollider?.Transform.Root.SceneObject;

    public int ContactCount => Points.Count;
    public ContactPoint GetContact(int index) => Points[index];
    public Rigidbody? Body => Collider?.AttachedRigidbody;
}
