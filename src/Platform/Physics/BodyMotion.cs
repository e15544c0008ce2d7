using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Ruckmoor.Platform.Physics;

/// <summary>A body's velocities while our forces and wheels work on them before the solver.</summary>
internal struct BodyMotion
{
    public Vector3 V;
    public Vector3 W;
    public readonly Vector3 Com;
    public readonly float InverseMass;
    // the world inverse inertia by columns (it is symmetric): a product is three scaled adds
    readonly Vector3 inverseInertiaX, inverseInertiaY, inverseInertiaZ;

    public BodyMotion(Rigidbody rb, JRigidBody j)
    {
        V = j.Velocity.ToN();
        W = j.AngularVelocity.ToN();
        Com = j.Position.ToN();
        InverseMass = 1f / rb.Mass;
        JSymmetricMatrix m = j.Data.InverseInertiaWorld;
        inverseInertiaX = new Vector3(m.M11, m.M21, m.M31);
        inverseInertiaY = new Vector3(m.M12, m.M22, m.M32);
        inverseInertiaZ = new Vector3(m.M13, m.M23, m.M33);
    }

    public readonly Vector3 InverseInertiaX => inverseInertiaX;
    public readonly Vector3 InverseInertiaY => inverseInertiaY;
    public readonly Vector3 InverseInertiaZ => inverseInertiaZ;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 InverseInertia(Vector3 angularImpulse) =>
        inverseInertiaX * angularImpulse.X + inverseInertiaY * angularImpulse.Y + inverseInertiaZ * angularImpulse.Z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 PointVelocity(Vector3 point) => V + Vector3.Cross(W, point - Com);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void ApplyImpulse(Vector3 impulse, Vector3 point)
    {
        V += impulse * InverseMass;
        W += InverseInertia(Vector3.Cross(point - Com, impulse));
    }

    /// <summary>1 / (how much the point's speed along <paramref name="dir"/> changes per unit impulse along it).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly float EffectiveMass(Vector3 point, Vector3 dir)
    {
        Vector3 rxn = Vector3.Cross(point - Com, dir);
        float k = InverseMass + Scalar.Dot(rxn, InverseInertia(rxn));
        return k > 1e-12f ? 1f / k : 0f;
    }
}
