using Ruckmoor.Platform.Storage;

namespace Ruckmoor.Game.Shell;

/// <summary>Which colour of a car a colour index belongs to.</summary>
public enum CarColorSlot { Body, Window, Decal }

/// <summary>
/// The saved look and purchases of each car, keyed by its saveID. The car identity and the
/// catalogue read and write through these; the keys are in <see cref="ProfileKeys"/>.
/// </summary>
public static class CarProfile
{
    /// <summary>A colour index meaning "none chosen": the first colour of the table is used.</summary>
    public const int NoColor = -1;

    /// <summary>Cars that count as unlocked whatever is stored.</summary>
    public static bool AlwaysUnlocked(int saveID) => saveID == 0 || saveID == 11;

    public static bool IsUnlocked(int saveID) => AlwaysUnlocked(saveID) || Prefs.GetInt(ProfileKeys.CarLocked(saveID), 0) == 1;
    public static void Unlock(int saveID) => Prefs.SetInt(ProfileKeys.CarLocked(saveID), 1);

    /// <summary>The saveID of the car the player drives, or <paramref name="fallback"/> when never chosen.</summary>
    public static int GetSelectedCar(int fallback = 0) => Prefs.GetInt(ProfileKeys.SelectedCarID, fallback);
    public static void SetSelectedCar(int saveID) => Prefs.SetInt(ProfileKeys.SelectedCarID, saveID);

    static string ColorKey(int saveID, CarColorSlot slot) => slot switch
    {
        CarColorSlot.Window => ProfileKeys.CarWindowColor(saveID),
        CarColorSlot.Decal => ProfileKeys.CarDecalColor(saveID),
        _ => ProfileKeys.CarBodyColor(saveID),
    };

    /// <summary>The chosen colour index, or -1 when none was chosen (missing key or -1 stored).</summary>
    public static int GetColor(int saveID, CarColorSlot slot)
    {
        int v = Prefs.GetInt(ColorKey(saveID, slot), NoColor);
        return v < 0 ? NoColor : v;
    }

    public static void SetColor(int saveID, CarColorSlot slot, int index) => Prefs.SetInt(ColorKey(saveID, slot), index);

    public static int GetDecal(int saveID) => Prefs.GetInt(ProfileKeys.CarDecal(saveID), 0);
    public static void SetDecal(int saveID, int index) => Prefs.SetInt(ProfileKeys.CarDecal(saveID), index);

    public static int GetWheels(int saveID) => Prefs.GetInt(ProfileKeys.CarWheels(saveID), 0);
    /// <summary>Stores the wheel set; -1 means "leave as it is" and writes nothing.</summary>
    public static void SetWheels(int saveID, int index)
    {
        if (index != -1) Prefs.SetInt(ProfileKeys.CarWheels(saveID), index);
    }

    public static int GetUpgradeLevel(int saveID) => Prefs.GetInt(ProfileKeys.CarUpgradeLevel(saveID), 0);
    public static void SetUpgradeLevel(int saveID, int level) => Prefs.SetInt(ProfileKeys.CarUpgradeLevel(saveID), level);

    /// <summary>Level 0 is always owned; others once bought.</summary>
    public static bool UpgradeLevelOwned(int saveID, int level) =>
        level == 0 || Prefs.GetInt(ProfileKeys.CarUpgradeLevelBought(saveID, level), 0) == 1;
    public static void BuyUpgradeLevel(int saveID, int level) => Prefs.SetInt(ProfileKeys.CarUpgradeLevelBought(saveID, level), 1);

    /// <summary>Records that nitro was bought for the car (whether nitro is fitted comes from the run state).</summary>
    public static void BuyNitro(int saveID) => Prefs.SetInt(ProfileKeys.CarNitro(saveID), 1);
}
