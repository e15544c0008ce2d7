using Ruckmoor.Game.Cameras;
using Ruckmoor.Game.Damage;
using Ruckmoor.Game.Garage;
using Ruckmoor.Game.UI;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Player;

/// <summary>
/// A test scene's drive: on the first frame the player's selected car appears at
/// <see cref="spawnPoint"/> in its saved look, free to drive, unbreakable, on the touch controls
/// and the player cameras.
/// </summary>
public sealed class TestDrive : Behaviour
{
    public Transform? spawnPoint;
    /// <summary>What the scene puts on the car before it is handed over (the player's input, camera mounts).</summary>
    public Action<CarInfo>? prepareCar;
    /// <summary>The car made, once it is.</summary>
    public CarInfo? car;

    protected override void OnFirstFrame() => SpawnCar();

    /// <summary>Makes the selected car at the spawn point; null (with a log line) when the catalogue has no car to give.</summary>
    public CarInfo? SpawnCar()
    {
        if (car is { IsDestroyed: false }) return car;
        var at = spawnPoint ?? Transform;
        var entry = Cars.I.GetCar(Cars.GetSelectedCarID()) ?? (Cars.I.playerCars.Length > 0 ? Cars.I.playerCars[0] : null);
        car = entry?.Spawn(at.Position, at.Rotation);
        if (car == null) return null;
        car.SceneObject.Name = "PlayerCar";
        // a catalogue car carries no race pieces (waypoint arrow, statistics, progress tracker) to take off
        if (car.cc is { } controller)
        {
            controller.canControl = true;
            controller.runEngineAtAwake = false; // the engine starts on the first throttle
        }
        car.ApplyCustomization();
        if (car.GetComponent<Health>() is { } health) health.invincible = true;
        prepareCar?.Invoke(car);
        MobileControls.I?.Setup(car.cc);
        PlayerCameraManager.I?.SetPlayerCar(car.SceneObject);
        return car;
    }
}
