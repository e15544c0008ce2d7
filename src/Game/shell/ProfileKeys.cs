using System.Globalization;

namespace Ruckmoor.Game.Shell;

/// <summary>
/// Every key of the player's profile in the preference store, in one place. Numbers in keys are
/// decimal with no padding; the strings are binding: changing one loses what players saved under it.
/// </summary>
public static class ProfileKeys
{
    // Economy
    public const string Coins = "Coins";
    /// <summary>Daily money record "day_gift_ads" (day of month, 1 when the daily gift was taken, ad grants).</summary>
    public const string FreeMoney = "FreeMoney";
    /// <summary>The full local date ("yyyy-MM-dd") of the last "FreeMoney" write, written with it.</summary>
    public const string FreeMoneyDate = "FreeMoneyDate";
    public const string FreeMoneyShare = "FreeMoneyShare";
    /// <summary>Rewarded-advertisement credits towards unlocking a car, one pool for all cars.</summary>
    public const string AdCredits = "num_ads";

    // Cars
    public const string SelectedCarID = "SelectedCarID";
    public const string PlayerDigits = "Player_Digits";
    /// <summary>Identifier of the weapon attachment on the player's car; -1 = none.</summary>
    public const string CurrentUpgrade = "currentUpgrade";

    /// <summary>1 = the car is unlocked (despite the key's wording).</summary>
    public static string CarLocked(int saveID) => "CarLocked" + Number(saveID);
    public static string CarBodyColor(int saveID) => CarKey(saveID, "_BodyColor");
    public static string CarWindowColor(int saveID) => CarKey(saveID, "_WindowColor");
    public static string CarDecalColor(int saveID) => CarKey(saveID, "_DecalColor");
    public static string CarDecal(int saveID) => CarKey(saveID, "_Decal");
    public static string CarWheels(int saveID) => CarKey(saveID, "_Wheels");
    /// <summary>The engine upgrade level in use.</summary>
    public static string CarUpgradeLevel(int saveID) => CarKey(saveID, "_UpgradeLevel");
    /// <summary>1 = upgrade level <paramref name="level"/> was bought ("Car_7_UpgradeLevel2").</summary>
    public static string CarUpgradeLevelBought(int saveID, int level) => CarKey(saveID, "_UpgradeLevel") + Number(level);
    public static string CarNitro(int saveID) => "Car_Nitro" + Number(saveID);
    /// <summary>1 = weapon attachment <paramref name="id"/> is unlocked; the key is the number alone.</summary>
    public static string Attachment(int id) => Number(id);

    // Customization options shared by all cars
    public static string ColorLocked(int option) => "ColorLocked" + Number(option);
    public static string DecalLocked(int option) => "DecalLocked" + Number(option);
    public static string WheelLocked(int option) => "WheelLocked" + Number(option);

    // Tracks and city areas
    /// <summary>
    /// The advertisement unlock of a track: "Race_4" with no scene name, "Demo_Arena2_1" with one.
    /// <paramref name="trackType"/> is "Demo" or "Race".
    /// </summary>
    public static string TrackBought(string trackType, int index, string? sceneName) =>
        string.IsNullOrEmpty(sceneName) ? trackType + "_" + Number(index) : trackType + "_" + sceneName + "_" + Number(index);
    public static string Level(string sceneName) => "Level" + sceneName;
    public static string TrackUnlocked(int id) => "TrackUnlocked" + Number(id);
    public const string TrackIndex = "TrackIndex";
    public const string Laps = "Laps";
    public const string Opponents = "Opponents";
    public const string RaceType = "RaceType";

    // Settings
    public const string Sound = "Sound";
    public const string Music = "Music";
    public const string Graphics = "Graphics";
    public const string Steering = "Steering";
    public const string Controls = "Controls";

    // Player and first-run flags
    public const string PlayerName = "PlayerName";
    public const string ControllerBindingsSeen = "SCB";
    public const string SelectAge = "select_age";
    public const string PlayerRank = "PlayerRank";

    // Consent flags of the advertising and analytics services
    public const string ConsentGiven = "GDPR_Consent";
    public const string ConsentInEea = "GDPR_EEA";
    public const string ConsentPopupSeen = "GDPR_Popup";

    static string CarKey(int saveID, string suffix) => "Car_" + Number(saveID) + suffix;
    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
