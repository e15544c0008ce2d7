using System.Numerics;
using Ruckmoor.Game.Damage;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.AI;

/// <summary>
/// Keeps score of how a car fights: the hits it lands on other cars, every touch with another car
/// at speed, its longest time standing still while it could drive, and how far it drove. The
/// driver lab and the headless matches read it; it changes nothing in the car.
/// </summary>
public sealed class FightTally : Behaviour
{
    /// <summary>A touch between two cars counts as a hit from this closing speed (m/s).</summary>
    public const float HitSpeed = 4f;
    /// <summary>Below this speed (m/s) a car that could drive counts as standing still.</summary>
    public const float StillSpeed = 1f;

    /// <summary>Hits this car drove into another car at speed (its own share of the closing speed the larger).</summary>
    public int hitsDealt;
    /// <summary>Every touch with another car at speed, dealt or taken.</summary>
    public int touchesAtSpeed;
    /// <summary>Game time of the first hit dealt, or -1.</summary>
    public float firstHitAt = -1f;
    /// <summary>The current and the longest stretch standing still while in control, seconds.</summary>
    public float stillFor, longestStill;
    /// <summary>Ground distance driven, metres.</summary>
    public float distance;
    /// <summary>Health this car's hits took from other cars, and the game time of the first such hit (or -1).</summary>
    public float damageDealt, firstDamageAt = -1f;

    Zefo_CarControllerV3? car;
    Rigidbody? rigid;
    Vector3 last;
    bool started;
    float clock;

    CollisionManager? referee;

    protected override void OnFirstFrame()
    {
        car = GetComponent<Zefo_CarControllerV3>();
        rigid = GetComponent<Rigidbody>();
        referee = CollisionManager.I;
        if (referee != null) referee.DamageDealt += Dealt;
    }

    protected override void OnDestroyed()
    {
        if (referee != null) referee.DamageDealt -= Dealt;
    }

    void Dealt(CarCollision dealer, float taken)
    {
        if (dealer.Transform.Root != Transform.Root) return;
        damageDealt += taken;
        if (firstDamageAt < 0f) firstDamageAt = clock;
    }

    protected override void OnPhysicsStep()
    {
        if (rigid == null || car == null || !car.canControl || car.destroyed) return;
        float dt = Time.DeltaTime;
        clock += dt;
        var p = Transform.Position;
        if (started) distance += new Vector2(p.X - last.X, p.Z - last.Z).Length();
        last = p;
        started = true;
        stillFor = rigid.Velocity.Length() < StillSpeed ? stillFor + dt : 0f;
        if (stillFor > longestStill) longestStill = stillFor;
    }

    protected override void OnContactBegin(Contact contact)
    {
        var other = contact.OtherRoot;
        if (other == null || other == Transform.Root.SceneObject || contact.ContactCount == 0) return;
        if (other.GetComponent<Zefo_CarControllerV3>() == null || rigid == null) return;
        // the normal points from the other car into this one
        var n = contact.GetContact(0).normal;
        float closing = Vector3.Dot(contact.RelativeVelocity, -n);
        if (!(closing >= HitSpeed)) return;
        touchesAtSpeed++;
        float mine = Vector3.Dot(rigid.Velocity, -n);
        float theirs = contact.OtherBody != null ? Vector3.Dot(contact.OtherBody.Velocity, n) : 0f;
        if (mine < theirs) return;
        hitsDealt++;
        if (firstHitAt < 0f) firstHitAt = clock;
    }
}
