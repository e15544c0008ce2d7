using System.Numerics;
using Ruckmoor.Game.Cameras;
using Ruckmoor.Game.Content.Cars;
using Ruckmoor.Game.UI;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Proving;

/// <summary>
/// Puts the player behind the wheel of a placeholder car: the camera rig, the blob shadow, the car
/// with its player input and camera mounts, and the touch interface bound to it, released at once.
/// </summary>
public static class TestDrive
{
    public sealed record Parts(Zefo_CarControllerV3 Car, CarPlayer Player, PlayerCameraManager Cameras, MobileControls Controls);

    public static Parts Build(Vector3 start, float headingDegrees, Color paint)
    {
        var cameras = PlayerCameraRig.Build();
        new SceneObject("BlobShadow").AddComponent<BlobShadow>();

        var car = PlaceholderCar.Build(start, headingDegrees, paint, release: true, name: "PlayerCar");
        var player = car.SceneObject.AddComponent<CarPlayer>();
        AddMounts(player);
        car.SceneObject.AddComponent<ImpactRelay>();

        var controls = DrivingHud.Build();
        controls.Setup(car);
        cameras.SetPlayerCar(car.SceneObject);
        return new Parts(car, player, cameras, controls);
    }

    /// <summary>Camera mounting points on the placeholder car: the driver's eyes, the bonnet and beside each front wheel.</summary>
    public static void AddMounts(CarPlayer player)
    {
        var t = player.Transform;
        player.cameraFP = Mount(t, "CameraCockpit", new Vector3(-0.36f, 1.3f, 0.3f));
        player.cameraHood = Mount(t, "CameraHood", new Vector3(0f, 1.0f, 1.1f));
        player.cameraWheelL = Mount(t, "CameraWheelL", new Vector3(-1.45f, 0.55f, 0.4f));
        player.cameraWheelR = Mount(t, "CameraWheelR", new Vector3(1.45f, 0.55f, 0.4f));
    }

    static SceneObject Mount(Transform car, string name, Vector3 at)
    {
        var o = new SceneObject(name, car);
        o.Transform.LocalPosition = at;
        return o;
    }
}
