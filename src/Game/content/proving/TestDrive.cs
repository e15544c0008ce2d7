using System.Numerics;
using Ruckmoor.Game.Cameras;
using Ruckmoor.Game.Content.Cars;
using Ruckmoor.Game.Garage;
using Ruckmoor.Game.Player;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Game.UI;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Proving;

/// <summary>
/// Puts the player behind the wheel: the camera rig, the blob shadow, the touch interface, the
/// player's selected car with its saved look (the placeholder car when the catalogue can't give
/// one), its player input and camera mounts, the interface bound to it, released at once.
/// </summary>
public static class TestDrive
{
    public sealed record Parts(Zefo_CarControllerV3 Car, CarPlayer Player, PlayerCameraManager Cameras, MobileControls Controls);

    public static Parts Build(Vector3 start, float headingDegrees, Color paint)
    {
        var cameras = PlayerCameraRig.Build();
        new SceneObject("BlobShadow").AddComponent<BlobShadow>();
        // the touch interface before the car, so its buttons are read fresh in the frame they are pressed
        var controls = DrivingHud.Build();
        // the drive's rules before the car, so the car finds them as its match
        var rules = new SceneObject("TestDriveRules").AddComponent<TestDriveRules>();
        rules.start = start;
        rules.headingDegrees = headingDegrees;
        rules.paint = paint;
        TestDriveRules.ShowHelp();

        var parts = PutInCar(start, headingDegrees, paint, cameras, controls);
        rules.drive = parts;
        return parts;
    }

    /// <summary>A fresh car at the start in place of the last one (a wreck), on the same cameras and controls.</summary>
    public static Parts Replace(Parts last, Vector3 start, float headingDegrees, Color paint) =>
        PutInCar(start, headingDegrees, paint, last.Cameras, last.Controls);

    static Parts PutInCar(Vector3 start, float headingDegrees, Color paint, PlayerCameraManager cameras, MobileControls controls)
    {
        var car = SelectedCar(start, headingDegrees, out var outlets) ?? PlaceholderCar.Build(start, headingDegrees, paint, release: true, name: "PlayerCar");
        car.canControl = true;
        car.runEngineAtAwake = false; // the engine starts on the first throttle
        var player = Equip(car, outlets);

        controls.Setup(car);
        cameras.SetPlayerCar(car.SceneObject);
        // with no window there is nobody at the wheel: a test driver takes the car round instead
        if (Engine.Current.Renderer is NullRenderBackend) DriveHeadless(car, player);
        return new Parts(car, player, cameras, controls);
    }

    /// <summary>The headless run's driver: laps of the proving ground for as long as the run lasts.</summary>
    static void DriveHeadless(Zefo_CarControllerV3 car, CarPlayer player)
    {
        player.Enabled = false;
        car.SceneObject.AddComponent<TourDriver>().car = car;
    }

    /// <summary>The player's selected catalogue car with its saved paint, wheels, number and upgrade.</summary>
    static Zefo_CarControllerV3? SelectedCar(Vector3 start, float headingDegrees, out Vector3[]? exhausts)
    {
        exhausts = null;
        var entry = Garage.Cars.I.GetCar(Garage.Cars.GetSelectedCarID());
        var info = entry?.Spawn(start, Maths.Euler(0f, headingDegrees, 0f));
        if (info == null) return null;
        info.ApplyCustomization();
        info.SceneObject.Name = "PlayerCar";
        exhausts = ExhaustsOf(info);
        return info.cc;
    }

    /// <summary>What the player's car carries: the player's input, camera mounts, crash feedback, nitro flames.</summary>
    public static CarPlayer Equip(Zefo_CarControllerV3 car, Vector3[]? outlets)
    {
        var player = car.SceneObject.AddComponent<CarPlayer>();
        AddMounts(player);
        car.SceneObject.AddComponent<CrashFeedback>();
        var flame = car.SceneObject.AddComponent<NitroFlame>();
        flame.car = car;
        if (outlets != null) flame.outlets = outlets;
        return player;
    }

    /// <summary>The pipe mouths of a kit car's chassis at its upgrade level, or null for a car not from the kit.</summary>
    public static Vector3[]? ExhaustsOf(CarInfo info)
    {
        foreach (var d in CarDesigns.All)
            if (d.saveID == info.saveID) return ChassisKits.ExhaustOutlets(d, Math.Max(0, info.GetCurrentUpgradeLevel()));
        return null;
    }

    /// <summary>
    /// Camera mounting points sized to the car's body: the driver's eyes, the bonnet and beside
    /// each front wheel (the placeholder car's proportions when the car has no body mesh).
    /// </summary>
    public static void AddMounts(CarPlayer player)
    {
        var t = player.Transform;
        var body = player.GetComponent<CarInfo>()?.bodyMR?.Mesh?.Bounds;
        Vector3 min = body?.Min ?? new Vector3(-0.9f, 0.2f, -2.05f), max = body?.Max ?? new Vector3(0.9f, 1.45f, 2.05f);
        float width = max.X - min.X, height = max.Y - min.Y, length = max.Z - min.Z;
        float mid = (min.Z + max.Z) * 0.5f;
        player.cameraFP = Mount(t, "CameraCockpit", new Vector3(-0.2f * width, min.Y + 0.8f * height, mid + 0.07f * length));
        player.cameraHood = Mount(t, "CameraHood", new Vector3(0f, min.Y + 0.65f * height, mid + 0.27f * length));
        player.cameraWheelL = Mount(t, "CameraWheelL", new Vector3(min.X - 0.55f, min.Y + 0.3f * height, mid + 0.1f * length));
        player.cameraWheelR = Mount(t, "CameraWheelR", new Vector3(max.X + 0.55f, min.Y + 0.3f * height, mid + 0.1f * length));
    }

    static SceneObject Mount(Transform car, string name, Vector3 at)
    {
        var o = new SceneObject(name, car);
        o.Transform.LocalPosition = at;
        return o;
    }
}
