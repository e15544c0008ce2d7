using System.Numerics;
using Ruckmoor.Game.Damage;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Garage;

/// <summary>
/// The garage stand of the main menu: one display copy of every catalogue car, one shown at a
/// time, and the drivable copy for the test drive. The copies are made a few per frame, the
/// selected car first, so the menu answers from its first frame.
/// </summary>
public sealed class CarsGarage : Behaviour
{
    /// <summary>Display copies made per frame after the first.</summary>
    public const int CopiesPerFrame = 1;

    /// <summary>Where the shown car stands, from the garage's position.</summary>
    public Vector3 carSwitchOffsetPosition;
    /// <summary>How the shown car is turned, Euler degrees.</summary>
    public Vector3 carSwitchOffsetRotation;
    /// <summary>One copy per catalogue car, in catalogue order (null until made or when it can't be built).</summary>
    public CarInfo?[] garageCars = Array.Empty<CarInfo?>();
    public bool spawned;
    public CarInfo? testDriveCar;

    [ThreadStatic] static CarsGarage? instance;
    int nextCopy;
    int shownIndex = -1;

    /// <summary>The scene's garage (its cars start being made on first use), or null.</summary>
    public static CarsGarage? I
    {
        get
        {
            if (!Engine.HasCurrent) return null;
            if (instance is not { IsDestroyed: false } || instance.SceneObject.Engine != Engine.Current)
                instance = SceneObject.FindFirstOfType<CarsGarage>();
            instance?.Spawn();
            return instance;
        }
    }

    /// <summary>Index of the car on the stand, or −1.</summary>
    public int ShownIndex => shownIndex;

    /// <summary>True once every display copy is made.</summary>
    public bool AllCopiesMade => spawned && nextCopy >= garageCars.Length;

    protected override void OnFirstFrame() => Spawn();

    /// <summary>Makes the selected car's copy at once and queues the others.</summary>
    public void Spawn()
    {
        if (spawned) return;
        spawned = true;
        var cars = Cars.I;
        garageCars = new CarInfo?[cars.playerCars.Length];
        int selected = Cars.GetSelectedCarIndex();
        if ((uint)selected < (uint)garageCars.Length)
        {
            MakeCopy(selected);
            GarageSetCar(selected, true);
            WeaponFitting.FitChosen(garageCars[selected]);
        }
    }

    /// <summary>Makes every display copy still missing, now.</summary>
    public void EnsureAllCopies()
    {
        Spawn();
        for (; nextCopy < garageCars.Length; nextCopy++)
            if (garageCars[nextCopy] == null) MakeCopy(nextCopy);
    }

    protected override void OnFrame()
    {
        for (int made = 0; made < CopiesPerFrame && nextCopy < garageCars.Length; nextCopy++)
        {
            if (garageCars[nextCopy] != null) continue;
            MakeCopy(nextCopy);
            made++;
        }
    }

    // a display copy: no driver, engine off, no cameras, held in place, wearing its saved look
    void MakeCopy(int index)
    {
        var entry = Cars.I.playerCars[index];
        var info = entry.Spawn(Transform.Position, Quaternion.Identity);
        if (info == null) return;
        info.SceneObject.Name = "Garage " + info.carName;
        info.SceneObject.Transform.SetParent(Transform, true);
        RemoveDriving(info.SceneObject);
        if (info.GetComponent<Zefo_CarControllerV3>() is { } car) car.runEngineAtAwake = false;
        foreach (var camera in info.SceneObject.GetComponentsInChildren<Camera>(includeInactive: true)) SceneObject.Destroy(camera.SceneObject);
        if (info.GetComponent<Rigidbody>() is { } body) body.Constraints |= RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;
        info.ApplyCustomization();
        info.SceneObject.SetActive(false);
        garageCars[index] = info;
    }

    static void RemoveDriving(SceneObject car)
    {
        foreach (var c in car.GetComponents<Behaviour>())
            if (c is ICarDriver) SceneObject.Destroy(c);
    }

    /// <summary>Shows or hides garage car i on the stand and makes it the current car.</summary>
    public void GarageSetCar(int index, bool show)
    {
        if ((uint)index >= (uint)garageCars.Length) return;
        if (garageCars[index] == null) MakeCopy(index);
        var info = garageCars[index];
        if (info == null) return;
        info.SceneObject.SetActive(show);
        info.Transform.SetPositionAndRotation(Transform.Position + carSwitchOffsetPosition, Maths.Euler(carSwitchOffsetRotation));
        if (info.GetComponent<Rigidbody>() is { } body) body.Teleport(info.Transform.Position, info.Transform.Rotation);
        Cars.currentCarInfo = info;
        if (show) shownIndex = index;
        else if (shownIndex == index) shownIndex = -1;
    }

    /// <summary>
    /// On: the drivable copy of the shown car where it stands (the garage cars hide); off: the
    /// drivable copy goes and the shown car comes back. Returns the drivable car, or null.
    /// </summary>
    public CarInfo? TestDrive(bool on)
    {
        if (!on)
        {
            if (testDriveCar is { IsDestroyed: false }) SceneObject.Destroy(testDriveCar.SceneObject);
            testDriveCar = null;
            HideAll();
            if ((uint)shownIndex < (uint)garageCars.Length) GarageSetCar(shownIndex, true);
            return null;
        }
        var shown = Cars.currentCarInfo;
        if (shown == null) return null;
        UtilityData.freeDriveCar = shown.saveID;
        int index = Cars.I.IndexOf(shown.saveID);
        if (index < 0) return null;
        var car = Cars.I.playerCars[index].Spawn(shown.Transform.Position, shown.Transform.Rotation);
        if (car == null) return null;
        if (car.GetComponent<Zefo_CarControllerV3>() is { } controller)
        {
            controller.canControl = true;
            controller.runEngineAtAwake = false;
        }
        car.ApplyCustomization();
        if (car.GetComponent<Health>() is { } health) health.invincible = true; // a test drive never wrecks the car
        int keep = shownIndex;
        HideAll();
        shownIndex = keep;
        testDriveCar = car;
        return car;
    }

    void HideAll()
    {
        for (int i = 0; i < garageCars.Length; i++)
            if (garageCars[i] is { IsDestroyed: false } c) c.SceneObject.SetActive(false);
    }
}
