using System.Numerics;
using Ruckmoor.Game.Meshes;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Damage;

/// <summary>
/// A car's side of a crash: it filters contacts by relative speed, dents the body at once, tells
/// whoever listens (the player's camera) and registers the pair with the scene's
/// <see cref="CollisionManager"/>, which judges it on the next physics step. <see cref="Damage"/> is
/// where collisions and weapons take health and wear parts.
/// </summary>
public sealed class CarCollision : Behaviour, ICarStepRecorder
{
    /// <summary>The car's breakable parts; entries may be empty.</summary>
    public CarPart?[] carParts = Array.Empty<CarPart?>();
    /// <summary>Contacts slower than this (m/s relative) are ignored completely.</summary>
    public float minCollisionForce = 2f;
    public MeshDeform? meshDeformer;
    public Rigidbody? m_rigidbody;
    public Health? health;
    public bool isPlayer;
    public Vector3 lastVelocity;
    public Vector3 lastPosition;
    public Quaternion lastRotation = Quaternion.Identity;
    /// <summary>The last contact this car accepted (a copy).</summary>
    public readonly CrashReport lastCollision = new();

    /// <summary>Raised for every contact the car accepts, before damage is judged (the player's camera reacts to its car's).</summary>
    public event Action<CarCollision, Contact>? onImpact;

    bool recordsItself;

    /// <summary>The car's strength (from its health), which divides the damage its parts take.</summary>
    public float CarStrength => health != null && health.carStrength != 0f ? health.carStrength : 1f;

    protected override void OnCreated()
    {
        m_rigidbody ??= GetComponent<Rigidbody>();
        health ??= GetComponent<Health>();
        meshDeformer ??= GetComponent<MeshDeform>();
        // the controller records the car each physics step; a car without one records itself
        var controller = GetComponent<Zefo_CarControllerV3>();
        if (controller != null) controller.carCollision ??= this;
        else recordsItself = true;
        RecordPhysicsStep();
    }

    protected override void OnFirstFrame()
    {
        isPlayer = GetComponent<ICarDriver>() is { IsPlayer: true };
        // a deformer fitted after this component joins here
        if (meshDeformer == null || meshDeformer.IsDestroyed) meshDeformer = GetComponent<MeshDeform>();
    }

    protected override void OnPhysicsStep()
    {
        if (recordsItself) RecordPhysicsStep();
    }

    /// <summary>The car's velocity and pose at this step, for the next contacts.</summary>
    public void RecordPhysicsStep()
    {
        if (m_rigidbody != null) lastVelocity = m_rigidbody.Velocity;
        lastPosition = Transform.Position;
        lastRotation = Transform.Rotation;
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (contact.ContactCount == 0) return;
        var rv = contact.RelativeVelocity;
        if (rv.Length() < minCollisionForce) return;
        lastCollision.CopyFrom(contact);
        CollisionManager.I?.AddCollision(contact, this);
        onImpact?.Invoke(this, contact);
        if (meshDeformer != null && !meshDeformer.IsDestroyed && !(health?.invincible ?? false))
            meshDeformer.Deform(lastCollision.points, rv.LengthSquared());
    }

    /// <summary>
    /// Takes <paramref name="damage"/> health points off the car (the single-hit limit applies) and
    /// wears each part whose box holds one of the points, each part at most once.
    /// </summary>
    public void Damage(IReadOnlyList<ContactPoint> contacts, float damage)
    {
        if (health == null || health.invincible) return;
        health.ChangeHealth(-damage, true);
        float partDamage = damage / CarStrength;
        if (partDamage <= 0f) return;
        for (int p = 0; p < carParts.Length; p++)
        {
            var part = carParts[p];
            if (part == null || part.IsDestroyed) continue;
            part.SetUpBox();
            for (int i = 0; i < contacts.Count; i++)
            {
                if (!PointInOABB(contacts[i].point, part, part.boxSizeHalf, part.relCarCenterOffset)) continue;
                part.Hit(partDamage * 10f, isPlayer);
                break;
            }
        }
    }

    /// <summary>
    /// Whether a world point lies strictly inside a part's box, judged against the car's pose at its
    /// last physics step (where it was before the impact). <paramref name="box"/> is not used.
    /// </summary>
    public bool PointInOABB(Vector3 point, CarPart? box, Vector3 boxSizeHalf, Vector3 boxOffset)
    {
        var local = Vector3.Transform(point - lastPosition, Quaternion.Inverse(lastRotation));
        var d = local - boxOffset;
        var h = boxSizeHalf;
        return d.X > -h.X && d.X < h.X && d.Y > -h.Y && d.Y < h.Y && d.Z > -h.Z && d.Z < h.Z;
    }

    /// <summary>True while the car can be judged: not removed and, if it was alive when it reported, not dead since.</summary>
    internal bool Usable(bool wasAlive) => !IsDestroyed && !SceneObject.IsDestroyed && !(wasAlive && !Alive);

    /// <summary>True unless the car has died (a car without health never does).</summary>
    internal bool Alive => health == null || !health.IsDead;
}
