using System.Numerics;
using Ruckmoor.Game.Damage;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Content.Proving;

/// <summary>
/// A scripted rammer for the crash lab: waits, then runs straight ahead at a set speed until it
/// hits something, brakes, backs off a few metres and stops. It can stand in for the player (so the crash judge scores and labels its hits).
/// </summary>
public sealed class RamDriver : Behaviour, ICarDriver
{
    public Zefo_CarControllerV3? car;
    /// <summary>Seconds before setting off.</summary>
    public float delay;
    /// <summary>Speed to run at (m/s); 0 stays parked.</summary>
    public float speed;
    public bool actsAsPlayer;
    /// <summary>A car to home in on (its front left wheel with <see cref="atWheel"/>), or none to run straight.</summary>
    public Zefo_CarControllerV3? target;
    public bool atWheel;
    /// <summary>Whether it backs away after its hit.</summary>
    public bool backOff = true;
    public const float BackOffSpeed = 6f;
    /// <summary>Whether it leaves the scene once it has backed off (so the next rammer has a clear run).</summary>
    public bool leaves;

    float clock, sinceHit;
    bool hit;
    // the lab's line: the heading the car was placed with, before it settled on its springs
    Vector3 line;
    Action<CarCollision, Contact>? onImpact;

    public bool IsPlayer => actsAsPlayer;

    protected override void OnFirstFrame()
    {
        car ??= GetComponent<Zefo_CarControllerV3>();
        if (car == null) return;
        car.canControl = true;
        var f = Transform.Forward;
        line = new Vector3(f.X, 0f, f.Z);
        line = line.LengthSquared() > 1e-6f ? Vector3.Normalize(line) : Vector3.UnitZ;
        if (GetComponent<CarCollision>() is { } collision) collision.onImpact += onImpact ??= (_, _) => hit = true;
    }

    protected override void OnPhysicsStep()
    {
        if (car == null || car.rigid == null) return;
        clock += Time.DeltaTime;
        if (hit)
        {
            // a moment after the hit it backs off out of the next car's way, then stops
            sinceHit += Time.DeltaTime;
            bool backing = backOff && sinceHit > 0.6f && sinceHit < 1.8f;
            if (leaves && sinceHit > 1.8f) { SceneObject.Destroy(SceneObject); return; }
            if (backing) Drive(-BackOffSpeed);
            DriverPedals.Write(car, 0f, backing ? 0f : 0.35f, 0f, false);
            return;
        }
        // parked: a firm brake short of the full press that asks for reverse, and the handbrake
        if (speed <= 0f || clock < delay)
        {
            DriverPedals.Write(car, 0f, 0.8f, 0f, false, 1f);
            return;
        }
        // on rails at the set speed until the hit: the lab is about the crash, not the launch
        if (target != null && !target.IsDestroyed) Aim();
        else car.rigid.MoveRotation(Maths.LookRotation(line)); // a settled car may sit a degree or two off its line
        Drive(speed);
        DriverPedals.Write(car, 0.5f, 0f, 0f, false);
    }

    void Aim()
    {
        var wheel = atWheel ? target!.FrontLeftWheelTransform : null;
        var at = wheel is { IsDestroyed: false } ? wheel.Transform.Position : target!.Transform.Position;
        var to = at - car!.Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 4f) return;
        car.rigid!.MoveRotation(Maths.LookRotation(Vector3.Normalize(to)));
    }

    void Drive(float along)
    {
        var forward = car!.Transform.Forward;
        forward = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
        car.rigid!.Velocity = forward * along + new Vector3(0f, car.rigid.Velocity.Y, 0f);
        // no drifting off the line: the heading holds too
        var spin = car.rigid.AngularVelocity;
        car.rigid.AngularVelocity = new Vector3(spin.X, 0f, spin.Z);
    }
}
