using Ruckmoor.Platform.Storage;

namespace Ruckmoor.Game.Shell;

/// <summary>
/// The profile's readers and writers. Nothing is cached: every read asks the store and every write
/// reaches the disk at once. Key strings live in <see cref="ProfileKeys"/>; per-car keys are in
/// <see cref="CarProfile"/>.
/// </summary>
public static class Serialization
{
    public const string KeyFreeMoneyShare = ProfileKeys.FreeMoneyShare;
    public const string KeyControllerBdindings = ProfileKeys.ControllerBindingsSeen;
    public const string DefaultPlayerName = "You";

    // Coins --------------------------------------------------------------------------------

    public static int GetCoins() => Math.Max(0, Prefs.GetInt(ProfileKeys.Coins, 0));

    /// <summary>Stores the balance; a negative amount stores 0.</summary>
    public static void SetCoins(int coins) => Prefs.SetInt(ProfileKeys.Coins, Math.Max(coins, 0));

    /// <summary>
    /// Adds (or, when negative, takes) coins without wrapping round: the balance stays in
    /// [0, int.MaxValue]. Prefer this to <c>SetCoins(GetCoins() + n)</c>, which wraps to a negative
    /// number and stores 0 when the sum passes int.MaxValue.
    /// </summary>
    public static void AddCoins(int amount) =>
        Prefs.SetInt(ProfileKeys.Coins, (int)Math.Clamp((long)GetCoins() + amount, 0L, int.MaxValue));

    // City areas and first-run flags --------------------------------------------------------

    public static bool LevelUnlocked(string s) => IsSet(ProfileKeys.Level(s));
    public static void LevelUnlock(string s) => Prefs.SetInt(ProfileKeys.Level(s), 1);

    public static bool HasSeenControllerBindings() => IsSet(ProfileKeys.ControllerBindingsSeen);
    public static void SawControllerBindings() => Prefs.SetInt(ProfileKeys.ControllerBindingsSeen, 1);

    public static bool HasReachedAgeSelection() => Prefs.GetInt(ProfileKeys.SelectAge, 0) == 1;
    public static void ReachedAgeSelection() => Prefs.SetInt(ProfileKeys.SelectAge, 1);

    // Daily money ---------------------------------------------------------------------------

    public static bool DidUseFreeMoneyToday() => DailyMoney.GiftTaken(DateTime.Now);
    public static void UsedFreeMoneyToday() => DailyMoney.TakeGift(DateTime.Now);
    public static int UsedAmountAdMoneyToday() => DailyMoney.AdGrants(DateTime.Now);
    public static void UsedAdMoneyToday() => DailyMoney.CountAdGrant(DateTime.Now);

    public static void UsedFreeMoneyShare() => Prefs.SetInt(ProfileKeys.FreeMoneyShare, 1);
    /// <summary>The share-for-coins offer is switched off and always shows as used.</summary>
    public static bool DidUseFreeMoneyShare() => true;

    // Customization options -----------------------------------------------------------------

    public static bool ColorLocked(int i) => Prefs.GetInt(ProfileKeys.ColorLocked(i), 0) == 0;
    public static void ColorUnlock(int i) => Prefs.SetInt(ProfileKeys.ColorLocked(i), 1);
    public static bool DecalLocked(int i) => Prefs.GetInt(ProfileKeys.DecalLocked(i), 0) == 0;
    public static void DecalUnlock(int i) => Prefs.SetInt(ProfileKeys.DecalLocked(i), 1);
    public static bool WheelLocked(int i) => Prefs.GetInt(ProfileKeys.WheelLocked(i), 0) == 0;
    public static void WheelUnlock(int i) => Prefs.SetInt(ProfileKeys.WheelLocked(i), 1);

    // Tracks --------------------------------------------------------------------------------

    public static bool IsTrackLocked(int id) => id != 0 && Prefs.GetInt(ProfileKeys.TrackUnlocked(id), 0) == 0;
    public static void UnlockTrack(int id) => Prefs.SetInt(ProfileKeys.TrackUnlocked(id), 1);

    /// <summary>True when the track was unlocked with an advertisement ("Race_4", "Demo_Arena2_1").</summary>
    public static bool TrackBought(string trackType, int index, string? sceneName) =>
        Prefs.GetInt(ProfileKeys.TrackBought(trackType, index, sceneName), 0) == 1;
    public static void BuyTrack(string trackType, int index, string? sceneName) =>
        Prefs.SetInt(ProfileKeys.TrackBought(trackType, index, sceneName), 1);

    public static void SetTrackIndex(int i) => Prefs.SetInt(ProfileKeys.TrackIndex, i);
    public static int GetTrackIndex() => Prefs.GetInt(ProfileKeys.TrackIndex, 0);

    public static void SetLaps(int laps) => Prefs.SetInt(ProfileKeys.Laps, laps);
    /// <summary>1 when the stored count is below 1, else the stored count capped at <paramref name="max"/>.</summary>
    public static int GetLaps(int max) => AtLeastOne(Prefs.GetInt(ProfileKeys.Laps, 0), max);

    public static void SetOpponents(int n) => Prefs.SetInt(ProfileKeys.Opponents, n);
    public static int GetOpponents(int max) => AtLeastOne(Prefs.GetInt(ProfileKeys.Opponents, 0), max);

    public static void SetRaceType(int t) => Prefs.SetInt(ProfileKeys.RaceType, t);
    public static int GetRaceType() => Prefs.GetInt(ProfileKeys.RaceType, 0);

    static int AtLeastOne(int stored, int max) => stored < 1 ? 1 : Math.Min(stored, max);

    // Settings (the followed ones tell their listeners: SettingChanges) ---------------------

    public static void SetSounds(bool on) { Prefs.SetInt(ProfileKeys.Sound, on ? 1 : 0); SettingChanges.Raise(FollowedSetting.Sound); }
    public static bool GetSounds() => Prefs.GetInt(ProfileKeys.Sound, 1) == 1;
    public static void SetMusic(bool on) { Prefs.SetInt(ProfileKeys.Music, on ? 1 : 0); SettingChanges.Raise(FollowedSetting.Music); }
    public static bool GetMusic() => Prefs.GetInt(ProfileKeys.Music, 1) == 1;

    /// <summary>The stored graphics quality: 0 Low, 1 Medium (default), 2 High, 3 UltraLow.</summary>
    public static int GetGraphics() => Prefs.GetInt(ProfileKeys.Graphics, 1);
    public static void SetGraphics(int quality) { Prefs.SetInt(ProfileKeys.Graphics, quality); SettingChanges.Raise(FollowedSetting.Graphics); }

    /// <summary>Touch steering kind: 0 buttons, 1 tilt, 2 on-screen wheel.</summary>
    public static int GetSteering() => Prefs.GetInt(ProfileKeys.Steering, 0);
    public static void SetSteering(int kind) { Prefs.SetInt(ProfileKeys.Steering, kind); SettingChanges.Raise(FollowedSetting.Steering); }

    public static int GetControls() => Prefs.GetInt(ProfileKeys.Controls, 0);
    public static void SetControls(int scheme) { Prefs.SetInt(ProfileKeys.Controls, scheme); SettingChanges.Raise(FollowedSetting.Controls); }

    /// <summary>A settings row's current option: its own key, its initial option when never changed.</summary>
    public static int GetSettingsRow(string key, int initialOption) => Prefs.GetInt(key, initialOption);
    /// <summary>Stores an options-screen row; a row of a followed setting tells its listeners too.</summary>
    public static void SetSettingsRow(string key, int option)
    {
        Prefs.SetInt(key, option);
        FollowedSetting? followed = key switch
        {
            ProfileKeys.Sound => FollowedSetting.Sound,
            ProfileKeys.Music => FollowedSetting.Music,
            ProfileKeys.Graphics => FollowedSetting.Graphics,
            ProfileKeys.Steering => FollowedSetting.Steering,
            ProfileKeys.Controls => FollowedSetting.Controls,
            _ => null,
        };
        if (followed is { } setting) SettingChanges.Raise(setting);
    }

    // Player --------------------------------------------------------------------------------

    /// <summary>The stored name as it is (may be empty); missing reads as "You".</summary>
    public static string GetPlayerName() => Prefs.GetString(ProfileKeys.PlayerName, DefaultPlayerName);
    public static void SetPlayerName(string name) => Prefs.SetString(ProfileKeys.PlayerName, name ?? "");

    /// <summary>The player's rank value (nothing raises it yet).</summary>
    public static float GetPlayerRank() => Prefs.GetFloat(ProfileKeys.PlayerRank, 0f);

    // Weapon attachment --------------------------------------------------------------------

    public const int NoAttachment = -1;

    /// <summary>The weapon attachment fitted to the player's car; -1 = none.</summary>
    public static int GetCurrentUpgrade() => Prefs.GetInt(ProfileKeys.CurrentUpgrade, NoAttachment);
    public static void SetCurrentUpgrade(int id) => Prefs.SetInt(ProfileKeys.CurrentUpgrade, id);

    /// <summary>Writes "no attachment" on a fresh profile; done once when the game-wide service starts.</summary>
    public static void EnsureCurrentUpgrade()
    {
        if (!Prefs.HasKey(ProfileKeys.CurrentUpgrade)) Prefs.SetInt(ProfileKeys.CurrentUpgrade, NoAttachment);
    }

    /// <summary>True when attachment <paramref name="id"/> is unlocked; a never-seen identifier is written as 0 (locked).</summary>
    public static bool AttachmentUnlocked(int id)
    {
        string key = ProfileKeys.Attachment(id);
        if (!Prefs.HasKey(key)) { Prefs.SetInt(key, 0); return false; }
        return Prefs.GetInt(key, 0) == 1;
    }

    public static void UnlockAttachment(int id) => Prefs.SetInt(ProfileKeys.Attachment(id), 1);

    /// <summary>Rewarded-advertisement credits towards unlocking a car.</summary>
    public static int GetAdCredits() => Prefs.GetInt(ProfileKeys.AdCredits, 0);
    public static void SetAdCredits(int credits) => Prefs.SetInt(ProfileKeys.AdCredits, Math.Max(0, credits));

    // Helpers -------------------------------------------------------------------------------

    /// <summary>True when the key exists and its value is not 0.</summary>
    static bool IsSet(string key) => Prefs.HasKey(key) && Prefs.GetInt(key, 0) != 0;
}
