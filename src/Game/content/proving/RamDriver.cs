using System.Numerics;
using Ruckmoor.Game.Damage;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Content.Proving;

/// <summary>
/// A scripted rammer for the crash lab: waits, then runs straight ahead at a set speed until its car hits something, then lifts off and brakes. It can stand in for the
/// player (so the crash judge scores and labels its hits).
/// </summary>
public sealed class RamDriver : Behaviour, ICarDriver
{
    public Zefo_CarControllerV3? car;
    /// <summary>Seconds before setting off.</summary>
    public float delay;
    /// <summary>Speed to run at (m/s); 0 stays parked.</summary>
    public float speed;
    public bool actsAsPlayer;

    float clock;
    bool hit;
    Action<CarCollision, Contact>? onImpact;

    public bool IsPlayer => actsAsPlayer;

    protected override void OnFirstFrame()
    {
        car ??= GetComponent<Zefo_CarControllerV3>();
        if (car == null) return;
        car.canControl = true;
        if (GetComponent<CarCollision>() is { } collision) collision.onImpact += onImpact ??= (_, _) => hit = true;
    }

    protected override void OnPhysicsStep()
    {
        if (car == null || car.rigid == null) return;
        clock += Time.DeltaTime;
        if (speed <= 0f || hit)
        {
            DriverPedals.Write(car, 0f, hit ? 0.35f : 1f, 0f, false);
            return;
        }
        if (clock < delay)
        {
            DriverPedals.Write(car, 0f, 1f, 0f, false);
            return;
        }
        // on rails at the set speed until the hit: the lab is about the crash, not the launch
        var forward = car.Transform.Forward;
        forward = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
        car.rigid.Velocity = forward * speed + new Vector3(0f, car.rigid.Velocity.Y, 0f);
        DriverPedals.Write(car, 0.5f, 0f, 0f, false);
    }
}
