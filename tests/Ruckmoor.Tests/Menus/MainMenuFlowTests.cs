/*
 * Boots the whole game without a window and plays it through scripted key and pad presses, from
 * the main menu through the garage and into matches. The nested Game class owns the store, engine
 * and input of one run, and its Press method sends input and notes where the menu selection went.
 * Tests assert on the active scene, the static UtilityData choices, the saved coins and the
 * selected element. Scenes load over several frames, so each change of scene is followed by a run
 * of frames before anything is read.
 */
using Ruckmoor.Game;
using Ruckmoor.Game.Menus;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Hosting;
using Ruckmoor.Platform.Input;
using Ruckmoor.Tests.Shell;

namespace Ruckmoor.Tests.Menus;

/// <summary>The game from its start to a demolition match, by keys alone and by a pad alone.</summary>
public sealed class MainMenuFlowTests
{
    /// <summary>
    /// One booted game per test. Disposing it ends the engine before the store beneath it.
    /// </summary>
    sealed class Game : IDisposable
    {
        public readonly TempStore Store = new();
        public readonly Engine Engine = new();
        public readonly ScriptedInput Input = new();

        /// <summary>
        /// The field initialisers have already made the store and engine, so what profile saves is
        /// there when the game boots. Boot comes after the scripted device is attached, and the
        /// constructor returns only once the menu scene is up.
        /// </summary>
        public Game(Action? profile = null)
        {
            profile?.Invoke(); // what the player owns before the game starts
            Engine.Input.Device = Input;
            Assert.True(FrameLoop.Boot(Engine, new RuckmoorGame(), new HostOptions()));
            Run(240);
            Assert.Equal(SceneNames.Menu, Engine.Scenes.ActiveScene.Name);
        }

        public void Run(int frames)
        {
            for (int i = 0; i < frames; i++) Engine.RunFrame(1f / 60f);
        }

        /// <summary>One press: down for two frames, then a pause past the menus' repeat delay.</summary>
        public readonly System.Text.StringBuilder Trace = new();

        /// <summary>
        /// The name of the selected element is noted after the pause, when the menu has settled.
        /// The tests pass this trail to their assertions, so a press that went astray can be found
        /// in the failure message.
        /// </summary>
        public void Press(Action down, Action up)
        {
            down(); Run(2); up(); Run(24);
            Trace.Append(Ruckmoor.Game.UI.UINavigationElement.Current?.SceneObject.Name ?? "(none)").Append(" > ");
        }

        public void Dispose() { Engine.Dispose(); Store.Dispose(); }
    }

    [Fact]
    public void KeysAloneStartADemolitionMatchOnTheChosenArenaAndDifficulty()
    {
        using var g = new Game();
        // The press is written as two actions so that keys and pad buttons can share the same
        // timing.
        void Key(KeyCode k) => g.Press(() => g.Input.Press(k), () => g.Input.Release(k));
        Key(KeyCode.Enter);      // PLAY
        Key(KeyCode.DownArrow);  // the second arena
        Key(KeyCode.Enter);      // chosen
        Key(KeyCode.DownArrow);  // past the third and fourth arenas
        Key(KeyCode.DownArrow);
        Key(KeyCode.DownArrow);  // out of the list, onto the difficulty row (Normal)
        Key(KeyCode.RightArrow); // Hard
        Key(KeyCode.Enter);
        Key(KeyCode.DownArrow);  // START MATCH
        Key(KeyCode.Enter);
        // Four hundred frames, a little under seven seconds, for the match scene to load.
        g.Run(400);
        Assert.True(g.Engine.Scenes.ActiveScene.Name == SceneNames.TracksDemolition, g.Trace.ToString());
        // Both numbers count from zero: the second arena is 1, and Hard, one step right of Normal,
        // is 2.
        Assert.Equal((SceneMode.Demolition, 1, 2), (UtilityData.sceneMode, UtilityData.demoTrack, UtilityData.difficultyDemo));
    }

    [Fact]
    public void APadAloneDoesTheSame()
    {
        using var g = new Game();
        void Pad(PadButton b) => g.Press(() => g.Input.Press(b), () => g.Input.Release(b));
        // From the first arena two steps down reach the third, index 2. After choosing it, one
        // more step reaches the fourth and the next leaves the list.
        Pad(PadButton.A);
        Pad(PadButton.DpadDown);
        Pad(PadButton.DpadDown);
        Pad(PadButton.A);        // the third arena
        Pad(PadButton.DpadDown);
        Pad(PadButton.DpadDown); // out of the list, onto Normal
        Pad(PadButton.DpadLeft); // Easy
        Pad(PadButton.A);
        Pad(PadButton.DpadDown);
        Pad(PadButton.A);
        g.Run(400);
        Assert.True(g.Engine.Scenes.ActiveScene.Name == SceneNames.TracksDemolition, g.Trace.ToString());
        Assert.Equal((SceneMode.Demolition, 2, 0), (UtilityData.sceneMode, UtilityData.demoTrack, UtilityData.difficultyDemo));
    }

    [Fact]
    public void AWholeMatchByKeysEndsBackInTheMenuWithTheCoinsSaved()
    {
        using var g = new Game();
        void Key(KeyCode k) => g.Press(() => g.Input.Press(k), () => g.Input.Release(k));
        Key(KeyCode.Enter);      // PLAY on the first arena
        // No arena is chosen with Enter, so the first one stays set. Four steps pass the second,
        // third and fourth arenas and land on the difficulty row.
        Key(KeyCode.DownArrow);  // through the arena list onto the difficulty row
        Key(KeyCode.DownArrow);
        Key(KeyCode.DownArrow);
        Key(KeyCode.DownArrow);
        Key(KeyCode.LeftArrow);  // Easy: the fewest opponents
        Key(KeyCode.Enter);
        Key(KeyCode.DownArrow);  // START MATCH
        Key(KeyCode.Enter);
        g.Run(300);
        Assert.True(g.Engine.Scenes.ActiveScene.Name == SceneNames.TracksDemolition, g.Trace.ToString());

        // without a window the computer drives the player's car; the run must not quit the game
        var run = Ruckmoor.Platform.Scenes.SceneObject.FindFirstOfType<Ruckmoor.Game.Match.DemolitionRun>()!;
        run.quitWhenDone = false;
        // The run's report is thrown away to keep it out of the test output.
        run.output = _ => { };
        var match = Ruckmoor.Game.Match.GameManager.I!;
        // The bound is 60 * 60 * 9 = 32,400 frames, nine minutes of game time. It turns a match
        // that never ends into a failed assertion instead of a hang.
        for (int i = 0; i < 60 * 60 * 9 && !match.gameOver; i++) g.Engine.RunFrame(1f / 60f);
        Assert.True(match.gameOver, "the match didn't end in nine minutes");
        // Read as soon as the match is over and compared again in the menu, which shows up a
        // second payment or a lost one.
        int coins = Serialization.GetCoins();
        Assert.True(coins > 0, "the match paid nothing");

        // Two seconds for the end screen to open; a key sent earlier could miss its button.
        g.Run(120);
        Key(KeyCode.Enter);      // the end screen opens on Main Menu
        g.Run(400);
        Assert.Equal(SceneNames.Menu, g.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(coins, Serialization.GetCoins()); // paid once, and kept
        Assert.False(g.Engine.QuitRequested);
    }

    [Fact]
    public void TheGarageOpensOnTheChosenCarAndTheCustomizationPaintsThatOne()
    {
        using var g = new Game(() =>
        {
            // Car 1 has to be owned, selected and painted before the boot, so that the garage has
            // something other than its defaults to show.
            Ruckmoor.Game.Garage.Cars.CarUnlock(1);
            Ruckmoor.Game.Garage.Cars.SetSelectedCarID(1);
            CarProfile.SetColor(1, CarColorSlot.Body, 1);
        });
        void Key(KeyCode k) => g.Press(() => g.Input.Press(k), () => g.Input.Release(k));
        Key(KeyCode.DownArrow);  // Garage
        Key(KeyCode.Enter);
        var garage = Ruckmoor.Platform.Scenes.SceneObject.FindFirstOfType<Ruckmoor.Game.Garage.CarsGarage>()!;
        // A car's position in the garage and its saveID are different numbers, so the shown index
        // is compared with an index and the identity with an ID.
        int chosen = Ruckmoor.Game.Garage.Cars.GetSelectedCarIndex();
        Assert.Equal(chosen, garage.ShownIndex);
        Assert.Equal(1, Ruckmoor.Game.Garage.Cars.currentCarInfo!.saveID);
        Key(KeyCode.DownArrow);  // Customize
        Key(KeyCode.Enter);
        // Checked again because opening the customization must not change which car is current.
        Assert.Equal(1, Ruckmoor.Game.Garage.Cars.currentCarInfo!.saveID);
        Assert.Equal(1, Ruckmoor.Game.Garage.Cars.currentCarInfo!.GetBodyColorIndex());
        var paints = Ruckmoor.Platform.Scenes.SceneObject.FindFirstOfType<UICustomizationColors>()!;
        Assert.True(paints.Elements[1].borderSelected!.ActiveSelf, "the car's own colour is marked");
        Assert.False(paints.Elements[0].borderSelected!.ActiveSelf);
    }

    [Fact]
    public void KeysGoDownFromEachCustomizationTabIntoItsOwnPageAndBackUpToIt()
    {
        using var g = new Game();
        void Key(KeyCode k) => g.Press(() => g.Input.Press(k), () => g.Input.Release(k));
        static Ruckmoor.Game.UI.UINavigationElement? Now() => Ruckmoor.Game.UI.UINavigationElement.Current;
        // Climbs from the element through its parents until one bears the page's name. With
        // nothing selected the loop doesn't start and the answer is false.
        static bool Inside(Ruckmoor.Game.UI.UINavigationElement? e, string page)
        {
            for (var t = e?.Transform; t != null; t = t.Parent) if (t.SceneObject.Name == page) return true;
            return false;
        }
        Key(KeyCode.DownArrow);  // Garage
        Key(KeyCode.Enter);
        Key(KeyCode.DownArrow);  // Customize
        Key(KeyCode.Enter);
        // The list follows the order of the tabs on screen. Each pass starts and ends on its own
        // tab, and the closing press to the right sets up the next pass.
        foreach (var tab in new[] { "Paint", "Decals", "Wheels", "Number", "Engine" })
        {
            Assert.Equal(tab + " tab", Now()?.SceneObject.Name);
            Key(KeyCode.DownArrow);
            Assert.True(Inside(Now(), tab + " page"), $"down from {tab} went to {Now()?.SceneObject.Name}: {g.Trace}");
            // the decal and wheel grids keep up and down for their rows and leave sideways from the first option
            Key(tab is "Decals" or "Wheels" ? KeyCode.LeftArrow : KeyCode.UpArrow);
            Assert.Equal(tab + " tab", Now()?.SceneObject.Name);
            Key(KeyCode.RightArrow);
        }
    }

    [Fact]
    public void KeysBuyTheNextCarInTheGarageAndTheSelectionStaysOnScreen()
    {
        using var g = new Game();
        void Key(KeyCode k) => g.Press(() => g.Input.Press(k), () => g.Input.Release(k));
        // Set after the boot, since a Game built without a profile writes nothing to the store
        // beforehand.
        Serialization.SetCoins(50000);
        Key(KeyCode.DownArrow);  // Garage
        Key(KeyCode.Enter);
        Key(KeyCode.RightArrow); // the next car, not owned yet
        var shown = UICars.I!.currentCar;
        var info = Ruckmoor.Platform.Scenes.SceneObject.FindFirstOfType<Ruckmoor.Game.Garage.CarsGarage>()!.garageCars[shown]!;
        // Proves the car was locked to begin with; otherwise the unlocked check after the purchase
        // would say nothing.
        Assert.True(Ruckmoor.Game.Garage.Cars.CarLocked(info.saveID), g.Trace.ToString());
        Key(KeyCode.DownArrow);  // Buy
        Assert.Equal("Buy", Ruckmoor.Game.UI.UINavigationElement.Current?.SceneObject.Name);
        Key(KeyCode.Enter);
        Assert.False(Ruckmoor.Game.Garage.Cars.CarLocked(info.saveID), g.Trace.ToString());
        Assert.Equal(50000 - info.carCost, Serialization.GetCoins());
        // Buying hides the row that held the selection. The selection must land on an element that
        // is still active, and the next press down must be able to move on from there.
        var after = Ruckmoor.Game.UI.UINavigationElement.Current;
        Assert.True(after is { IsActiveAndEnabled: true }, "the hidden Buy row took the selection with it: " + g.Trace);
        Key(KeyCode.DownArrow);
        Assert.NotSame(after, Ruckmoor.Game.UI.UINavigationElement.Current);
    }

    [Fact]
    public void CoinsWonInAMatchBuyAColourAndAStageThatTheCarWearsInTheNextMatch()
    {
        using var g = new Game();
        // The match is chosen through the static fields the menu would fill, and loaded directly,
        // so this test doesn't depend on the menu's layout.
        UtilityData.sceneMode = SceneMode.Demolition;
        UtilityData.demoTrack = 0;
        UtilityData.difficultyDemo = 0;
        // Starting from zero makes the balance after the match equal to the winnings.
        Serialization.SetCoins(0);
        g.Engine.Scenes.LoadAsync(SceneNames.TracksDemolition);
        g.Run(120);
        var run = Ruckmoor.Platform.Scenes.SceneObject.FindFirstOfType<Ruckmoor.Game.Match.DemolitionRun>()!;
        run.quitWhenDone = false;
        run.output = _ => { };
        var match = Ruckmoor.Game.Match.GameManager.I!;
        for (int i = 0; i < 60 * 60 * 9 && !match.gameOver; i++) g.Engine.RunFrame(1f / 60f);
        int won = Serialization.GetCoins();
        Assert.True(won > 0, "the match paid nothing");

        // back in the garage: the cheapest locked colour and the first engine stage, if the coins cover them
        g.Engine.Scenes.LoadAsync(SceneNames.Menu);
        g.Run(300);
        var custom = Ruckmoor.Game.Garage.CarCustomization.I;
        // Finds the cheapest colour still locked, with -1 meaning none so far. Only a lower price
        // replaces the pick, so on a tie the lower index stays.
        int colour = -1;
        for (int i = 1; i < custom.colors.Length; i++)
            if (Serialization.ColorLocked(i) && (colour < 0 || custom.colors[i].unlockPrice < custom.colors[colour].unlockPrice)) colour = i;
        // With 300 won and prices of 500 and 400 the balance is raised to 900; winnings of 2,000
        // would stay as they are.
        Serialization.SetCoins(Math.Max(won, custom.colors[colour].unlockPrice + custom.upgrades[1].cost)); // a poor match still shops
        // The two customization screens are made directly on new objects and work on the current
        // car, without any steps through the menu.
        var colours = new Ruckmoor.Platform.Scenes.SceneObject("Colours").AddComponent<UICustomizationColors>();
        colours.Choose(colour);
        colours.ConfirmUnlock();
        var stages = new Ruckmoor.Platform.Scenes.SceneObject("Stages").AddComponent<UICustomizationUpgrades>();
        stages.SetOrBuyUpgrade(1);
        var shown = Ruckmoor.Game.Garage.Cars.currentCarInfo!;
        Assert.Equal((colour, 1), (shown.GetBodyColorIndex(), shown.GetCurrentUpgradeLevel()));

        // the next match: the player's car wears them
        g.Engine.Scenes.LoadAsync(SceneNames.TracksDemolition);
        g.Run(120);
        // This is a different object from the garage's car: it was made for the match scene, so
        // matching values must have come through the saved profile.
        var player = Ruckmoor.Game.Match.GameManager.I!.Player!.GetComponent<Ruckmoor.Game.Garage.CarInfo>()!;
        Assert.Equal(shown.saveID, player.saveID);
        Assert.Equal((colour, 1), (player.GetBodyColorIndex(), player.GetCurrentUpgradeLevel()));
        var paint = player.bodyMR!.GetOwnMaterial(player.bodyMatIndex)!;
        // The index alone would only show that the choice was saved; reading the material shows
        // that the paint was applied to the car in the match.
        Assert.Equal(custom.colors[colour].color, paint.GetColor(Ruckmoor.Game.Garage.CarPaint.Color0));
    }
}
