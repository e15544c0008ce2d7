using System.Numerics;
using Ruckmoor.Game.Cameras;
using Ruckmoor.Game.Content.Arenas;
using Ruckmoor.Game.Content.Cars;
using Ruckmoor.Game.Content.Proving;
using Ruckmoor.Game.Garage;
using Ruckmoor.Game.Menus;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.Player;
using Ruckmoor.Game.UI;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.Content.Scenes;

/// <summary>
/// "Menu1", the hub: the garage with the selected car on its turntable, the camera circling it,
/// the menu screens over it, and the yard outside for the test drive.
/// </summary>
public static class MainMenuScene
{
    public const string Name = Utility.MainMenuScene;

    /// <summary>How the car on the stand is turned towards the camera, degrees.</summary>
    public const float StandHeading = 215f;

    public static void Build(Scene scene)
    {
        GarageRoom.Build(scene);
        // hits in the yard spark and shake like anywhere else (the test-drive car itself can't be wrecked)
        CarDamageKit.AddCollisionManager(new SceneObject("CollisionManager"));
        var marks = new SceneObject("Skidmarks");
        marks.AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderKind.Transparent, "Skid") { Color = new Color(0.05f, 0.05f, 0.05f, 1f) };
        marks.AddComponent<Zefo_Skidmarks>();

        var follow = GarageCamera();
        var garage = new SceneObject("Garage").AddComponent<CarsGarage>();
        garage.Transform.Position = GarageRoom.Stand;
        garage.carSwitchOffsetPosition = new Vector3(0f, 0.1f, 0f);
        garage.carSwitchOffsetRotation = new Vector3(0f, StandHeading, 0f);
        garage.SceneObject.AddComponent<CarIconPhotographer>();

        // the test drive's cameras, shadow and touch interface, hidden until it starts
        PlayerCameraRig.Build();
        new SceneObject("BlobShadow").AddComponent<BlobShadow>();
        DrivingHud.Build();
        var start = new SceneObject("Test drive camera start");
        start.Transform.SetPositionAndRotation(new Vector3(0f, 3.3f, -7f), Maths.Euler(12f, 0f, 0f));

        var menu = MainMenuScreens.Build(follow, start.Transform);
        menu.Main.prepareTestDriveCar = ReadyToDrive;
        FirstOpening();
    }

    static SmoothFollow GarageCamera()
    {
        var pivot = new SceneObject("Turntable pivot");
        pivot.Transform.Position = GarageRoom.Stand + new Vector3(0f, 0.55f, 0f);
        var turn = pivot.AddComponent<RotateAround>();
        turn.rotateAround = Vector3.UnitY;
        turn.rotationSpeed = 0.12f;

        var follow = SceneParts.FollowCamera("Garage camera", pivot.Transform, 42f, 6.8f, 1.25f, 2f, 2.5f);
        var o = follow.SceneObject;
        o.Transform.Position = new Vector3(0f, 2f, -7f);
        // a third of the way round, so the first view is of the car's front corner
        follow.camOffset = 0f;
        var control = o.AddComponent<MenuCameraControl>();
        control.camTargetRotation = turn;
        control.swipeSensitivity = new Vector2(0.35f, 0.012f);
        control.minMaxHeight = new Vector2(0.2f, 4f);
        control.minMaxDistance = new Vector2(4.2f, 11f);
        control.resetTime = 6f;
        control.minSwipeDistX = control.minSwipeDistY = 1f;
        control.pinchSensitivity = 0.05f;
        return follow;
    }

    /// <summary>The drivable copy: the player's input, camera mounts, facing out of the door.</summary>
    static void ReadyToDrive(CarInfo car)
    {
        if (car.cc != null) Proving.TestDrive.Equip(car.cc, Proving.TestDrive.ExhaustsOf(car));
        var at = GarageRoom.Stand + new Vector3(0f, 0.3f, 0f);
        var facing = Maths.Euler(0f, 0f, 0f);
        car.Transform.SetPositionAndRotation(at, facing);
        car.GetComponent<Rigidbody>()?.Teleport(at, facing);
    }

    /// <summary>The bar the menu shows the first time it opens in a run.</summary>
    static void FirstOpening()
    {
        var canvas = Widgets.Canvas("First opening", sortOrder: 50);
        var backdrop = Widgets.Panel(canvas.Transform, "Backdrop", new Color(0.04f, 0.05f, 0.07f, 1f));
        backdrop.Layout.Stretch();
        var title = MenuStyle.Text(backdrop.Transform, "Title", "RUCKMOOR 2", new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(800f, 80f), 56f, TextAlign.Center, MenuStyle.Ink, bold: true);
        title.Transform.Parent!.SceneObject.GetComponent<RectLayout>()!.Pivot = new Vector2(0.5f, 0.5f);
        var bar = Widgets.Slider(backdrop.Transform, "Progress", 0f, 1f, 0f);
        bar.Interactable = false;
        bar.Layout().At(new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(520f, 30f), new Vector2(0.5f, 0.5f));
        // a plain bar: the track, the amber fill, no handle
        bar.Transform.Find("Background")!.SceneObject.GetComponent<Image>()!.Color = new Color(0.2f, 0.22f, 0.26f);
        bar.Transform.FindDeep("Fill")!.SceneObject.GetComponent<Image>()!.Color = MenuStyle.Accent;
        bar.Transform.Find("Handle Area")!.SceneObject.SetActive(false);
        var percent = MenuStyle.Text(backdrop.Transform, "Percent", "", new Vector2(0.5f, 0.5f), new Vector2(0f, -76f), new Vector2(300f, 30f), MenuStyle.SmallSize, TextAlign.Center, MenuStyle.Muted);
        percent.Transform.Parent!.SceneObject.GetComponent<RectLayout>()!.Pivot = new Vector2(0.5f, 0.5f);
        var screen = canvas.SceneObject.AddComponent<LoadingScreen>();
        screen.panelLoading = backdrop.SceneObject;
        screen.loadingProgress = bar;
        screen.txtProgress = percent;
    }
}

/// <summary>The start-up scene: the title and a bar while the main menu loads.</summary>
public static class StartupScene
{
    public const string Name = SceneNames.StartUp;

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Clear = CameraClear.SolidColor;
        camera.BackgroundColor = new Color(0.04f, 0.05f, 0.07f);
        camera.CullingMask = 0; // the arenas being photographed stay off this screen
        var canvas = Widgets.Canvas("Start-up");
        var title = MenuStyle.Text(canvas.Transform, "Title", "RUCKMOOR 2", new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(800f, 80f), 56f, TextAlign.Center, MenuStyle.Ink, bold: true);
        title.Transform.Parent!.SceneObject.GetComponent<RectLayout>()!.Pivot = new Vector2(0.5f, 0.5f);
        var track = Widgets.Panel(canvas.Transform, "Bar track", new Color(0.2f, 0.22f, 0.26f));
        track.Layout.At(new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(520f, 10f), new Vector2(0.5f, 0.5f));
        var fill = Widgets.Panel(track.Transform, "Bar", MenuStyle.Accent);
        fill.Layout.Stretch();
        fill.Kind = ImageKind.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var loader = new SceneObject("Start-up").AddComponent<LoadMainMenu>();
        loader.imgLoadingBar = fill;
        loader.loadAfter = 0.6f;
        var photographer = loader.SceneObject.AddComponent<ArenaPhotographer>();
        loader.readyToLoad = () => photographer.Done;
    }
}
