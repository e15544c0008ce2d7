using System.Numerics;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Cameras;

/// <summary>
/// The camera rig's switchboard: binds the player's cameras to the player's car, switches between
/// them, hands over to the game-over camera, hides them for photo mode and passes the car's
/// impacts to the camera in use. Exactly one of <see cref="cameras"/>, or the game-over camera, or
/// none is enabled at a time.
/// </summary>
public sealed class PlayerCameraManager : Behaviour, IService
{
    public const string MenuScene = Utility.MainMenuScene;

    /// <summary>The switchable cameras; entry 0 is the chase camera.</summary>
    public PlayerCameraBase[] cameras = Array.Empty<PlayerCameraBase>();
    public PlayerCameraGameOver? gameOverCam;
    public int cameraIndex;
    public SceneObject? playerCar;
    public ICarCameraMounts? playerCarController;
    public Rigidbody? playerRigid;
    public bool gameOverCamWasActive;

    /// <summary>The scene's manager, looked up while unset.</summary>
    public static PlayerCameraManager? I => Services.Find<PlayerCameraManager>();

    /// <summary>The camera in use, or null when none is.</summary>
    public PlayerCameraBase? Active
    {
        get
        {
            if (gameOverCam is { Enabled: true }) return gameOverCam;
            if ((uint)cameraIndex < (uint)cameras.Length && cameras[cameraIndex] is { Enabled: true } c) return c;
            return null;
        }
    }

    /// <summary>The engine camera of the camera in use (the switchable one when all are hidden).</summary>
    public Camera? CurrentCam => Active?.cam ?? ((uint)cameraIndex < (uint)cameras.Length ? cameras[cameraIndex].cam : null);

    protected override void OnFirstFrame()
    {
        DisableAll();
        gameOverCam?.Disable();
        if (SceneObject.Scene?.Name != MenuScene && Engine.Current.Scenes.ActiveScene.Name != MenuScene && cameras.Length > 0)
        {
            cameraIndex = 0;
            cameras[0].Enable();
        }
    }

    /// <summary>Binds the cameras to a car and places the rig on it, pitched down 10 degrees.</summary>
    public void SetPlayerCar(SceneObject? car)
    {
        Bind(car);
        if (car == null) return;
        Transform.SetPositionAndRotation(car.Transform.Position, car.Transform.Rotation * Maths.Euler(10f, 0f, 0f));
    }

    void Bind(SceneObject? car)
    {
        playerCar = car;
        playerRigid = car?.GetComponent<Rigidbody>();
        playerCarController = car?.GetComponent<ICarCameraMounts>();
        if (cameras.Length > 0 && cameras[0] is PlayerCamera3rdPerson chase) chase.targetPosition = Vector3.Zero;
    }

    /// <summary>Switches to the next camera that can be shown, wrapping to the chase camera after the last.</summary>
    public void CycleCameras()
    {
        if (cameras.Length == 0) return;
        if ((uint)cameraIndex >= (uint)cameras.Length) cameraIndex = 0;
        cameras[cameraIndex].Disable();
        int next = cameraIndex;
        for (int tries = 0; tries < cameras.Length; tries++)
        {
            next = (next + 1) % cameras.Length;
            if (next == 0 || cameras[next].CanShow) break;
        }
        cameraIndex = next;
        cameras[cameraIndex].Enable();
    }

    /// <summary>Back to the chase camera, without the game-over camera.</summary>
    public void Set3rdPersonCam()
    {
        if (cameras.Length > 0)
        {
            if (cameraIndex != 0) { while (cameraIndex != 0) CycleCameras(); }
            else cameras[0].Enable();
        }
        gameOverCam?.Disable();
    }

    /// <summary>Hands the view to the game-over camera circling <paramref name="target"/>.</summary>
    public void SetGameOverCamera(Transform? target)
    {
        if (gameOverCam == null) return;
        gameOverCam.Enable();
        if (gameOverCam.cT != null && target != null)
        {
            gameOverCam.cT.Transform.SetParent(target, keepWorldPose: false);
            gameOverCam.cT.Transform.LocalPosition = Vector3.Zero;
        }
        gameOverCam.cam?.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        DisableAll();
    }

    /// <summary>Photo mode: hides every player camera, remembering whether the game-over camera was on.</summary>
    public void Disable()
    {
        DisableAll();
        gameOverCamWasActive = gameOverCam is { Enabled: true };
        gameOverCam?.Disable();
    }

    /// <summary>Leaving photo mode: brings back the camera that was in use.</summary>
    public void Enable()
    {
        if (gameOverCamWasActive && gameOverCam != null) gameOverCam.Enable();
        else if ((uint)cameraIndex < (uint)cameras.Length) cameras[cameraIndex].Enable();
    }

    /// <summary>
    /// The garage's test drive: on, the chase camera alone is shown, the rig stands at
    /// <paramref name="start"/> and the car is bound; off, every player camera is hidden.
    /// </summary>
    public void TestDriveCam(bool on, Camera? garageCamera, SceneObject? car, Transform? start)
    {
        DisableAll();
        if (!on || cameras.Length == 0) return;
        cameraIndex = 0;
        cameras[0].Enable();
        if (start != null) Transform.SetPositionAndRotation(start.Position, start.Rotation);
        Bind(car);
    }

    /// <summary>An impact on the player's car, for the camera in use.</summary>
    public void Collision(in CarImpact impact)
    {
        if ((uint)cameraIndex < (uint)cameras.Length) cameras[cameraIndex].Collision(impact);
    }

    public void Collision(Contact contact) => Collision(CarImpact.From(contact));

    void DisableAll()
    {
        for (int i = 0; i < cameras.Length; i++) cameras[i].Disable();
    }
}
