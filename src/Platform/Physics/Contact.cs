using System.Numerics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.Physics;

/// <summary>One point where two bodies touch.</summary>
public struct ContactPoint
{
    public Vector3 point;
    /// <summary>Points from the other body into the receiving one.</summary>
    public Vector3 normal;
    public float separation;
    public Collider? thisCollider;
    public Collider? otherCollider;
}

/// <summary>A touch between the receiving body and another, as reported after a physics step.</summary>
public sealed class Contact
{
    public readonly List<ContactPoint> Points = new();
    /// <summary>Velocity of the receiving body relative to the other one, taken before the solver ran.</summary>
    public Vector3 RelativeVelocity;
    /// <summary>Impulse the solver applied in this step (along the normal, summed over points).</summary>
    public Vector3 Impulse;
    public Collider? Collider;
    public Collider? OtherCollider;
    public Rigidbody? OtherBody;
    public SceneObject? OtherObject;

    public int ContactCount => Points.Count;
    public ContactPoint GetContact(int index) => Points[index];
}
