/*
 * Drives the menu screens without a real menu: a test builds the scene objects in code, wires the
 * component's public fields, runs frames or calls the handlers a button would call, then reads the
 * result from labels, Prefs, Serialization or the static UtilityData. TempStore backs the saved
 * profile and TestEngine advances time by frames, so both must exist before the screen under test
 * wakes. Two nested fixtures, one for the main menu and one for a city gate, hold the wiring their
 * tests share. Waits are counted at sixty frames to the second.
 */
using Ruckmoor.Game.City;
using Ruckmoor.Game.Menus;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Storage;
using Ruckmoor.Platform.UI;
using Ruckmoor.Tests.Shell;

namespace Ruckmoor.Tests.Menus;

/// <summary>The main menu's gifts, the set-up screens, the options rows, the name, the gates.</summary>
public sealed class MenuScreensTests
{
    sealed class MainMenu : IDisposable
    {
        public readonly TempStore Store = new();
        public readonly TestEngine T = new();
        public readonly UIMain Main;
        public readonly Button Gift, AdMoney;
        public readonly Label AdCount;
        public readonly SceneObject Tomorrow;

        /// <summary>
        /// The component goes on an inactive holder so that its buttons and labels are assigned
        /// before it wakes. Activating the holder and running one frame then lets it fill them from
        /// the stored profile.
        /// </summary>
        public MainMenu()
        {
            var canvas = Widgets.Canvas("Menu");
            Gift = Widgets.Button(canvas.Transform, "Gift", "Gift");
            AdMoney = Widgets.Button(canvas.Transform, "Ad money", "Watch");
            AdCount = Widgets.Label(canvas.Transform, "Ad count", "");
            Tomorrow = new SceneObject("Come back tomorrow", canvas.Transform);
            var holder = new SceneObject("Main");
            holder.SetActive(false);
            Main = holder.AddComponent<UIMain>();
            Main.dailyFreeMoneyButton = Gift;
            Main.dailyAdMoneyButton = AdMoney;
            Main.dailyAdMoneyUsed = AdCount;
            Main.comeBackTomorrow = Tomorrow;
            holder.SetActive(true);
            T.Frames(1);
        }

        /// <summary>
        /// Torn down in reverse order of creation, so the profile store is still there while the
        /// engine shuts down.
        /// </summary>
        public void Dispose() { T.Dispose(); Store.Dispose(); }
    }

    [Fact]
    public void AFreshProfileOffersBothGiftsAndTheCapHoldsWithinOneVisit()
    {
        using var m = new MainMenu();
        Assert.True(m.Gift.Interactable);
        Assert.True(m.AdMoney.Interactable);
        Assert.Equal("0/10", m.AdCount.Text);
        Assert.False(m.Tomorrow.ActiveSelf);

        // Twelve finished advertisements against a cap of ten. The handler is called directly,
        // past the button, so the cap has to hold in the handler as well as in the button's state.
        for (int i = 0; i < 12; i++) m.Main.FinishedRewardedAd();
        Assert.Equal(10 * UIMain.AdGiftCoins, Serialization.GetCoins()); // the 11th and 12th pay nothing
        Assert.Equal("10/10", m.AdCount.Text);
        Assert.False(m.AdMoney.Interactable);
        Assert.False(m.Tomorrow.ActiveSelf); // the gift is still there

        // The second call must pay nothing, which leaves ten advertisement gifts plus a single
        // daily gift. Only now, with both gifts used up, does the come-back-tomorrow notice
        // appear.
        m.Main.DailyFreeMoney();
        m.Main.DailyFreeMoney();
        Assert.Equal(10 * UIMain.AdGiftCoins + UIMain.DailyGiftCoins, Serialization.GetCoins());
        Assert.False(m.Gift.Interactable);
        Assert.True(m.Tomorrow.ActiveSelf);
    }

    [Fact]
    public void TheAdvertisementMoneyIsPaidAfterTheBreakOnRealTime()
    {
        using var m = new MainMenu();
        // With the scale at zero, scaled time stands still, so the reward below can arrive only if
        // the break counts real time.
        Ruckmoor.Platform.Timing.Time.TimeScale = 0f; // even over a paused screen
        m.Main.WatchAdForMoney();
        // Half a second in, the break is still running and nothing is paid. After 130 frames in
        // all, a little over two seconds, it has ended and paid once.
        m.T.Frames(30);
        Assert.Equal(0, Serialization.GetCoins());
        m.T.Frames(100);
        Assert.Equal(UIMain.AdGiftCoins, Serialization.GetCoins());
        Assert.Equal("1/10", m.AdCount.Text);
        // TimeScale is static and would otherwise stay at zero for later tests.
        Ruckmoor.Platform.Timing.Time.TimeScale = 1f;
    }

    /// <summary>
    /// Laps run from 1 to 10 and wrap at both ends: 10 + 1 gives 1, and 1 - 1 gives 10, never 0 or
    /// 11. The third row is a plain step inside the range.
    /// </summary>
    [Theory]
    [InlineData(10, +1, 1)]
    [InlineData(1, -1, 10)]
    [InlineData(4, +1, 5)]
    public void LapsWrapWithinTheGamesLimits(int from, int step, int to)
    {
        using var t = new TestEngine();
        var race = new SceneObject("Race").AddComponent<UIRaceSettings>();
        UtilityData.laps = from;
        race.ChangeLaps(step);
        Assert.Equal(to, UtilityData.laps);
    }

    /// <summary>
    /// Five kinds, numbered 0 to 4. Unlike laps the range starts at zero, so stepping down from 0
    /// must give 4 and not -1.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 4)]
    [InlineData(4, +1, 0)]
    [InlineData(2, +1, 3)]
    public void RaceKindsWrap(int from, int step, int to)
    {
        using var t = new TestEngine();
        var race = new SceneObject("Race").AddComponent<UIRaceSettings>();
        UtilityData.raceType = from;
        race.ChangeRaceType(step);
        Assert.Equal(to, UtilityData.raceType);
    }

    /// <summary>
    /// Rounding comes first and the clamp second. 2.5 goes to the even 2, where rounding away from
    /// zero would give 3; 3.5 rounds to 4 and is cut to 3; -2 is lifted to 0.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 3)] // clamped: the game has four difficulties, 0..3
    [InlineData(1.4f, 1)]
    [InlineData(-2f, 0)]
    public void TheDifficultySliderRoundsHalvesToEvenAndStaysInRange(float slider, int difficulty)
    {
        using var t = new TestEngine();
        var demo = new SceneObject("Demo").AddComponent<UIDemolitionSettings>();
        var opponents = Widgets.Label(Widgets.Canvas("C").Transform, "Opponents", "");
        demo.txtOpponents = opponents;
        // The first frame resets the difficulty to 1, so the slider must be moved after it or its
        // value would be overwritten.
        t.Frames(1);
        Assert.Equal(1, UtilityData.difficultyDemo); // every visit starts at 1
        demo.OnDifficultySliderChanged(slider);
        Assert.Equal(difficulty, UtilityData.difficultyDemo);
        // The label shows the opponent count looked up in the settings table, not the difficulty
        // index.
        Assert.Equal("Opponents: " + GameSettings.I.difficulties[difficulty].opponents, opponents.Text);
    }

    [Fact]
    public void OptionRowsWrapStoreAtOnceAndClampAStoredIndexOutOfRange()
    {
        using var store = new TempStore();
        using var t = new TestEngine();
        // Index 7 is beyond the three options. It must be stored before the holder is activated,
        // because the rows read their saved values on waking.
        Prefs.SetInt("Graphics", 7);
        int changes = 0;
        var text = Widgets.Label(Widgets.Canvas("C").Transform, "Value", "");
        var holder = new SceneObject("Settings");
        holder.SetActive(false);
        var settings = holder.AddComponent<UISettings>();
        settings.settings = [new Setting { saveId = "Graphics", curOption = 1, optionNames = ["Low", "Medium", "High"], onChange = () => changes++, curOptionText = text }];
        holder.SetActive(true);
        // The stored 7 is clamped to the last index, 2, and so wins over the row's preset
        // curOption of 1, which would read Medium. Loading the value also fires onChange once.
        Assert.Equal(("High", 1), (text.Text, changes));

        var heard = new List<FollowedSetting>();
        Action<FollowedSetting> listen = heard.Add;
        // The event is static, so the listener is taken off straight after the press. The later
        // OptionLeft is therefore not recorded in heard.
        SettingChanges.Changed += listen;
        settings.OptionRight(0);
        SettingChanges.Changed -= listen;
        // Right from index 2 wraps to 0. Reading with a default of -1 tells a stored 0 from a key
        // that was never written.
        Assert.Equal(("Low", 0, 2), (text.Text, Prefs.GetInt("Graphics", -1), changes));
        Assert.Equal([FollowedSetting.Graphics], heard); // whoever follows the setting hears it at once
        settings.OptionLeft(0);
        Assert.Equal(("High", 2), (text.Text, Prefs.GetInt("Graphics", -1)));
    }

    /// <summary>
    /// Typed text is trimmed before it is judged. Spaces alone count as blank, so Rita stays and
    /// the field is put back to her name; "  Max " is saved as Max, and the field shows the trimmed
    /// form.
    /// </summary>
    [Theory]
    [InlineData("", "Rita")]
    [InlineData("   ", "Rita")]
    [InlineData("  Max ", "Max")]
    public void ABlankNameIsNotSaved(string typed, string kept)
    {
        using var store = new TempStore();
        using var t = new TestEngine();
        Serialization.SetPlayerName("Rita");
        var canvas = Widgets.Canvas("C");
        var field = Widgets.InputField(canvas.Transform, "Name", "");
        string? message = null;
        var name = new SceneObject("Name").AddComponent<UINameChange>();
        name.getTextFrom = field;
        name.showMessage = s => message = s;
        field.Text = typed;
        name.SaveName();
        Assert.Equal(kept, Serialization.GetPlayerName());
        Assert.Equal(kept, field.Text);
        // In these rows a kept Rita means the typed name was refused, and only a refusal shows a
        // message.
        Assert.Equal(kept == "Rita", message != null);
    }

    /// <summary>
    /// Digits are cut off, not rounded. Ten steps fill a maximum of 1, so a step is a tenth: one
    /// step of 15 is 0.666...% and reads 0.66%, a hundred steps are 66.66...% and read 66.6%.
    /// </summary>
    [Theory]
    [InlineData(1, 15f, "0.66%")]
    [InlineData(100, 15f, "66.6%")]
    [InlineData(10, 1f, "100%")]
    [InlineData(5, 1f, "50%")]
    public void TheLoadingTextReadsTheShareDone(int updates, float maximum, string expected)
    {
        float progress = 0f;
        // Summed step by step instead of multiplied, so the text is also tested on the float error
        // that repeated adding builds up.
        for (int i = 0; i < updates; i++) progress += LoadingScreen.StepSize;
        Assert.Equal(expected, LoadingScreen.ProgressText(progress, maximum));
    }

    [Fact]
    public void TheAgePickerStaysBetweenTwoAndEightyYearsBack()
    {
        using var store = new TempStore();
        using var t = new TestEngine();
        var screen = new SceneObject("Loading").AddComponent<LoadingScreen>();
        int year = DateTime.Now.Year;
        // More presses than there are years to move through, so the picker runs into its limit
        // each time. The hundred steps back are enough to cross the whole range from the youngest
        // age to the oldest.
        for (int i = 0; i < 40; i++) screen.ButtonNext();
        Assert.Equal(year - LoadingScreen.YoungestAge, screen.SelectedYear);
        for (int i = 0; i < 100; i++) screen.ButtonPre();
        Assert.Equal(year - LoadingScreen.OldestAge, screen.SelectedYear);
    }

    [Fact]
    public void TheFirstOpeningRunsTheBarOnceAndFinishes()
    {
        using var store = new TempStore();
        using var t = new TestEngine();
        var screen = new SceneObject("Loading").AddComponent<LoadingScreen>();
        // Half a second in, the bar is still filling; by a second and a half it has finished and
        // the screen has switched itself off.
        t.Frames(30);
        Assert.Equal(LoadingStep.Loading, screen.step);
        t.Frames(60);
        Assert.Equal(LoadingStep.Finish, screen.step);
        Assert.False(screen.SceneObject.ActiveSelf);

        // A new screen object in the same run finishes within two frames, so the fact that loading
        // was done outlives the first screen.
        var again = new SceneObject("Loading again").AddComponent<LoadingScreen>();
        t.Frames(2);
        Assert.Equal(LoadingStep.Finish, again.step); // once a run
    }

    sealed class Gate : IDisposable
    {
        public readonly TempStore Store = new();
        public readonly TestEngine T = new();
        public readonly UISceneTransition Panel;
        public readonly SceneTransition Door;

        /// <summary>
        /// The cost decides the case: zero makes a free gate, anything above it one that must be
        /// bought. The scene name is what the saved unlock key is built from, while uiName appears
        /// only in the travel text.
        /// </summary>
        public Gate(int cost)
        {
            var canvas = Widgets.Canvas("C");
            Panel = new SceneObject("Gates").AddComponent<UISceneTransition>();
            Panel.pnlUnlock = new SceneObject("Unlock", canvas.Transform);
            Panel.pnlTransit = new SceneObject("Transit", canvas.Transform);
            Panel.btnUnlockCoins = Widgets.Button(canvas.Transform, "Buy", "Buy");
            Panel.txtTraveTo = Widgets.Label(canvas.Transform, "Travel", "");
            Door = new SceneObject("Gate").AddComponent<SceneTransition>();
            Door.uiName = "Harbour";
            Door.sceneName = "City2";
            Door.costCoins = cost;
        }

        public void Dispose() { T.Dispose(); Store.Dispose(); }
    }

    [Fact]
    public void AFreeGateOpensStraightToTheTripWithoutWritingAKey()
    {
        using var g = new Gate(0);
        g.Panel.EnableUI(g.Door);
        Assert.True(g.Panel.pnlTransit!.ActiveSelf);
        Assert.False(g.Panel.pnlUnlock!.ActiveSelf);
        Assert.Equal("Travel to Harbour?", g.Panel.txtTraveTo!.Text);
        // A free gate counts as open because of its price, so opening the panel must leave the
        // profile untouched.
        Assert.False(Prefs.HasKey(ProfileKeys.Level("City2")));
    }

    /// <summary>
    /// One coin short, exactly enough, and more than enough. A price of 500 must be payable with
    /// 500 coins, leaving 0.
    /// </summary>
    [Theory]
    [InlineData(499, false, 499)]
    [InlineData(500, true, 0)]
    [InlineData(1200, true, 700)]
    public void AGateIsBoughtOnlyWhenTheCoinsCoverItAtThatMoment(int coins, bool opens, int left)
    {
        using var g = new Gate(500);
        Serialization.SetCoins(coins);
        g.Panel.EnableUI(g.Door);
        Assert.Equal(opens, g.Panel.btnUnlockCoins!.Interactable);
        // Called directly, past the disabled button, so with 499 coins the method itself has to
        // refuse.
        g.Panel.UnlockCoins();
        Assert.Equal(opens, g.Door.IsUnlocked);
        Assert.Equal(left, Serialization.GetCoins());
        Assert.Equal(opens, g.Panel.pnlTransit!.ActiveSelf);
        // The 1200 row is the telling one: the 700 coins left would cover another 500, so only the
        // unlocked state prevents a second charge.
        g.Panel.UnlockCoins(); // a second press never charges again
        Assert.Equal(left, Serialization.GetCoins());
    }

    /// <summary>
    /// Receives the scene name that the track list writes when a track is chosen, so the test can
    /// read it back.
    /// </summary>
    sealed class StartButton : IStartButton
    {
        public string sceneName { get; set; } = "";
    }

    [Fact]
    public void AFreeTrackIsNeverLockedAndALockedOneOpensAfterItsAdvertisement()
    {
        using var store = new TempStore();
        using var t = new TestEngine();
        var canvas = Widgets.Canvas("C");
        var row = Widgets.Button(canvas.Transform, "Row", "");
        // The row is the pattern the list copies for each track. Its lock and borders are children
        // of it, so every copy has its own to show and hide.
        var template = row.SceneObject.AddComponent<UITrackSelectionElement>();
        template.button = row;
        template.locked = new SceneObject("Lock", row.Transform);
        template.borderSelected = new SceneObject("Chosen", row.Transform);
        template.borderHighlighted = new SceneObject("Highlight", row.Transform);
        var start = new StartButton();
        var list = new SceneObject("Tracks").AddComponent<UITrackSelection>();
        list.type = TrackType.Demo;
        list.trackPrefab = template;
        list.loadLevelButton = start;
        list.tracks =
        [
            new UITrackSelection.Track { name = "Bowl", index = 0, costUnlock = 0 },
            new UITrackSelection.Track { name = "Docks", index = 3, costUnlock = 800 },
        ];
        // The list builds its rows and makes its first choice in these frames, so the type,
        // template, start button and tracks must be set before.
        t.Frames(2);

        Assert.False(template.SceneObject.ActiveSelf);
        var bowl = list.Elements[0];
        var docks = list.Elements[1];
        // The free track is chosen without a press, and that choice also sets the scene mode and
        // the scene to load.
        Assert.Equal(("Bowl", 0, SceneMode.Demolition, "TracksDemolition"), (UtilityData.demoTrackName, UtilityData.demoTrack, UtilityData.sceneMode, start.sceneName));
        Assert.False(bowl.locked!.ActiveSelf);
        Assert.True(bowl.borderSelected!.ActiveSelf);
        Assert.True(docks.locked!.ActiveSelf);

        docks.button!.Press();
        Assert.Equal("Bowl", UtilityData.demoTrackName); // waits for the advertisement
        // Two and a half seconds, long enough for the break to end. Docks is second in the list
        // but has index 3, and it is the index that is stored as the track.
        t.Frames(150);
        Assert.Equal(("Docks", 3), (UtilityData.demoTrackName, UtilityData.demoTrack));
        Assert.False(docks.locked.ActiveSelf);
        Assert.True(docks.borderSelected!.ActiveSelf);
        Assert.False(bowl.borderSelected.ActiveSelf);
        Assert.Equal(0, Serialization.GetCoins()); // opened by the advertisement, never by coins
    }
}
