using System.Numerics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Cameras;

/// <summary>Keeps a flat sign or sprite turned towards the active camera (its forward is the camera's backward).</summary>
public sealed class FaceCamera : Behaviour
{
    protected override void OnAfterFrame()
    {
        var camera = PlayerCameraManager.I?.CurrentCam ?? Camera.Main;
        if (camera == null) return;
        var rotation = camera.Transform.Rotation;
        Vector3 back = Vector3.Transform(-Vector3.UnitZ, rotation);
        Transform.LookAt(Transform.Position + back, Vector3.Transform(Vector3.UnitY, rotation));
    }
}
