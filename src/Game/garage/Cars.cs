using Ruckmoor.Game.Shell;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Garage;

/// <summary>
/// The car catalogue: every car the player can own in garage order (the first is the fallback car)
/// and the named computer racers. Loaded from "ScriptableObjects/Cars" and reached through <see cref="I"/>.
/// </summary>
public sealed partial class Cars : GameAsset<Cars>, IGameAssetFile<Cars>
{
    public const string AssetPath = "ScriptableObjects/Cars";
    static string IGameAssetFile<Cars>.ResourceFile => AssetPath;
    static Cars IGameAssetFile<Cars>.Fallback() => new Cars();
    /// <summary>The tracked vehicle; computer cars asking for it get <see cref="TrackedStandIn"/>.</summary>
    public const int TrackedVehicleID = 90;
    public const int TrackedStandIn = 72;
    public const int PoliceCarID = 32;
    public const int NoNumberCarID = 80;
    /// <summary>The index a random pick of the tracked vehicle is replaced by.</summary>
    public const int RandomTrackedReplacement = 19;

    public PlayerCar[] playerCars = Array.Empty<PlayerCar>();
    public AIRacer[] aiRacers = Array.Empty<AIRacer>();

    /// <summary>The garage car shown right now (set by the garage, read by the customization screens).</summary>
    [ThreadStatic] public static CarInfo? currentCarInfo;

    /// <summary>Applies a handling preset to a car and its wheels.</summary>
    public static void ApplyCarBehaviourSetting(Zefo_CarControllerV3 car, CarBehaviourType type) => HandlingPresets.Apply(car, type);

    // The loaded asset ----------------------------------------------------------------------

    // Lookups ---------------------------------------------------------------------------------

    public AIRacer? GetAIRacer(int i)
    {
        if ((uint)i < (uint)aiRacers.Length) return aiRacers[i];
        Log.Error($"There is no AI racer {i} (the catalogue has {aiRacers.Length}).");
        return aiRacers.Length > 0 ? aiRacers[0] : null;
    }

    /// <summary>The car a computer driver takes; the tracked vehicle is looked up as its stand-in.</summary>
    public PlayerCar? GetCar(int id)
    {
        if (id == TrackedVehicleID) id = TrackedStandIn;
        int i = IndexOf(id);
        if (i >= 0) return playerCars[i];
        Log.Error("Couldn't find AI Car");
        return First;
    }

    public PlayerCar? GetPlayerCar(int id)
    {
        int i = IndexOf(id);
        if (i >= 0) return playerCars[i];
        Log.Error("Couldn't find selected Playercar (" + id + ")");
        return First;
    }

    /// <summary>A uniformly random car; a pick of the tracked vehicle gives the car at index 19 (or the last, in a short catalogue).</summary>
    public PlayerCar? GetRandomCar()
    {
        if (playerCars.Length == 0) { Log.Error("The car catalogue is empty."); return null; }
        var pick = playerCars[RandomSource.Range(0, playerCars.Length)];
        if (pick.saveID != TrackedVehicleID) return pick;
        int stand = Math.Min(RandomTrackedReplacement, playerCars.Length - 1);
        return playerCars[stand];
    }

    public int IndexOf(int saveID)
    {
        for (int i = 0; i < playerCars.Length; i++) if (playerCars[i].saveID == saveID) return i;
        return -1;
    }

    PlayerCar? First => playerCars.Length > 0 ? playerCars[0] : null;

    // Unlocks and the selection -----------------------------------------------------------------

    public static bool CarLocked(int saveID) => !CarProfile.IsUnlocked(saveID);
    public static void CarUnlock(int saveID) => CarProfile.Unlock(saveID);

    public static int GetSelectedCarID() => CarProfile.GetSelectedCar(0);
    public static void SetSelectedCarID(int saveID) => CarProfile.SetSelectedCar(saveID);

    /// <summary>The index of the selected car; 0 with a log line when the stored id matches no car.</summary>
    public static int GetSelectedCarIndex() => I.SelectedIndex();

    public int SelectedIndex()
    {
        int fallback = playerCars.Length > 0 ? playerCars[0].saveID : 0;
        int id = CarProfile.GetSelectedCar(fallback);
        int i = IndexOf(id);
        if (i >= 0) return i;
        Log.Error("Couldn't find car index: " + id);
        return 0;
    }

    // Checks after loading ------------------------------------------------------------------

    public override void Validate(AssetReport report)
    {
        playerCars ??= Array.Empty<PlayerCar>();
        aiRacers ??= Array.Empty<AIRacer>();
        var seen = new HashSet<int>();
        var kept = new List<PlayerCar>(playerCars.Length);
        // before the car kit has registered its cars no name resolves; then names can't be judged yet
        bool kitKnown = false;
        foreach (var p in playerCars) kitKnown |= p?.Template != null;
        for (int i = 0; i < playerCars.Length; i++)
        {
            var p = playerCars[i];
            if (p == null || string.IsNullOrEmpty(p.car)) { report.Problem($"playerCars[{i}]", "names no car; left out"); continue; }
            if (p.Template == null)
            {
                if (kitKnown) { report.Problem($"playerCars[{i}].car", $"'{p.car}' is no car the kit builds; left out"); continue; }
            }
            else if (!seen.Add(p.saveID)) { report.Problem($"playerCars[{i}]", $"repeats saveID {p.saveID}; left out"); continue; }
            kept.Add(p);
        }
        if (kept.Count != playerCars.Length) playerCars = kept.ToArray();
        if (report.Missing("playerCars", playerCars, "using every car the kit builds, by saveID")) playerCars = CarTemplates.AllAsEntries();
        if (report.Missing("aiRacers", aiRacers, "one plain racer stands in")) aiRacers = new[] { new AIRacer() };
        var custom = CarCustomization.I;
        for (int i = 0; i < aiRacers.Length; i++) CheckRacer(aiRacers[i] ??= new AIRacer(), $"aiRacers[{i}]", custom, report);
        if (Resources.FindLoaded<GameSettings>() is { } settings) CheckCarGroups(settings);
    }

    /// <summary>Leaves out the cars of the settings' race groups that the catalogue doesn't have (reported against the settings' file).</summary>
    public void CheckCarGroups(GameSettings settings)
    {
        if (!CarsKnown) return;
        var groups = settings.racingCarGroups;
        for (int g = 0; g < groups.Count; g++)
        {
            var cars = groups[g].cars;
            var kept = new List<int>(cars.Length);
            for (int i = 0; i < cars.Length; i++)
            {
                if (IndexOf(cars[i]) >= 0) kept.Add(cars[i]);
                else settings.Report.Problem($"racingCarGroups[{g}].cars[{i}]", $"{cars[i]} names no car in Cars.json; left out of the group");
            }
            if (kept.Count != cars.Length) groups[g].cars = kept.ToArray();
        }
    }

    void CheckRacer(AIRacer r, string f, CarCustomization custom, AssetReport report)
    {
        r.name ??= "Racer";
        if (CarsKnown && IndexOf(r.carID) < 0 && r.carID != TrackedVehicleID)
        {
            report.Problem(f + ".carID", $"{r.carID} names no car in playerCars; using the first car ({playerCars[0].saveID})");
            r.carID = playerCars[0].saveID;
        }
        r.carDigit1 = report.InRange(f + ".carDigit1", r.carDigit1, 0, 9);
        r.carDigit2 = report.InRange(f + ".carDigit2", r.carDigit2, 0, 9);
        r.carDigit3 = report.InRange(f + ".carDigit3", r.carDigit3, 0, 9);
        r.indexWheels = report.InRange(f + ".indexWheels", r.indexWheels, 0, Math.Max(0, custom.wheels.Length - 1));
        r.indexBodyColor = report.InRange(f + ".indexBodyColor", r.indexBodyColor, 0, custom.colors.Length - 1);
        r.indexWindowColor = report.InRange(f + ".indexWindowColor", r.indexWindowColor, 0, custom.colors.Length - 1);
        r.indexDecalColor = report.InRange(f + ".indexDecalColor", r.indexDecalColor, 0, custom.colors.Length - 1);
        r.racingMaxSpeed = report.InRange(f + ".racingMaxSpeed", r.racingMaxSpeed, 20f, 500f);
    }

    /// <summary>The catalogue's cars are known (the kit has registered them), so car ids can be checked.</summary>
    bool CarsKnown => playerCars.Length > 0 && playerCars[0].Template != null;
}
