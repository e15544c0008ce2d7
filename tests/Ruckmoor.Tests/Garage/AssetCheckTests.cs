/*
 * Feeds damaged or incomplete JSON to Resources.ParseAsset and checks both halves of the outcome:
 * the problems in the report, with field path and line, and the values the asset falls back to.
 * Some tests edit the shipped text, others write a small document inline. Car groups are the
 * exception to checking at parse time: they need the car catalogue, so CheckCarGroups is called
 * once both assets exist. The rule throughout is that one bad entry costs as little as possible.
 */
using Ruckmoor.Game.Content.Cars;
using Ruckmoor.Game.Garage;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform.Scenes;
using Xunit;
using Catalogue = Ruckmoor.Game.Garage.Cars;

namespace Ruckmoor.Tests.Garage;

public sealed class AssetCheckTests : IDisposable
{
    readonly TestEngine engine = new();

    public AssetCheckTests() => CarKit.Register(engine.Engine.Templates);

    public void Dispose()
    {
        // One test installs its own customization through Use; clearing it keeps it from reaching
        // later tests.
        CarCustomization.Use(null);
        engine.Dispose();
    }

    /// <summary>
    /// Returns the raw text, so a test can damage it before it is parsed.
    /// </summary>
    static string Shipped(string name) => File.ReadAllText(Resources.PathOf("ScriptableObjects/" + name, ".json"));

    [Fact]
    public void One_bad_colour_costs_only_that_colour_and_the_saved_indices_keep_their_colours()
    {
        var good = Resources.ParseAsset<CarCustomization>(Shipped("CarCustomization"), "CarCustomization.json", out _);
        // Z is no hex digit. Were this colour missing from the shipped file, Replace would change
        // nothing and the check on the report would fail.
        string broken = Shipped("CarCustomization").Replace("\"#C8221E\"", "\"#C8221Z\"");
        var asset = Resources.ParseAsset<CarCustomization>(broken, "CarCustomization.json", out var report);

        // Compares the whole list, so a second complaint caused by the first would fail as well.
        Assert.Equal(new[] { "CarCustomization.json: colors[1].color (line 5): '#C8221Z' is not a colour; keeping RGBA(1, 1, 1, 1)" }, report.Problems);
        Assert.Equal(good.colors.Length, asset.colors.Length);
        // Starts at 2 because entry 1 now holds the fallback. Profiles save a colour by its index,
        // so the later entries must not move up.
        for (int i = 2; i < good.colors.Length; i++) Assert.Equal(good.colors[i].color, asset.colors[i].color);
        Assert.Equal(good.colors[1].unlockPrice, asset.colors[1].unlockPrice);
        Assert.Equal(good.wheels.Length, asset.wheels.Length);
        Assert.Equal(good.upgrades[3].topSpeedMultiplier, asset.upgrades[3].topSpeedMultiplier);
    }

    [Fact]
    public void A_repeated_colour_is_reported_because_choosing_it_would_save_the_earlier_one()
    {
        var asset = Resources.ParseAsset<CarCustomization>("""{ "colors": [ { "color": "#102030" }, { "color": "#FFFFFF" }, { "color": "#102030" } ] }""",
            "CarCustomization.json", out var report);
        Assert.Contains(report.Problems, p => p.StartsWith("CarCustomization.json: colors[2].color (line 1): repeats colors[0]", StringComparison.Ordinal));
        // The repeat is reported but kept, since taking it out would shift the indices after it.
        Assert.Equal(3, asset.colors.Length);
    }

    [Fact]
    public void Racers_and_race_groups_that_name_no_car_fall_back_and_say_so()
    {
        // Installed before the catalogue is parsed, so there is a palette to judge the racer's
        // colour index against.
        CarCustomization.Use(Resources.ParseAsset<CarCustomization>(Shipped("CarCustomization"), "CarCustomization.json", out _));
        var cars = Resources.ParseAsset<Catalogue>("""
            {
              "playerCars": [ { "car": "Cars/Wren" }, { "car": "Cars/Pipit" }, { "car": "Cars/Nowhere" }, { "car": "Cars/Wren" } ],
              "aiRacers": [
                { "name": "Ada", "carID": 404, "indexBodyColor": 99, "indexWheels": 1 }
              ]
            }
            """, "Cars.json", out var report);
        string all = string.Join("\n", report.Problems);
        Assert.Contains("Cars.json: playerCars[2].car (line 2): 'Cars/Nowhere' is no car the kit builds; left out", all);
        Assert.Contains("Cars.json: playerCars[3] (line 2): repeats saveID 1; left out", all);
        Assert.Contains("Cars.json: aiRacers[0].carID (line 4): 404 names no car in playerCars", all);
        Assert.Contains("Cars.json: aiRacers[0].indexBodyColor (line 4): 99 is outside", all);
        // Four entries less the unknown car and the second Wren leave two.
        Assert.Equal(2, cars.playerCars.Length);
        var racer = cars.aiRacers[0];
        // The unknown car becomes the first one in the catalogue and colour 99 becomes 15, while
        // wheel set 1 is valid and stays.
        Assert.Equal((cars.playerCars[0].saveID, 15, 1), (racer.carID, racer.indexBodyColor, racer.indexWheels));

        var settings = Resources.ParseAsset<GameSettings>("""
            { "racingCarGroups": [ { "cars": [1, 0] },
                                   { "cars": [404, 1] } ] }
            """, "GameSettings.json", out var settingsReport);
        // Adds its findings to the report already handed out by the parse, which is why
        // settingsReport is read only afterwards.
        cars.CheckCarGroups(settings);
        Assert.Contains(settingsReport.Problems, p => p.StartsWith("GameSettings.json: racingCarGroups[1].cars[0] (line 2): 404 names no car", StringComparison.Ordinal));
        Assert.Equal(new[] { 1, 0 }, settings.racingCarGroups[0].cars);
        // Only the unknown 404 is dropped from the group; car 1 stays.
        Assert.Equal(new[] { 1 }, settings.racingCarGroups[1].cars);
    }

    [Fact]
    public void A_catalogue_without_cars_stands_in_every_kit_car_with_the_lowest_saveID_first()
    {
        var cars = Resources.ParseAsset<Catalogue>("""{ "playerCars": [], "aiRacers": [ {} ] }""", "Cars.json", out var report);
        Assert.Contains(report.Problems, p => p.StartsWith("Cars.json: playerCars (line 1): empty; using every car the kit builds", StringComparison.Ordinal));
        Assert.True(cars.playerCars.Length >= CarDesigns.All.Length);
        Assert.Equal(0, cars.playerCars[0].saveID);
        // Neighbours in order prove the whole list is sorted, and with the check above that the
        // lowest saveID is 0.
        for (int i = 1; i < cars.playerCars.Length; i++) Assert.True(cars.playerCars[i - 1].saveID <= cars.playerCars[i].saveID);
    }

    [Fact]
    public void A_surface_the_game_never_builds_is_named()
    {
        var s = Resources.ParseAsset<GameSettings>("""{ "groundTypes": [ { "physicsMaterial": "Asphalt" }, { "physicsMaterial": "Ashpalt" } ], "materialDestroyed": "Wreck" }""",
            "GameSettings.json", out var report);
        Assert.Contains(report.Problems, p => p.StartsWith("GameSettings.json: groundTypes[1].physicsMaterial (line 1): 'Ashpalt' is no surface", StringComparison.Ordinal));
        // Valid names must not be reported, neither the correct surface beside the bad one nor the
        // destroyed material.
        Assert.DoesNotContain(report.Problems, p => p.Contains("groundTypes[0]") || p.Contains("materialDestroyed"));
        Assert.Equal(2, s.groundTypes.Length);
    }

    [Fact]
    public void Effects_without_window_materials_get_plain_glass_and_an_ordered_volume_range()
    {
        var asset = Resources.ParseAsset<CarEffects>("""{ "crashVolume": [0.9, 0.2] }""", "CarEffects.json", out var report);
        Assert.Contains(report.Problems, p => p.StartsWith("CarEffects.json: glassMaterials: missing", StringComparison.Ordinal));
        Assert.Contains(report.Problems, p => p.StartsWith("CarEffects.json: crashVolume (line 1): the top 0.2 is below the bottom 0.9", StringComparison.Ordinal));
        Assert.True(asset.Glass.Color.a < 1f);
        // The reversed range from 0.9 to 0.2 collapses to a single value, so the top is no longer
        // below the bottom.
        Assert.Equal(asset.crashVolume.X, asset.crashVolume.Y);
    }
}
