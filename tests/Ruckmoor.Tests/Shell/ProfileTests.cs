/*
 * Guards the player's profile: the names and values under which coins, settings, cars, tracks and
 * other unlocks are saved, and how the game reads them back. Literal key names are set against the
 * game's own key builders, readers and writers, because players' saves already hold those names.
 * The remaining tests cover defaults, limits and flags. A test opens a TempStore before touching
 * Serialization or CarProfile, since both go through the store in use.
 */
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform.Storage;

namespace Ruckmoor.Tests.Shell;

public class ProfileTests
{
    /// <summary>
    /// A changed spelling here would make the game miss values already saved, so the odd ones stay:
    /// an attachment's key is its bare number, and nitro puts the number last. TrackBought leaves
    /// the middle part out for both null and an empty string, giving Race_4.
    /// </summary>
    public static TheoryData<string, string> Keys() => new()
    {
        { ProfileKeys.CarLocked(7), "CarLocked7" },
        { ProfileKeys.CarBodyColor(3), "Car_3_BodyColor" },
        { ProfileKeys.CarWindowColor(3), "Car_3_WindowColor" },
        { ProfileKeys.CarDecalColor(3), "Car_3_DecalColor" },
        { ProfileKeys.CarDecal(12), "Car_12_Decal" },
        { ProfileKeys.CarWheels(0), "Car_0_Wheels" },
        { ProfileKeys.CarUpgradeLevel(7), "Car_7_UpgradeLevel" },
        { ProfileKeys.CarUpgradeLevelBought(7, 2), "Car_7_UpgradeLevel2" },
        { ProfileKeys.CarNitro(40), "Car_Nitro40" },
        { ProfileKeys.Attachment(3), "3" },
        { ProfileKeys.ColorLocked(5), "ColorLocked5" },
        { ProfileKeys.DecalLocked(5), "DecalLocked5" },
        { ProfileKeys.WheelLocked(5), "WheelLocked5" },
        { ProfileKeys.TrackBought("Race", 4, ""), "Race_4" },
        { ProfileKeys.TrackBought("Race", 4, null), "Race_4" },
        { ProfileKeys.TrackBought("Demo", 1, "Arena2"), "Demo_Arena2_1" },
        { ProfileKeys.Level("City1"), "LevelCity1" },
        { ProfileKeys.TrackUnlocked(10), "TrackUnlocked10" },
        { Serialization.KeyFreeMoneyShare, "FreeMoneyShare" },
        { Serialization.KeyControllerBdindings, "SCB" },
        { ProfileKeys.AdCredits, "num_ads" },
        { ProfileKeys.SelectAge, "select_age" },
        { ProfileKeys.PlayerDigits, "Player_Digits" },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void KeysAreSpelledAsSaved(string built, string expected) => Assert.Equal(expected, built);

    /// <summary>Each fixed key as players' saves have it, planted by its literal name and read through the game.</summary>
    public static TheoryData<string, Action<PreferenceStore>, Func<bool>> FixedKeys() => new()
    {
        { "Coins", s => s.SetInt("Coins", 1234), () => Serialization.GetCoins() == 1234 },
        { "FreeMoney", s => { s.SetString("FreeMoney", new DailyMoneyRecord(DateTime.Now.Day, 0, 3).ToString()); s.SetString("FreeMoneyDate", DailyMoney.DateStamp(DateTime.Now)); },
            () => Serialization.UsedAmountAdMoneyToday() == 3 },
        { "SelectedCarID", s => s.SetInt("SelectedCarID", 39), () => Ruckmoor.Game.Garage.Cars.GetSelectedCarID() == 39 },
        { "currentUpgrade", s => s.SetInt("currentUpgrade", 4), () => Serialization.GetCurrentUpgrade() == 4 },
        { "Sound", s => s.SetInt("Sound", 0), () => !Serialization.GetSounds() },
        { "Music", s => s.SetInt("Music", 0), () => !Serialization.GetMusic() },
        { "Graphics", s => s.SetInt("Graphics", 3), () => Serialization.GetGraphics() == 3 },
        { "Steering", s => s.SetInt("Steering", 2), () => Serialization.GetSteering() == 2 },
        { "Controls", s => s.SetInt("Controls", 5), () => Serialization.GetControls() == 5 },
        { "PlayerName", s => s.SetString("PlayerName", "Ada"), () => Serialization.GetPlayerName() == "Ada" },
        { "PlayerRank", s => s.SetFloat("PlayerRank", 2.5f), () => Serialization.GetPlayerRank() == 2.5f },
        { "TrackIndex", s => s.SetInt("TrackIndex", 6), () => Serialization.GetTrackIndex() == 6 },
        { "Laps", s => s.SetInt("Laps", 4), () => Serialization.GetLaps(9) == 4 },
        { "Opponents", s => s.SetInt("Opponents", 7), () => Serialization.GetOpponents(9) == 7 },
        { "RaceType", s => s.SetInt("RaceType", 2), () => Serialization.GetRaceType() == 2 },
        { "Player_Digits", s => s.SetString("Player_Digits", "4_7_2"), () => RacingNumber.Read().SequenceEqual(new[] { 4, 7, 2 }) },
        { "num_ads", s => s.SetInt("num_ads", 8), () => Serialization.GetAdCredits() == 8 },
    };

    /// <summary>
    /// The value is planted in the raw store under its literal name, then read through the game.
    /// Planted values should differ from the default, or a wrong key would pass: Sound is planted
    /// as 0 because a missing one reads as on. The FreeMoney row needs today's date, since a record
    /// of another day counts as zero.
    /// </summary>
    [Theory]
    [MemberData(nameof(FixedKeys))]
    public void EachFixedKeyIsReadUnderItsSavedName(string key, Action<PreferenceStore> plant, Func<bool> reads)
    {
        using var t = new TempStore();
        plant(t.Store);
        Assert.True(reads(), key);
    }

    /// <summary>What the game's writers leave on disk, under the saved names.</summary>
    public static TheoryData<string, Action, string, object> Writes() => new()
    {
        { "sound off", () => Serialization.SetSounds(false), "Sound", 0 },
        { "sound on", () => Serialization.SetSounds(true), "Sound", 1 },
        { "music off", () => Serialization.SetMusic(false), "Music", 0 },
        { "music on", () => Serialization.SetMusic(true), "Music", 1 },
        { "no name", () => Serialization.SetPlayerName(null!), "PlayerName", "" },
        { "credits spent past nothing", () => Serialization.SetAdCredits(-3), "num_ads", 0 },
        { "wheels chosen", () => CarProfile.SetWheels(5, 3), "Car_5_Wheels", 3 },
        { "wheels refitted as they are", () => { CarProfile.SetWheels(5, 3); CarProfile.SetWheels(5, -1); }, "Car_5_Wheels", 3 },
        { "upgrade bought", () => CarProfile.BuyUpgradeLevel(7, 2), "Car_7_UpgradeLevel2", 1 },
        { "decal unlocked", () => Serialization.DecalUnlock(4), "DecalLocked4", 1 },
        { "wheel unlocked", () => Serialization.WheelUnlock(4), "WheelLocked4", 1 },
        { "track bought", () => Serialization.BuyTrack("Demo", 1, "Arena2"), "Demo_Arena2_1", 1 },
    };

    /// <summary>
    /// The rows include inputs that are changed on the way: a null name is saved as an empty
    /// string, credits of -3 as 0, and wheels of -1 leave the earlier choice of 3 alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Writes))]
    public void WritersLeaveTheirValueUnderTheSavedName(string what, Action write, string key, object stored)
    {
        using var t = new TempStore();
        write();
        var disk = t.Reopen();
        Assert.True(disk.HasKey(key), what);
        // A key read as another type gives the default, so these fallbacks, which no row stores,
        // also catch a value saved with the wrong type.
        if (stored is int i) Assert.Equal(i, disk.GetInt(key, int.MinValue));
        else Assert.Equal((string)stored, disk.GetString(key, "missing"));
    }

    [Fact]
    public void BoughtThingsReadAsOwnedAndTheRestAsLocked()
    {
        using var t = new TempStore();
        Assert.True(CarProfile.UpgradeLevelOwned(7, 0)); // level 0 comes with the car
        Assert.False(CarProfile.UpgradeLevelOwned(7, 2));
        // Despite their names, the DecalLocked and WheelLocked keys hold 1 once the thing is
        // unlocked; a missing key means locked.
        Assert.True(Serialization.DecalLocked(4) && Serialization.WheelLocked(4));
        Assert.False(Serialization.TrackBought("Demo", 1, "Arena2"));
        Assert.False(Serialization.HasReachedAgeSelection());
        CarProfile.BuyUpgradeLevel(7, 2);
        Serialization.DecalUnlock(4);
        Serialization.WheelUnlock(4);
        Serialization.BuyTrack("Demo", 1, "Arena2");
        Serialization.ReachedAgeSelection();
        Assert.True(CarProfile.UpgradeLevelOwned(7, 2));
        // Buying level 2 doesn't bring level 3 with it, as each level has its own key.
        Assert.False(CarProfile.UpgradeLevelOwned(7, 3));
        Assert.False(Serialization.DecalLocked(4) || Serialization.WheelLocked(4));
        // The neighbours stay locked, which shows that the number is part of the key.
        Assert.True(Serialization.DecalLocked(5) && Serialization.WheelLocked(5));
        Assert.True(Serialization.TrackBought("Demo", 1, "Arena2"));
        Assert.True(Serialization.HasReachedAgeSelection());
    }

    /// <summary>
    /// Null stands for a key never saved, which reads as on. Of the saved values just 1 means on; 2
    /// and -1 read as off, so this isn't a test for non-zero.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void SoundAndMusicAreOnOnlyForOne(int? stored, bool on)
    {
        using var t = new TempStore();
        if (stored.HasValue)
        {
            t.Store.SetInt("Sound", stored.Value);
            t.Store.SetInt("Music", stored.Value);
        }
        Assert.Equal(on, Serialization.GetSounds());
        Assert.Equal(on, Serialization.GetMusic());
    }

    [Fact]
    public void AFreshProfileReadsTheDefaults()
    {
        using var t = new TempStore();
        Assert.Equal(0, Serialization.GetCoins());
        Assert.Equal(new[] { 1, 0, 0 }, RacingNumber.Read());
        Assert.True(Serialization.GetSounds());
        Assert.True(Serialization.GetMusic());
        Assert.Equal((int)GraphicsQuality.Medium, Serialization.GetGraphics());
        Assert.Equal(0, Serialization.GetSteering());
        Assert.Equal("You", Serialization.GetPlayerName());
        // -1 means no attachment is chosen, as 0 could be a real one.
        Assert.Equal(-1, Serialization.GetCurrentUpgrade());
        Assert.False(Serialization.HasSeenControllerBindings());
        Assert.True(Serialization.ColorLocked(3));
        // Track 0 and cars 0 and 11 are open from the start without a saved key; the others tried
        // here are locked.
        Assert.False(Serialization.IsTrackLocked(0));
        Assert.True(Serialization.IsTrackLocked(1));
        Assert.True(CarProfile.IsUnlocked(0) && CarProfile.IsUnlocked(11) && !CarProfile.IsUnlocked(5));
        Assert.Equal(CarProfile.NoColor, CarProfile.GetColor(4, CarColorSlot.Body));
        // With no key saved, the share bonus reads as already used, unlike the other flags here,
        // which start as not done.
        Assert.True(Serialization.DidUseFreeMoneyShare());
        Assert.Equal(0, t.Store.Count); // reading never writes
    }

    /// <summary>
    /// Negative amounts are stored as 0, including int.MinValue, and the largest int passes
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(1234, 1234)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue, 0)]
    public void CoinsAreNeverStoredBelowZero(int written, int stored)
    {
        using var t = new TempStore();
        Serialization.SetCoins(written);
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(stored, t.Reopen().GetInt(ProfileKeys.Coins, -1));
    }

    /// <summary>
    /// Plain int addition would wrap: 2147483637 + 1000 has to stop at int.MaxValue. A sum below
    /// zero stops at 0, as with 100 − 250, and int.MaxValue + int.MinValue is -1, which also gives
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 150)]
    [InlineData(100, -250, 0)]
    [InlineData(int.MaxValue - 10, 1000, int.MaxValue)]
    [InlineData(int.MaxValue, int.MinValue, 0)]
    public void AddingCoinsSaturatesInsteadOfWrapping(int balance, int amount, int after)
    {
        using var t = new TempStore();
        Serialization.SetCoins(balance);
        Serialization.AddCoins(amount);
        Assert.Equal(after, Serialization.GetCoins());
    }

    /// <summary>
    /// The cap is passed in by the reader: a stored 9 read with a maximum of 5 gives 5. Values of 0
    /// or less read as 1, so a race has at least one lap and one opponent.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 1)]
    [InlineData(-3, 5, 1)]
    [InlineData(9, 5, 5)]
    [InlineData(3, 5, 3)]
    public void LapsAndOpponentsAreAtLeastOneAndCapped(int stored, int max, int read)
    {
        using var t = new TempStore();
        Serialization.SetLaps(stored);
        Serialization.SetOpponents(stored);
        Assert.Equal(read, Serialization.GetLaps(max));
        Assert.Equal(read, Serialization.GetOpponents(max));
    }

    [Fact]
    public void FlagsGoFromMissingToOne()
    {
        using var t = new TempStore();
        Assert.False(Serialization.LevelUnlocked("City1"));
        Serialization.LevelUnlock("City1");
        Serialization.SawControllerBindings();
        Serialization.ColorUnlock(2);
        Serialization.UnlockTrack(4);
        CarProfile.Unlock(5);
        // Reading the raw numbers from a reopened store shows that the flags reached the disk; the
        // checks after them go through the game's readers.
        var again = t.Reopen();
        Assert.Equal(1, again.GetInt("LevelCity1"));
        Assert.Equal(1, again.GetInt("SCB"));
        Assert.Equal(1, again.GetInt("ColorLocked2"));
        Assert.Equal(1, again.GetInt("CarLocked5"));
        Assert.True(Serialization.LevelUnlocked("City1") && Serialization.HasSeenControllerBindings());
        // ColorLocked2 holds 1 at this point, and that 1 means unlocked.
        Assert.False(Serialization.ColorLocked(2));
        Assert.False(Serialization.IsTrackLocked(4));
        Assert.True(CarProfile.IsUnlocked(5));
    }

    [Fact]
    public void CheckingAnUnseenAttachmentCreatesItsKeyAsLocked()
    {
        using var t = new TempStore();
        // Unlike the readers in the fresh-profile test, this check writes: it saves 0 for an
        // attachment it hasn't met before.
        Assert.False(Serialization.AttachmentUnlocked(3));
        // The fallback of -1 shows that the 0 really is on the disk.
        Assert.Equal(0, t.Reopen().GetInt("3", -1));
        Serialization.UnlockAttachment(3);
        Assert.True(Serialization.AttachmentUnlocked(3));
    }

    [Fact]
    public void TheFirstStartWritesNoAttachmentOnlyWhenMissing()
    {
        using var t = new TempStore();
        Serialization.EnsureCurrentUpgrade();
        // GetCurrentUpgrade gives -1 for a missing key too, so the raw read with a fallback of 99
        // is what proves that -1 was written.
        Assert.Equal(-1, Prefs.GetInt(ProfileKeys.CurrentUpgrade, 99));
        Serialization.SetCurrentUpgrade(2);
        // The second call finds a key and must leave it, or each start of the game would undo the
        // player's choice of 2.
        Serialization.EnsureCurrentUpgrade();
        Assert.Equal(2, Serialization.GetCurrentUpgrade());
    }

    /// <summary>
    /// Colour 0 is a real choice, so none has to be marked by -1 and can't be tested for as zero.
    /// </summary>
    [Theory]
    [InlineData(-1, CarProfile.NoColor)]
    [InlineData(0, 0)]
    [InlineData(6, 6)]
    public void AColourOfMinusOneMeansNoneChosen(int stored, int read)
    {
        using var t = new TempStore();
        CarProfile.SetColor(9, CarColorSlot.Window, stored);
        Assert.Equal(read, CarProfile.GetColor(9, CarColorSlot.Window));
        // Window and body have separate keys, so setting one leaves the other unchosen.
        Assert.Equal(CarProfile.NoColor, CarProfile.GetColor(9, CarColorSlot.Body));
    }
}
