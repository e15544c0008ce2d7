/*
 * Spawns kit cars and checks how a look gets from the saved profile and the shipped assets onto
 * materials, wheels, chassis and handling. The constructor registers the kit and installs the
 * three assets that the car code reads through shared accessors; Dispose clears them again. A test
 * usually writes to CarProfile or calls a setter, spawns a car, applies the customization and
 * reads the result from the materials. Spawning alone does not apply the saved look:
 * ApplyCustomization does that for the player and SetupAI for a racer. Saved values are checked in
 * the temporary store under keys of the form Car_<saveID>_<choice>.
 */
using System.Numerics;
using Ruckmoor.Game.Content.Cars;
using Ruckmoor.Game.Garage;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Tests.Shell;
using Xunit;
using Catalogue = Ruckmoor.Game.Garage.Cars;

namespace Ruckmoor.Tests.Garage;

/// <summary>Kit cars spawned from the shipped catalogue, with a fresh profile and freshly read assets.</summary>
public sealed class CarLookTests : IDisposable
{
    /// <summary>
    /// Created before the engine and the cars, so profile reads and writes go to an empty temporary
    /// folder.
    /// </summary>
    readonly TempStore store = new();
    readonly TestEngine engine = new();
    readonly CarCustomization custom;

    public CarLookTests()
    {
        CarKit.Register(engine.Engine.Templates);
        // Customization comes first because the racers in the car catalogue refer to its colours
        // and wheels by index.
        custom = Read<CarCustomization>("CarCustomization");
        CarCustomization.Use(custom);
        CarEffects.Use(Read<CarEffects>("CarEffects"));
        Catalogue.Use(Read<Catalogue>("Cars"));
    }

    /// <summary>
    /// Parses the shipped file anew for each test. A problem in the report fails the test from the
    /// constructor, so every test here also requires the shipped assets to be free of complaints.
    /// </summary>
    static T Read<T>(string name) where T : DataAsset, new()
    {
        var asset = Resources.ParseAsset<T>(File.ReadAllText(Resources.PathOf("ScriptableObjects/" + name, ".json")), name + ".json", out var report);
        Assert.True(report.IsClean, string.Join("\n", report.Problems));
        return asset;
    }

    public void Dispose()
    {
        CarCustomization.Use(null);
        CarEffects.Use(null);
        Catalogue.Use(null);
        engine.Dispose();
        store.Dispose();
    }

    /// <summary>
    /// Each call builds another car at the origin. An unknown saveID, or a car that can't be built,
    /// surfaces as a null reference in the test that asked for it.
    /// </summary>
    CarInfo Spawn(int saveID) => Catalogue.I.GetPlayerCar(saveID)!.Spawn(Vector3.Zero, Quaternion.Identity)!;

    [Fact]
    public void The_shipped_catalogue_has_what_the_game_relies_on()
    {
        var cars = Catalogue.I;
        Assert.True(cars.playerCars.Length >= 20);
        Assert.Equal(0, cars.playerCars[0].saveID);
        // These are saveIDs and not positions; the IDs have gaps, so IndexOf has to find them.
        foreach (int id in new[] { 11, 32, 72, 80, 90 }) Assert.True(cars.IndexOf(id) >= 0, $"car {id}");
        // RandomTrackedReplacement is a position in playerCars. If it pointed at the tracked
        // vehicle, the replacement would be the very car it replaces.
        Assert.NotEqual(Catalogue.TrackedVehicleID, cars.playerCars[Catalogue.RandomTrackedReplacement].saveID);
        Assert.True(custom.upgrades.Length >= 4);
        Assert.True(custom.wheels.Length >= 5);
        // A fresh profile paints colour 0, so that one must cost nothing.
        Assert.Equal(0, custom.colors[0].unlockPrice);
        // The setters take a colour and save its index. Two entries with the same colour would
        // both map to the earlier one, and the later choice would be lost.
        for (int i = 0; i < custom.colors.Length; i++)
            Assert.Equal(i, custom.GetColorIndex(custom.colors[i].color));
        foreach (var racer in cars.aiRacers) Assert.True(cars.IndexOf(racer.carID) >= 0, racer.name);
    }

    [Fact]
    public void A_fresh_profile_paints_colour_0_and_applies_the_stock_level_once()
    {
        var info = Spawn(4);
        var car = info.cc!;
        // The stock numbers are read before the customization is applied, as the multipliers
        // change them in place.
        float speed = car.maxspeed, torque = car.engineTorque, mass = car.rigid!.Mass;
        float traction = car.tractionHelperStrength, steer = car.steerHelperAngularVelStrength;
        CarProfile.SetUpgradeLevel(4, 2);
        info.ApplyCustomization();
        var u = custom.upgrades[2];
        // One multiplication is expected. Applying the level twice would give the square of the
        // multiplier.
        Assert.Equal(speed * u.topSpeedMultiplier, car.maxspeed, 3);
        Assert.Equal(torque * u.accelerationMultiplier, car.engineTorque, 3);
        Assert.Equal(mass * u.wheightMultiplier, car.rigid.Mass, 2);
        Assert.Equal(traction * u.tractionMultiplier, car.tractionHelperStrength, 4);
        Assert.Equal(steer * u.steerHelperMultiplier, car.steerHelperAngularVelStrength, 4);
        Assert.True(car.useNOS);
        // The chassis template depends on both the design and the level, so level 2 must also
        // change the bodywork and not just the numbers.
        Assert.Equal(ChassisKits.TemplateName(CarDesigns.All[4], 2), info.chassis!.Name);
        var paint = info.bodyMR!.SharedMaterials[info.bodyMatIndex]!;
        Assert.Equal(custom.colors[0].color, paint.GetColor(CarPaint.Color0));
        // Only one colour is saved; the other two shades of the paint are derived from it.
        Assert.Equal(CarPaint.Lighter(custom.colors[0].color), paint.GetColor(CarPaint.Color1));
        Assert.Equal(CarPaint.Darker(custom.colors[0].color), paint.GetColor(CarPaint.Color2));
    }

    [Theory]
    [InlineData(0)]    // one past the end of each table
    [InlineData(60)]
    public void Stored_indices_out_of_range_fall_back_to_0_with_a_log_line(int beyond)
    {
        int colour = custom.colors.Length + beyond, wheels = custom.wheels.Length + beyond;
        int decal = custom.decals.Length + beyond, level = custom.upgrades.Length + beyond;
        CarProfile.SetColor(5, CarColorSlot.Body, colour);
        // One higher than the body's index, so each slot has a log line of its own to look for
        // below.
        CarProfile.SetColor(5, CarColorSlot.Window, colour + 1);
        CarProfile.SetWheels(5, wheels);
        CarProfile.SetDecal(5, decal);
        CarProfile.SetUpgradeLevel(5, level);
        var info = Spawn(5);
        // Read before the customization, to show that falling back to level 0 leaves the top speed
        // untouched.
        float speed = info.cc!.maxspeed;
        using var log = Log.Capture();
        info.ApplyCustomization();
        var paint = info.bodyMR!.SharedMaterials[info.bodyMatIndex]!;
        Assert.Equal(custom.colors[0].color, paint.GetColor(CarPaint.Color0));
        Assert.Same(custom.decals[0].Texture, paint.GetTexture(CarPaint.DecalTex1));
        Assert.Equal(custom.wheels[0].model, info.wheelRR!.Name);
        Assert.Equal(speed, info.cc.maxspeed);
        // The space at the end of each text stops a shorter number from matching the start of a
        // longer one, as 12 would in 120.
        foreach (var what in new[] { $"colour {colour} ", $"colour {colour + 1} ", $"wheel set {wheels} ", $"decal {decal} ", $"upgrade level {level} " })
            Assert.True(log.Contains(what), what + "\n" + log);
        // what was saved stays as it was, for a palette that grows back
        Assert.Equal(colour, store.Store.GetInt("Car_5_BodyColor", -99));
        // The default of -99 can't be taken for a saved index, so a missing key fails here.
        Assert.Equal(wheels, store.Store.GetInt("Car_5_Wheels", -99));
    }

    [Fact]
    public void The_saved_racing_number_is_painted_at_spawn()
    {
        RacingNumber.Write("4_7_2");
        var info = Spawn(0);
        info.ApplyCustomization();
        var number = info.bodyMR!.SharedMaterials[info.bodyMatIndex]!.GetTexture(CarPaint.DecalTex2)!;
        Assert.Same(custom.SponsorTexturePlayer, number);
        // The coordinates are fractions of the texture, with Y measured from the opposite edge to
        // the pixel rows: 0.25 on a texture 512 high gives row 384.
        int x = (int)(custom.numberCoords.X * number.Width), y = number.Height - (int)(custom.numberCoords.Y * number.Height);
        for (int i = 0; i < 3; i++)
        {
            // The digits stand side by side, each one digit width further right, so 4, 7 and 2
            // start at x, x + width and x + 2 * width.
            var digit = custom.Digit(new[] { 4, 7, 2 }[i])!;
            for (int k = 0; k < digit.Height; k += 9)
                for (int j = 0; j < digit.Width; j += 5)
                    Assert.Equal(digit.GetPixel(j, k), number.GetPixel(x + i * digit.Width + j, y + k));
        }
    }

    [Fact]
    public void A_racer_look_stays_on_its_own_car()
    {
        var racer = Catalogue.I.GetAIRacer(1)!;
        var a = Spawn(racer.carID);
        // The same model twice, one in the player's look and one in the racer's. If they shared a
        // material, painting one would repaint the other.
        var b = Spawn(racer.carID);
        b.ApplyCustomization();
        a.SetupAI(racer, 0);
        Assert.Equal(racer.name, a.SceneObject.Name);
        var pa = a.bodyMR!.SharedMaterials[a.bodyMatIndex]!;
        var pb = b.bodyMR!.SharedMaterials[b.bodyMatIndex]!;
        Assert.NotSame(pa, pb);
        Assert.Equal(custom.colors[racer.indexBodyColor].color, pa.GetColor(CarPaint.Color0));
        Assert.Equal(custom.colors[0].color, pb.GetColor(CarPaint.Color0));
        Assert.Same(racer.aiTex, pa.GetTexture(CarPaint.DecalTex2));
        Assert.Equal(custom.colors[racer.indexDecalColor].color, pa.GetColor(CarPaint.DecalColor1));
        var glass = a.windowMR!.SharedMaterials[a.windowMatIndex]!;
        var tint = custom.colors[racer.indexWindowColor].color;
        // The palette gives only the tint. How far the window can be seen through comes from the
        // glass material's alpha.
        Assert.Equal(new Color(tint.r, tint.g, tint.b, CarEffects.I.Glass.Color.a), glass.Color);
        Assert.Equal(custom.wheels[racer.indexWheels].model, a.wheelFL!.Name);
        Assert.NotNull(a.GetComponent<Ruckmoor.Game.Meshes.WheelMeshMerger>()!.smr);
    }

    [Fact]
    public void A_look_chosen_in_the_garage_is_saved_under_its_own_keys_and_comes_back()
    {
        var car = Spawn(0);
        car.ApplyCustomization();
        // The true asks for the choice to be saved. Every colour slot gets a different index, so a
        // value written under another slot's key would show.
        car.SetBodyColor(custom.colors[3].color, true);
        car.SetWindowColor(custom.colors[4].color, true);
        car.SetDecalColor(custom.colors[5].color, true);
        car.SetDecal(2, true);
        // Takes no save flag: fitting wheels this way also stores the index.
        car.SetWheels(custom.wheels[1].model, 1);

        // Read back through a reopened store, so the values must have been written out and not
        // just held in memory.
        var disk = store.Reopen();
        Assert.Equal(3, disk.GetInt("Car_0_BodyColor", -9));
        Assert.Equal(4, disk.GetInt("Car_0_WindowColor", -9));
        Assert.Equal(5, disk.GetInt("Car_0_DecalColor", -9));
        Assert.Equal(2, disk.GetInt("Car_0_Decal", -9));
        Assert.Equal(1, disk.GetInt("Car_0_Wheels", -9));

        // the next car spawned wears it, and wearing it writes nothing over it
        var next = Spawn(0);
        next.ApplyCustomization();
        Assert.Equal((3, 4, 5, 2, 1), (next.GetBodyColorIndex(), next.GetWindowColorIndex(), next.GetDecalColorIndex(), next.GetDecalIndex(), next.GetWheelIndex()));
        Assert.Equal(custom.colors[3].color, next.bodyMR!.SharedMaterials[next.bodyMatIndex]!.GetColor(CarPaint.Color0));
        Assert.Equal(custom.wheels[1].model, next.wheelFL!.Name);
        Assert.Equal(1, store.Reopen().GetInt("Car_0_Wheels", -9));
    }

    [Fact]
    public void The_loose_body_pieces_wear_the_paint_however_the_windows_were_tinted_before()
    {
        var car = Spawn(0);
        car.ApplyCustomization(); // tints the windows, then paints
        car.SetWindowColor(custom.colors[4].color, false);
        car.SetBodyColor(custom.colors[3].color, false);
        // Includes inactive objects, so a loose piece that is switched off is checked as well.
        var pieces = car.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => r.Transform.Parent?.SceneObject.Name == "Pieces").ToArray();
        Assert.NotEmpty(pieces); // doors, bonnet, bumpers
        foreach (var piece in pieces)
            Assert.Equal(custom.colors[3].color, piece.SharedMaterials[0]!.GetColor(CarPaint.Color0));
    }

    [Fact]
    public void Swapping_the_wheels_of_a_merged_car_leaves_no_ghost_wheels()
    {
        var car = Spawn(0);
        car.ApplyCustomization();
        var merger = car.GetComponent<Ruckmoor.Game.Meshes.WheelMeshMerger>()!;
        // The count after the first merge is the yardstick: merging again must replace the
        // renderers and not add to them.
        int renderers = car.SceneObject.GetComponentsInChildren<SkinnedMeshRenderer>().Count;
        Assert.True(merger.IsMerged);

        // Two swaps without a frame between them, so the first set is taken off again before any
        // frame has run with it.
        car.SetWheels(custom.wheels[1].model, 1);
        car.SetWheels(custom.wheels[2].model, 2);
        engine.Frames(1);
        var merged = car.SceneObject.GetComponentsInChildren<SkinnedMeshRenderer>();
        Assert.Equal(renderers, merged.Count);
        var fitted = new[] { car.wheelFL!, car.wheelFR!, car.wheelRL!, car.wheelRR! }.Select(w => w.Transform).ToHashSet();
        // Every bone must still exist and belong to a fitted wheel. A bone left from an earlier
        // set is what would show as a ghost wheel.
        foreach (var r in merged)
            foreach (var bone in r.Bones)
            {
                Assert.NotNull(bone);
                Assert.False(bone!.SceneObject.IsDestroyed, "a merged renderer draws a wheel that was taken off");
                Assert.True(Within(bone, fitted), $"a merged renderer draws '{bone.SceneObject.Name}', which is no fitted wheel");
            }
        // the fitted wheels are drawn once: through the merge, not by themselves as well
        foreach (var w in fitted)
            Assert.All(w.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true), m => Assert.False(m.Enabled));
    }

    /// <summary>
    /// Climbs from the transform itself to the root, because a bone may sit anywhere below the
    /// wheel model that holds it.
    /// </summary>
    static bool Within(Transform t, HashSet<Transform> models)
    {
        for (var p = t; p != null; p = p.Parent) if (models.Contains(p)) return true;
        return false;
    }

    [Theory]
    [InlineData(0)]    // hatchback
    [InlineData(13)]   // muscle car
    [InlineData(17)]   // pickup
    [InlineData(72)]   // bus
    [InlineData(90)]   // tracked vehicle
    public void A_kit_car_stands_on_its_wheels_and_drives_off(int saveID)
    {
        var ground = new SceneObject("Ground") { Layer = Layers.Ground };
        // The box is 1 m thick and centred at -0.5, so its top lies at y = 0 and the car drops
        // onto it from 0.2 m.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<Ruckmoor.Platform.Physics.BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        var info = Catalogue.I.GetPlayerCar(saveID)!.Spawn(new Vector3(0f, 0.2f, 0f), Quaternion.Identity)!;
        info.ApplyCustomization();
        var car = info.cc!;
        car.canControl = true;
        // The car settles without throttle first, so the height and tilt checks see it resting on
        // its wheels.
        engine.Frames(150);
        Assert.InRange(info.Transform.Position.Y, -0.3f, 0.3f);
        // Above 0.98 means tilted by less than about 11.5 degrees.
        Assert.True(Vector3.Dot(info.Transform.Up, Vector3.UnitY) > 0.98f);
        Ruckmoor.Game.Content.Proving.DrivingReport.Drive(car, _ => new Ruckmoor.Game.Vehicle.DriverInputs(Gas: 1f));
        engine.Frames(240);
        Assert.True(car.speed > 25f, $"{info.carName} reached only {car.speed} km/h");
        // An unturned car faces +Z, so this asks for distance covered forwards and not only for
        // speed.
        Assert.True(info.Transform.Position.Z > 8f, $"{info.carName} went to {info.Transform.Position}");
    }

    /// <summary>What the car reads back for a choice (the bought level: whether level 2 is owned).</summary>
    static int Stored(CarInfo info, string choice) => choice switch
    {
        "body colour" => info.GetBodyColorIndex(),
        "window colour" => info.GetWindowColorIndex(),
        "decal colour" => info.GetDecalColorIndex(),
        "decal" => info.GetDecalIndex(),
        "wheels" => info.GetWheelIndex(),
        "upgrade level" => info.GetCurrentUpgradeLevel(),
        _ => (info.IsUpgradeLevelLocked(0) ? 10 : 0) + (info.IsUpgradeLevelLocked(2) ? 0 : 1) + (info.IsUpgradeLevelLocked(3) ? 0 : 100),
    };

    /// <summary>
    /// Suffixes that follow "Car_" and the saveID. Some begin with another one, such as _Decal and
    /// _DecalColor, so keys are compared whole.
    /// </summary>
    static readonly string[] lookKeys = { "_BodyColor", "_WindowColor", "_DecalColor", "_Decal", "_Wheels", "_UpgradeLevel", "_UpgradeLevel2" };

    /// <summary>
    /// Each value differs from the 0 a fresh profile reads back. For the bought level the 2 is part
    /// of the key and the value 1 marks it as owned.
    /// </summary>
    [Theory]
    [InlineData("body colour", "_BodyColor", 3)]
    [InlineData("window colour", "_WindowColor", 5)]
    [InlineData("decal colour", "_DecalColor", 7)]
    [InlineData("decal", "_Decal", 2)]
    [InlineData("wheels", "_Wheels", 4)]
    [InlineData("upgrade level", "_UpgradeLevel", 2)]
    [InlineData("bought level", "_UpgradeLevel2", 1)]
    public void Each_choice_is_saved_under_its_own_key_and_touches_no_other(string choice, string key, int value)
    {
        var info = Spawn(4);
        info.ApplyCustomization();
        info.SetupAI(Catalogue.I.GetAIRacer(0)!, 3);
        // Both the player's look and a racer's have been shown by now; neither may leave anything
        // in the profile.
        Assert.All(lookKeys, k => Assert.False(store.Store.HasKey("Car_4" + k), $"showing a look saved {k}"));
        // For the bought level, 0 means that level 0 is open while 2 and 3 are locked. Buying
        // level 2 must turn that into exactly 1: opening level 3 as well would give 101, and
        // locking level 0 would add 10.
        Assert.Equal(0, Stored(info, choice));

        switch (choice)
        {
            case "body colour": info.SetBodyColor(custom.colors[value].color, true); break;
            case "window colour": info.SetWindowColor(custom.colors[value].color, true); break;
            case "decal colour": info.SetDecalColor(custom.colors[value].color, true); break;
            case "decal": info.SetDecal(value, true); break;
            case "wheels": info.SetWheels(custom.wheels[value].model, value); break;
            case "upgrade level": info.SetCurrentUpgradeLevel(value); break;
            case "bought level": info.UpgradeLevelUnlock(2); break;
        }
        Assert.Equal(value, store.Store.GetInt("Car_4" + key, -99));
        Assert.Equal(value, Stored(info, choice));
        foreach (var other in lookKeys)
            if (other != key) Assert.False(store.Store.HasKey("Car_4" + other), $"saving the {choice} also wrote {other}");
        // The same choice on a neighbouring car must stay unset, which shows that the saveID is
        // part of the key.
        Assert.False(store.Store.HasKey("Car_5" + key));

        // and the saved choice is what the next spawn shows
        var again = Spawn(4);
        again.ApplyCustomization();
        var paint = again.bodyMR!.SharedMaterials[again.bodyMatIndex]!;
        switch (choice)
        {
            case "body colour": Assert.Equal(custom.colors[value].color, paint.GetColor(CarPaint.Color0)); break;
            case "decal colour": Assert.Equal(custom.colors[value].color, paint.GetColor(CarPaint.DecalColor1)); break;
            case "decal": Assert.Same(custom.decals[value].Texture, paint.GetTexture(CarPaint.DecalTex1)); break;
            case "wheels": Assert.Equal(custom.wheels[value].model, again.wheelFL!.Name); break;
            case "upgrade level": Assert.Equal(ChassisKits.TemplateName(CarDesigns.All[4], value), info.chassis!.Name); break;
            case "window colour":
                // The alpha is taken from the window itself, so only the tint is compared.
                var (tint, glass) = (custom.colors[value].color, again.windowMR!.SharedMaterials[again.windowMatIndex]!.Color);
                Assert.Equal(new Color(tint.r, tint.g, tint.b, glass.a), glass);
                break;
        }
    }

    /// <summary>
    /// The level is the value times diff, rounded: 0.84 * 3 = 2.52 gives 3. The second row tells
    /// the rounding rules apart, as rounding halves up would give 1 there, while the first gives 2
    /// either way.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 3, 2)]   // 1.5 rounds to the even 2
    [InlineData(0.5f, 1, 0)]   // 0.5 rounds to the even 0
    [InlineData(0.84f, 3, 3)]
    [InlineData(1f, 3, 3)]
    [InlineData(0f, 3, 0)]
    public void Racer_upgrade_level_rounds_halves_to_even(float value, int diff, int level) =>
        Assert.Equal(level, CarInfo.AIUpgradeLevel(value, diff));
}
