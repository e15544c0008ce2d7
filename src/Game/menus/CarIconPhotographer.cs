using System.Numerics;
using Ruckmoor.Game.Garage;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Menus;

/// <summary>
/// Takes a picture of every garage car that has none yet, one a frame: the hidden display copy
/// is shown for a moment at a photo stand away from the garage and seen by a camera that draws
/// into the car's icon. The car on the stand is never touched.
/// </summary>
public sealed class CarIconPhotographer : Behaviour
{
    /// <summary>Where the photo stand is, far from the garage and the yard.</summary>
    public Vector3 booth = new(0f, -300f, 0f);

    Camera? camera;
    CarInfo? posing;
    bool standIn; // posing is a copy made for the picture (the shown car stays on its stand)
    Vector3 restPosition;
    Quaternion restRotation;
    Texture2D? icon;
    int next;

    protected override void OnFrame()
    {
        if (Engine.Current.Renderer is NullRenderBackend) { Enabled = false; return; }
        if (posing != null)
        {
            if (camera == null || camera.TargetFramesDrawn == 0) return;
            CarIcons.Keep(posing.saveID, icon!);
            PutBack();
        }
        var garage = CarsGarage.I;
        if (garage == null) return;
        for (; next < garage.garageCars.Length; next++)
        {
            var car = garage.garageCars[next];
            if (car == null || car.IsDestroyed) { if (garage.AllCopiesMade) continue; return; }
            if (CarIcons.Has(car.saveID)) continue;
            if (car.SceneObject.ActiveSelf)
            {
                // the car on the stand: a copy of it poses instead
                var copy = Cars.I.playerCars[next].Spawn(booth, Quaternion.Identity);
                if (copy == null) continue;
                copy.ApplyCustomization();
                copy.SceneObject.SetActive(false);
                standIn = true;
                Pose(copy);
            }
            else Pose(car);
            next++;
            return;
        }
        if (garage.AllCopiesMade && camera != null)
        {
            SceneObject.Destroy(camera.SceneObject);
            camera = null;
        }
    }

    void Pose(CarInfo car)
    {
        posing = car;
        restPosition = car.Transform.Position;
        restRotation = car.Transform.Rotation;
        var at = booth;
        var facing = Maths.Euler(0f, 215f, 0f);
        car.Transform.SetPositionAndRotation(at, facing);
        if (car.GetComponent<Rigidbody>() is { } body) { body.IsKinematic = true; body.Teleport(at, facing); }
        car.SceneObject.SetActive(true);
        if (camera == null)
        {
            camera = new SceneObject("Car icon camera").AddComponent<Camera>();
            camera.FieldOfView = 28f;
            camera.Clear = CameraClear.SolidColor;
            camera.BackgroundColor = new Color(0.16f, 0.18f, 0.22f);
            var eye = booth + new Vector3(0f, 1.9f, -8.2f);
            camera.Transform.SetPositionAndRotation(eye, Maths.LookRotation(booth + new Vector3(0f, 0.55f, 0f) - eye));
        }
        icon = new Texture2D(CarIcons.Width, CarIcons.Height, "Icon " + car.carName) { Filter = FilterMode.Bilinear };
        camera.TargetTexture = icon;
        camera.CountTargetFrameReset();
    }

    void PutBack()
    {
        var car = posing!;
        posing = null;
        if (camera != null) camera.TargetTexture = null;
        if (car.IsDestroyed) return;
        if (standIn)
        {
            standIn = false;
            SceneObject.Destroy(car.SceneObject);
            return;
        }
        car.SceneObject.SetActive(false);
        car.Transform.SetPositionAndRotation(restPosition, restRotation);
        if (car.GetComponent<Rigidbody>() is { } body) { body.Teleport(restPosition, restRotation); body.IsKinematic = false; }
    }
}
