/*
 * Checks that a test drive puts the selected car into the scene on its first frame. The selection
 * and paint are written to the profile first, then the drive is given its spawn point and hook,
 * and one frame makes the car.
 */
using System.Numerics;
using Ruckmoor.Game.Content.Cars;
using Ruckmoor.Game.Damage;
using Ruckmoor.Game.Garage;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Tests.Shell;
using Catalogue = Ruckmoor.Game.Garage.Cars;

namespace Ruckmoor.Tests.Menus;

/// <summary>A test scene's drive: the selected car at the spawn point, in its saved look, drivable and unbreakable.</summary>
public sealed class TestDriveSpawnTests : IDisposable
{
    readonly TempStore store = new();
    readonly TestEngine t = new();
    readonly ShippedCarData data;

    public TestDriveSpawnTests()
    {
        data = new ShippedCarData(t.Engine.Templates);
    }


    /// <summary>
    /// Reverse order of creation: the car data goes before the engine whose templates it was given.
    /// </summary>
    public void Dispose()
    {
        data.Dispose();
        t.Dispose();
        store.Dispose();
    }

    [Fact]
    public void TheSelectedCarAppearsAtTheSpawnPointOnTheFirstFrameReadyToDrive()
    {
        // Not the first car, so falling back to the start of the catalogue would be noticed.
        var chosen = Catalogue.I.playerCars[2];
        Catalogue.SetSelectedCarID(chosen.saveID);
        CarProfile.SetColor(chosen.saveID, CarColorSlot.Body, 3);
        var spawn = new SceneObject("Spawn");
        spawn.Transform.SetPositionAndRotation(new Vector3(5f, 0.6f, -8f), Maths.Euler(0f, 90f, 0f));
        var drive = new SceneObject("Drive").AddComponent<Ruckmoor.Game.Player.TestDrive>();
        drive.spawnPoint = spawn.Transform;
        int prepared = 0;
        // Set before the frame that spawns the car; the count shows the hook runs exactly once.
        drive.prepareCar = _ => prepared++;
        t.Frames(1);

        var car = drive.car!;
        Assert.Equal(chosen.saveID, car.saveID);
        Assert.True(Vector3.Distance(spawn.Transform.Position, car.Transform.Position) < 0.05f);
        Assert.True(car.cc!.canControl);
        Assert.True(car.GetComponent<Health>()!.invincible);
        Assert.Equal(3, car.GetBodyColorIndex());
        Assert.Equal(1, prepared);
        t.Frames(5);
        // Asking again returns the existing car instead of making a second.
        Assert.Same(car, drive.SpawnCar()); // one car per drive
    }
}
