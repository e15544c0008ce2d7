/*
 * Checks how Cars looks up, unlocks, selects and randomly picks cars, without building any model.
 * Catalogue registers an empty template for each saveID and returns a Cars in the order of the IDs
 * given, so the tests can predict both IDs and indexes. The tests that use saved values first open
 * a TempStore, and those that expect a log line or silence start capturing before the call.
 */
using Ruckmoor.Game.Garage;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Tests.Shell;
using Xunit;

namespace Ruckmoor.Tests.Garage;

public class CatalogueTests
{
    /// <summary>A catalogue of cars that exist only by saveID (nothing is built).</summary>
    static Cars Catalogue(params int[] ids)
    {
        var cars = new PlayerCar[ids.Length];
        for (int i = 0; i < ids.Length; i++)
        {
            // PlayerCar is given only this name, so the template must be registered under the same
            // string for its saveID to be found.
            string name = "Catalogue test/" + ids[i];
            CarTemplates.Register(new CarTemplate(name, ids[i], _ => { }));
            cars[i] = new PlayerCar { car = name };
        }
        return new Cars { playerCars = cars };
    }

    static readonly int[] ids = { 5, 0, 11, 72, 90, 32 };

    [Theory]
    [InlineData(true, 5, 5, null)]     // the first car is found, not fallen back to
    [InlineData(false, 5, 5, null)]
    [InlineData(true, 90, 72, null)]
    [InlineData(true, 11, 11, null)]
    [InlineData(true, 999, 5, "Couldn't find AI Car")]
    [InlineData(false, 90, 90, null)]
    [InlineData(false, 999, 5, "Couldn't find selected Playercar (999)")]
    public void Lookups_fall_back_to_the_first_car_with_a_log_line(bool computerCar, int id, int expected, string? message)
    {
        var cars = Catalogue(ids);
        using var log = Log.Capture();
        // The two lookups part ways at 90: the computer gets 72, while the player gets 90 itself.
        var found = computerCar ? cars.GetCar(id) : cars.GetPlayerCar(id);
        Assert.Equal(expected, found!.saveID);
        if (message != null) Assert.True(log.Contains(message, LogLevel.Error), log.ToString());
        else Assert.Empty(log.Entries);
    }

    [Fact]
    public void Cars_0_and_11_are_always_unlocked_and_others_once_bought()
    {
        using var store = new TempStore();
        Assert.False(Cars.CarLocked(0));
        Assert.False(Cars.CarLocked(11));
        Assert.True(Cars.CarLocked(5));
        Cars.CarUnlock(5);
        Assert.False(Cars.CarLocked(5));
        // The stored 1 means unlocked, despite the key's name.
        Assert.Equal(1, store.Store.GetInt("CarLocked5", 0));
    }

    [Fact]
    public void The_selected_index_follows_the_stored_car_and_falls_back_to_0()
    {
        using var store = new TempStore();
        var cars = Catalogue(ids);
        using (var quiet = Log.Capture())
        {
            // ID 0 sits at index 1, so a default of plain 0 would give 1 here.
            Assert.Equal(0, cars.SelectedIndex()); // nothing stored: the first car's own saveID
            Assert.Empty(quiet.Entries);
        }
        Cars.SetSelectedCarID(72);
        Assert.Equal(3, cars.SelectedIndex());
        Cars.SetSelectedCarID(404);
        using var log = Log.Capture();
        Assert.Equal(0, cars.SelectedIndex());
        Assert.True(log.Contains("Couldn't find car index: 404"));
    }

    [Theory]
    [InlineData(6, 5)]   // a short catalogue takes its last car for the tracked vehicle
    [InlineData(25, 19)]
    public void A_random_pick_never_gives_the_tracked_vehicle(int count, int standIn)
    {
        var list = new int[count];
        for (int i = 0; i < count; i++) list[i] = 100 + i;
        list[count / 2] = Cars.TrackedVehicleID;
        var cars = Catalogue(list);
        RandomSource.Seed(7);
        bool sawStandIn = false;
        for (int n = 0; n < 400; n++)
        {
            var pick = cars.GetRandomCar();
            Assert.NotNull(pick);
            Assert.NotEqual(Cars.TrackedVehicleID, pick!.saveID);
            sawStandIn |= pick == cars.playerCars[standIn];
        }
        Assert.True(sawStandIn);
    }
}
