using System.Numerics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Cameras;

/// <summary>
/// Builds the camera rig that match and driving scenes place: the manager with the chase, cockpit
/// and wheel cameras and the game-over camera. Each camera's engine camera sits below a child of
/// the rig that is shown only while that camera is in use.
/// </summary>
public static class PlayerCameraRig
{
    public static PlayerCameraManager Build(string name = "PlayerCameras")
    {
        var rig = new SceneObject(name);
        var manager = rig.AddComponent<PlayerCameraManager>();

        var chase = rig.AddComponent<PlayerCamera3rdPerson>();
        chase.pivot = new SceneObject("Pivot", rig.Transform);
        chase.cam = AddView(chase.pivot.Transform, "ChaseCamera", 0.1f);
        var cockpit = rig.AddComponent<PlayerCamera1stPerson>();
        cockpit.cam = AddView(Holder(rig, "Cockpit"), "CockpitCamera", 0.05f);
        var wheel = rig.AddComponent<PlayerCameraWheel>();
        wheel.cam = AddView(Holder(rig, "Wheel"), "WheelCamera", 0.05f);
        var gameOver = rig.AddComponent<PlayerCameraGameOver>();
        gameOver.cam = AddView(Holder(rig, "GameOver"), "GameOverCamera", 0.1f);

        manager.cameras = new PlayerCameraBase[] { chase, cockpit, wheel };
        manager.gameOverCam = gameOver;
        foreach (var c in manager.cameras) Hide(c);
        Hide(gameOver);
        return manager;
    }

    static Transform Holder(SceneObject rig, string name) => new SceneObject(name, rig.Transform).Transform;

    static Camera AddView(Transform parent, string name, float near)
    {
        var o = new SceneObject(name, parent) { Tag = Camera.MainCameraTag };
        o.Transform.LocalPosition = Vector3.Zero;
        var cam = o.AddComponent<Camera>();
        cam.NearClip = near;
        cam.FarClip = 1500f;
        cam.FieldOfView = 60f;
        return cam;
    }

    /// <summary>Starts a camera hidden; the manager shows the first one on its first frame.</summary>
    static void Hide(PlayerCameraBase c)
    {
        c.Enabled = false;
        c.cam?.Transform.Parent?.SceneObject.SetActive(false);
    }
}
