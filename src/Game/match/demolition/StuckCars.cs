using System.Numerics;
using Ruckmoor.Game.AI;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Match;

/// <summary>
/// A computer car that has got nowhere for <see cref="PutBackAfter"/> seconds while in control
/// (high-centred on a wreck or a kerb, wedged under a prop, its wheels over the edge) is put back
/// on the freest spawn point, as a fallen car is; the player's own car is left to the player. A car
/// rocking on the spot, backing off and trying forwards again without getting clear, counts as
/// stuck too. The cars left after the player's end fight on, and are looked after the same way.
/// </summary>
public sealed class StuckCars : Behaviour
{
    /// <summary>Seconds without getting anywhere before a car is put back.</summary>
    public const float PutBackAfter = 8f;
    /// <summary>A car that gets this far (m, over the ground) from where it began to stand has got clear.</summary>
    public const float ClearDistance = 3f;

    public GameManager? match;
    readonly Dictionary<SceneObject, Standstill> standing = new();

    protected override void OnPhysicsStep()
    {
        if (match == null || !(match.playing || match.gameOver)) return;
        float dt = Time.DeltaTime;
        foreach (var car in match.activeCars)
        {
            if (car.IsDestroyed || car.GetComponent<CarAI>() is not { } driver || !driver.IsActiveAndEnabled) continue;
            var controller = car.GetComponent<Zefo_CarControllerV3>();
            if (controller == null || !controller.canControl) continue;
            var s = standing.GetValueOrDefault(car, new Standstill(car.Transform.Position));
            bool stuck = s.Advance(car.Transform.Position, dt);
            standing[car] = s;
            if (!stuck) continue;
            match.PutBackOnFreeSpawn(controller);
            standing[car] = new Standstill(car.Transform.Position);
        }
    }

    /// <summary>Where a car began to stand and how long it has stayed within <see cref="ClearDistance"/> of it.</summary>
    public struct Standstill
    {
        public Vector3 from;
        public float seconds;

        public Standstill(Vector3 at) { from = at; seconds = 0f; }

        /// <summary>One step at a new position: true once the car has stayed near its spot for <see cref="PutBackAfter"/> seconds.</summary>
        public bool Advance(Vector3 at, float dt)
        {
            float dx = at.X - from.X, dz = at.Z - from.Z;
            if (dx * dx + dz * dz > ClearDistance * ClearDistance)
            {
                from = at;
                seconds = 0f;
                return false;
            }
            seconds += dt;
            return seconds >= PutBackAfter;
        }
    }
}
