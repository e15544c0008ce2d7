using Ruckmoor.Game.AI;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Match;

/// <summary>
/// A computer car that has stood still for <see cref="PutBackAfter"/> seconds while in control
/// (high-centred on a kerb, wedged under a prop, its wheels over the edge) is put back on the
/// freest spawn point, as a fallen car is; the player's own car is left to the player.
/// </summary>
public sealed class StuckCars : Behaviour
{
    /// <summary>Seconds of standing still before a car is put back.</summary>
    public const float PutBackAfter = 8f;
    /// <summary>Slower than this (m/s) counts as standing.</summary>
    public const float StandingSpeed = 0.5f;

    public GameManager? match;
    readonly Dictionary<SceneObject, float> standing = new();

    protected override void OnPhysicsStep()
    {
        if (match == null || !match.playing) return;
        float dt = Time.DeltaTime;
        foreach (var car in match.activeCars)
        {
            if (car.IsDestroyed || car.GetComponent<CarAI>() is not { } driver || !driver.IsActiveAndEnabled) continue;
            var controller = car.GetComponent<Zefo_CarControllerV3>();
            var body = car.GetComponent<Rigidbody>();
            if (controller == null || body == null || !controller.canControl) continue;
            float still = body.Velocity.Length() < StandingSpeed ? standing.GetValueOrDefault(car) + dt : 0f;
            if (still < PutBackAfter) { standing[car] = still; continue; }
            standing[car] = 0f;
            match.PutBackOnFreeSpawn(controller);
        }
    }
}
