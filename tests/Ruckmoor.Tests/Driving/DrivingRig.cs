using System.Numerics;
using Ruckmoor.Game.Cameras;
using Ruckmoor.Game.Content.Cars;
using Ruckmoor.Game.Content.Proving;
using Ruckmoor.Game.Player;
using TestDrive = Ruckmoor.Game.Content.Proving.TestDrive;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.UI;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Tests.Shell;

namespace Ruckmoor.Tests.Driving;

/// <summary>
/// The touch interface on a 1280×720 screen with scripted fingers and keys, a preference store of
/// its own with the given "Steering" value, and optionally the player's car on a flat strip.
/// </summary>
sealed class DrivingRig : IDisposable
{
    readonly TempStore store = new();
    readonly TestEngine test = new();

    public DrivingRig(int steering = 0, bool withCar = false, Action<MobileControls>? beforeSetup = null, bool withCameras = false)
    {
        Serialization.SetSteering(steering);
        test.Engine.Input.Device = Input;
        if (withCameras) Cameras = PlayerCameraRig.Build();
        if (withCar || withCameras)
        {
            var ground = new SceneObject("Strip") { Layer = Layers.Ground };
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 400f);
            Car = PlaceholderCar.Build(new Vector3(0f, 0.3f, 0f), 0f, Color.Red);
            Player = Car.SceneObject.AddComponent<CarPlayer>();
            TestDrive.AddMounts(Player);
            Cameras?.SetPlayerCar(Car.SceneObject);
        }
        Controls = DrivingHud.Build();
        beforeSetup?.Invoke(Controls);
        Controls.Setup(Car);
    }

    public ScriptedInput Input { get; } = new();
    public MobileControls Controls { get; }
    public Zefo_CarControllerV3? Car { get; }
    public CarPlayer? Player { get; }
    public PlayerCameraManager? Cameras { get; }

    public void Frames(int count) => test.Frames(count);

    /// <summary>The window point at the middle of a named control.</summary>
    public Vector2 At(string name) => TestDriveScript.CentreOf(Controls.Transform.FindDeep(name)!.SceneObject.GetComponent<Ruckmoor.Platform.UI.RectLayout>());

    public void Dispose()
    {
        test.Dispose();
        store.Dispose();
    }
}
