using Ruckmoor.Game.Cameras;
using Ruckmoor.Game.Garage;
using Ruckmoor.Game.Player;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.UI;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Match;

/// <summary>
/// Adds the objects of the scene's mode when the scene starts: the racing or demolition managers
/// and their screens, or for free drive its objects and the player's car at the free-drive spawn.
/// </summary>
public sealed class SceneLoader : Behaviour
{
    /// <summary>Builders of each mode's objects; a mode without one adds nothing.</summary>
    public Action<SceneObject>? objectsFreeDrive, objectsRacing, objectsDemolition;
    /// <summary>Where the free-drive car starts.</summary>
    public SceneObject? freeDriveSpawn;

    /// <summary>The objects made for the mode, or null when the mode has none.</summary>
    public SceneObject? modeObjects;
    /// <summary>The free-drive car, once spawned.</summary>
    public Zefo_CarControllerV3? freeDriveCar;

    protected override void OnCreated()
    {
        switch (UtilityData.sceneMode)
        {
            case SceneMode.Racing:
                modeObjects = Make("Racing", objectsRacing);
                break;
            case SceneMode.Demolition:
                modeObjects = Make("Demolition", objectsDemolition);
                break;
            default:
                modeObjects = Make("FreeDrive", objectsFreeDrive);
                freeDriveCar = SpawnFreeDriveCar();
                break;
        }
    }

    SceneObject? Make(string mode, Action<SceneObject>? build) =>
        build == null ? null : SceneObject.Engine.Templates.Build("Objects" + mode, build);

    /// <summary>
    /// The car the run state names for free drive (the selected car when it names none) at the
    /// free-drive spawn, under the player's control with its saved look, bound to the touch
    /// controls and the player's cameras.
    /// </summary>
    Zefo_CarControllerV3? SpawnFreeDriveCar()
    {
        int id = FreeDriveCarID(UtilityData.freeDriveCar, Garage.Cars.GetSelectedCarID());
        var entry = Garage.Cars.I.GetPlayerCar(id);
        var spawn = freeDriveSpawn?.Transform;
        var info = entry?.Spawn(spawn?.Position ?? System.Numerics.Vector3.Zero, spawn?.Rotation ?? System.Numerics.Quaternion.Identity);
        if (info?.cc == null)
        {
            Log.Error($"The free-drive car {id} couldn't be spawned.");
            return null;
        }
        var car = info.cc;
        car.canControl = true;
        car.runEngineAtAwake = false;
        info.ApplyCustomization();
        if (car.GetComponent<Damage.Health>() is { } health) health.invincible = true; // free drive never wrecks the car
        if (car.GetComponent<CarPlayer>() == null) car.SceneObject.AddComponent<CarPlayer>();
        MobileControls.I?.Setup(car);
        PlayerCameraManager.I?.SetPlayerCar(car.SceneObject);
        return car;
    }

    /// <summary>The car to drive: the run state's car, or the selected one when it is <see cref="UtilityData.NoCar"/>.</summary>
    public static int FreeDriveCarID(int freeDriveCar, int selected) => freeDriveCar == UtilityData.NoCar ? selected : freeDriveCar;
}
