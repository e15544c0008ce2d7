/*
 * Exercises the game-wide service Utility (scene loading behind an overlay, graphics quality, the
 * back key, quitting) along with web links and singletons. Tests of the service create a Game,
 * which sets up a temporary store, then an engine, then the service, and runs one frame; after
 * that, frames pass only when the test calls Engine.Frames. Scenes are registered with Steps,
 * whose build length in frames decides whether the load or the bar is the slower. The quit action
 * and the web launcher are static, so tests that set them put them back.
 */
using System.Diagnostics;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Audio;
using Ruckmoor.Platform.Device;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Tests.Shell;

public class UtilityTests
{
    /// <summary>
    /// At this frame time the loading bar can rise by 5 × 0.02 = 0.1 a frame, the step the expected
    /// fills are built on.
    /// </summary>
    const float Frame = 0.02f;

    /// <summary>A test engine with a store of its own and the game-wide service after its first frame.</summary>
    sealed class Game : IDisposable
    {
        /// <summary>
        /// Field initializers run in this order, so Prefs already points at the temporary store
        /// when the engine and then the service come up.
        /// </summary>
        public readonly TempStore Store = new();
        public readonly TestEngine Engine = new();
        public readonly Utility Utility;

        public Game(int? graphics = null)
        {
            if (graphics.HasValue) Serialization.SetGraphics(graphics.Value);
            Utility = Utility.I!;
            Engine.Frames(1, Frame);
        }

        public void Dispose()
        {
            // The reverse of the set-up: anything the engine stores while closing still goes to
            // the temporary store.
            Engine.Dispose();
            Store.Dispose();
        }
    }

    /// <summary>A scene whose build takes <paramref name="steps"/> frames.</summary>
    static SceneBuild Steps(int steps) => scene => Build(steps);

    static IEnumerable<float> Build(int steps)
    {
        // Each yield is the share of the build done so far: 20 steps give 0.05, 0.10 and so on up
        // to 1, and a single step gives 1 at once.
        for (int i = 1; i <= steps; i++) yield return i / (float)steps;
    }

    [Fact]
    public void TheBarMovesAtFiveTimesTheFrameTimeAndLetsTheSceneInAtNineTenths()
    {
        using var g = new Game();
        g.Engine.Engine.Scenes.Register("Slow", 3, Steps(20));
        g.Engine.Engine.Scenes.Register("Other", 4, Steps(1));
        var bar = g.Utility.imgLoadingBar!;
        g.Utility.LoadLevel("Slow");
        var load = g.Utility.async!;
        Assert.True(g.Utility.IsLoadingScreenShown);
        Assert.False(load.AllowActivation);

        var fills = new List<float>();
        float previous = 0f;
        using var log = Log.Capture();
        while (g.Engine.Engine.Scenes.ActiveScene.Name != "Slow" && fills.Count < 100)
        {
            g.Engine.Frames(1, Frame);
            if (fills.Count == 3) g.Utility.LoadLevel("Other"); // ignored: a load is pending
            // The frame that brings the scene in also empties the bar, so its fill is left out of
            // the checks.
            if (g.Engine.Engine.Scenes.ActiveScene.Name == "Slow") break;
            float fill = bar.fillAmount;
            fills.Add(fill);
            Assert.InRange(fill - previous, 0f, 5f * Frame + 1e-5f);
            Assert.True(fill <= load.Progress + 0.1f + 1e-5f, $"the bar at {fill} ran ahead of the load at {load.Progress}");
            // Activation is allowed in just the frames where the bar is at nine tenths or more;
            // the small tolerance absorbs float error.
            Assert.Equal(fill >= Utility.ActivateAt - 1e-4f, load.AllowActivation);
            previous = fill;
        }

        Assert.Equal(0.1f, fills[0], 1e-4f);           // the first frame moves a full 5 × 0.02
        // Progress counts the build as nine tenths: after three of 20 steps it is 0.9 × 0.15 =
        // 0.135, so the bar may reach 0.235 where its speed alone would give 0.3.
        Assert.Equal(0.9f * 0.05f * 3 + 0.1f, fills[2], 1e-4f); // then the load's progress + 0.1 holds it back
        // the build ends after the bar passed 0.9; the scene comes in once both are done
        Assert.Equal(20, fills.Count);
        Assert.True(log.Contains("'Other' isn't loaded: 'Slow' is still loading"), log.ToString());

        // activated: the load is dropped, the overlay hidden, and no other scene follows
        Assert.Null(g.Utility.async);
        Assert.False(g.Utility.IsLoadingScreenShown);
        g.Engine.Frames(3, Frame);
        Assert.Equal("Slow", Utility.GetSceneName());
        Assert.Equal(3, Utility.GetSceneIndex());
        Assert.Equal(0f, bar.fillAmount);
        Assert.Same(g.Utility, Utility.I);
        Assert.Equal("Utility", g.Utility.SceneObject.Name);
    }

    /// <summary>
    /// Here the build is done after one step, so only the bar's speed counts: the scene is held
    /// back until 0.1 a frame has added up to 0.9.
    /// </summary>
    [Fact]
    public void AQuickSceneWaitsForTheBar()
    {
        using var g = new Game();
        g.Engine.Engine.Scenes.Register("Quick", 2, Steps(1));
        g.Utility.LoadLevel("Quick");
        var fills = new List<float>();
        while (Utility.GetSceneName() != "Quick" && fills.Count < 100)
        {
            g.Engine.Frames(1, Frame);
            // Rounded because the sum of the 0.1 steps can drift in float and the list is compared
            // exactly.
            fills.Add(MathF.Round(g.Utility.imgLoadingBar!.fillAmount, 3));
        }
        // nine frames of bar, then the frame in which the scene comes in (the bar empties)
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 0f }, fills);
    }

    [Fact]
    public void AnotherSceneArrivingMidLoadDoesNotStrandTheLoad()
    {
        using var g = new Game();
        var scenes = g.Engine.Engine.Scenes;
        scenes.Register("Quick", 2, Steps(1));
        scenes.Register("Extra", 5, Steps(1));
        g.Utility.LoadLevel("Quick");
        g.Engine.Frames(2, Frame);
        // An additive scene arrives while Quick is pending; taking it for the awaited one would
        // drop the load and hide the overlay.
        scenes.LoadNow("Extra", SceneLoadMode.Additive);
        Assert.NotNull(g.Utility.async);
        Assert.True(g.Utility.IsLoadingScreenShown);
        g.Engine.Frames(10, Frame);
        Assert.Equal("Quick", Utility.GetSceneName());
        Assert.False(g.Utility.IsLoadingScreenShown);
    }

    [Fact]
    public void LoadingASceneUndoesAPauseOfTimeAndSound()
    {
        using var g = new Game();
        g.Engine.Engine.Scenes.Register("Quick", 2, Steps(1));
        // LoadLevel itself must restore both at once, before another frame runs.
        Time.TimeScale = 0f;
        AudioListener.Volume = 0f;
        g.Utility.LoadLevel("Quick");
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1f, AudioListener.Volume);
        // a pause made while the scene loads is undone when it comes in
        g.Engine.Frames(2, Frame);
        AudioListener.Volume = 0f;
        g.Engine.Frames(15, Frame);
        Assert.Equal("Quick", Utility.GetSceneName());
        Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public void LoadingAnUnknownSceneHidesTheOverlayAgain()
    {
        using var g = new Game();
        g.Utility.LoadLevel("NoSuchScene");
        Assert.Null(g.Utility.async);
        Assert.False(g.Utility.IsLoadingScreenShown);
    }

    [Fact]
    public void TheFirstFrameAppliesTheStoredQualityEvenWhenItIsMedium()
    {
        using var g = new Game();
        var engine = g.Engine.Engine;
        Assert.Equal(GraphicsQuality.Medium, g.Utility.graphicsQuality);
        Assert.Equal("Medium", engine.Quality.Current.name);
        // Nothing is stored, so Medium is the default; the level, vsync and frame rate show that
        // it was really applied and not skipped as already current.
        Assert.False(engine.Screen.VSync);
        Assert.Equal(60, engine.Screen.TargetFrameRate);
        Assert.NotNull(GameSettings.I);
        // applying the same quality again changes nothing
        engine.Screen.VSync = true;
        g.Utility.ApplyGraphicsQuality();
        Assert.True(engine.Screen.VSync);
    }

    [Theory]
    [InlineData(0, "Low", 1920, 1080, false)]
    [InlineData(1, "Medium", 1920, 1080, true)]
    [InlineData(2, "High", 1920, 1080, true)]
    [InlineData(3, "Low", 1152, 648, false)]
    [InlineData(7, "Medium", 1920, 1080, true)] // not a quality: the default
    public void EachQualityPicksItsLevelAndDrawingSize(int stored, string level, int width, int height, bool shadows)
    {
        // Starting from High makes the other rows real changes, since applying the current quality
        // again does nothing.
        using var g = new Game(graphics: 2);
        // A fixed full size makes the expected sizes independent of the machine; quality 3 draws
        // at six tenths of it, 1920 × 0.6 = 1152 and 1080 × 0.6 = 648.
        g.Utility.originalRes = new Resolution(1920, 1080, 60);
        Serialization.SetGraphics(stored);
        g.Utility.ApplyGraphicsQuality();
        var q = g.Engine.Engine.Quality;
        Assert.Equal(level, q.Current.name);
        Assert.Equal(shadows, q.Current.shadows);
        Assert.Equal(new Resolution(width, height, 60), g.Utility.DrawingResolution);
        // and back to High restores the whole picture
        Serialization.SetGraphics(2);
        g.Utility.ApplyGraphicsQuality();
        Assert.Equal(new Resolution(1920, 1080, 60), g.Utility.DrawingResolution);
        Assert.Equal("High", q.Current.name);
    }

    [Fact]
    public void AQualityNameNoLevelCarriesLeavesTheLevelAlone()
    {
        var q = new QualityLevels(new[] { new QualityLevel { name = "Only" } });
        Assert.False(q.SetLevel("Low"));
        Assert.Equal("Only", q.Current.name);
        Assert.Equal(-1, q.IndexOf("High"));
    }

    /// <summary>
    /// Plays the part of a test drive: it counts the requests to leave and doesn't stop running by
    /// itself.
    /// </summary>
    sealed class TestDrive : Behaviour, ITestDriveExit
    {
        public bool running;
        public int asked;
        public bool TestDriveRunning => running;
        public void AskToLeaveTestDrive() => asked++;
    }

    /// <summary>
    /// The key quits only when the main menu is active with neither overlay nor test drive: a shown
    /// overlay swallows it, and a running test drive is asked once to end instead.
    /// </summary>
    [Theory]
    [InlineData("Menu1", false, false, true)]
    [InlineData("Garage", false, false, false)]
    [InlineData("Menu1", true, false, false)]
    [InlineData("Menu1", false, true, false)]
    public void TheBackKeyQuitsFromTheMainMenuOnly(string scene, bool loading, bool testDrive, bool quits)
    {
        using var g = new Game();
        g.Engine.Engine.Scenes.CreateEmpty(scene);
        var drive = new SceneObject("Garage").AddComponent<TestDrive>();
        drive.running = testDrive;
        // the real Escape key, as the window's keyboard gives it
        var keys = new ScriptedInput();
        g.Engine.Engine.Input.Device = keys;
        keys.Press(KeyCode.Escape);
        g.Utility.loadingScreen!.SetActive(loading);
        g.Engine.Frames(1, Frame);
        Assert.Equal(quits, g.Engine.Engine.QuitRequested);
        Assert.Equal(testDrive && !loading ? 1 : 0, drive.asked);
    }

    [Fact]
    public void QuittingRunsTheQuitActionsAndUnloadsTheSettings()
    {
        using var g = new Game();
        int ran = 0;
        Action count = () => ran++;
        Utility.onQuit += count;
        // Loaded before quitting, so the null at the end shows an unload.
        Assert.NotNull(Resources.FindLoaded<GameSettings>());
        g.Engine.Engine.Quit();
        Utility.onQuit -= count;
        Assert.Equal(1, ran);
        Assert.True(Utility.quitting);
        Assert.Null(Resources.FindLoaded<GameSettings>());
    }

    [Fact]
    public void TheServiceIsMadeOnceAndKeptAcrossLoads()
    {
        using var g = new Game();
        var engine = g.Engine.Engine;
        Assert.Same(engine.Scenes.Persistent, g.Utility.SceneObject.Scene);
        Assert.NotNull(g.Utility.GetComponent<UtilityData>());
        // a fresh profile gets "no attachment" written, not only read as the default
        Assert.Equal(-1, g.Store.Reopen().GetInt(ProfileKeys.CurrentUpgrade, 99));

        engine.Scenes.Register("Next", 2, Steps(1));
        UtilityData.freeDriveSceneTransition = true;
        engine.Scenes.LoadNow("Next");
        Assert.False(UtilityData.freeDriveSceneTransition);
        Assert.Same(g.Utility, Utility.I);

        using var log = Log.Capture();
        // Building the template again makes a rival service, which has to be gone within a frame,
        // leave a log entry and not replace Utility.I.
        var second = engine.Templates.Build("Utility", Utility.BuildTemplate);
        g.Engine.Frames(1, Frame);
        Assert.True(second.IsDestroyed);
        Assert.Same(g.Utility, Utility.I);
        Assert.True(log.Contains("second game-wide service"), log.ToString());
    }

    [Fact]
    public void TheDataAssetsLoadInTheirFixedOrder()
    {
        Assert.Equal(new[] { "CarCustomization", "Cars", "CarEffects", "GameSettings" }, StartupAssets.Order);
        Assert.True(StartupAssets.IsRegistered(StartupAssets.GameSettings));
    }

    [Fact]
    public void PowerUpsAreBoughtAndUsed()
    {
        using var g = new Game();
        var u = g.Utility;
        u.BuyNitro(); u.BuyRocket(); u.BuyBomb(); u.BuyShield();
        Assert.True(u.isBuyNitro && u.isRocket && u.isBomb && u.isShield);
        u.UseNitro(); u.UseRocket(); u.UseBomb(); u.UseShield();
        Assert.False(u.isBuyNitro || u.isRocket || u.isBomb || u.isShield);
    }

    [Theory]
    [InlineData(Store.Other, "LinkMoreGames", MakerLinks.WebSite)]
    [InlineData(Store.GooglePlay, "LinkMoreGames", null)]
    [InlineData(Store.Amazon, "LinkRate", MakerLinks.GameStorePage)]
    [InlineData(Store.GooglePlay, "LinkRate", null)]
    [InlineData(Store.Other, "LinkPrivacyPolicy", "https://ruckmoor.example/mobile/rm2/privacy_policy.html")]
    public void LinksOpenTheirFixedAddressWithTheDesktopsOpener(Store store, string button, string? address)
    {
        using var g = new Game();
        g.Utility.store = store;
        var ui = new SceneObject("Menu").AddComponent<UtilityUI>();
        g.Engine.Frames(1, Frame);
        var opened = new List<ProcessStartInfo>();
        WebPage.Launch = opened.Add;
        // GetMethod finds the handler by name, so renaming one on UtilityUI fails here at run
        // time, not in the compiler.
        try { typeof(UtilityUI).GetMethod(button)!.Invoke(ui, null); }
        finally { WebPage.Launch = null!; }
        // A null address in a row means that this button launches nothing for that store.
        if (address == null) { Assert.Empty(opened); return; }
        var info = Assert.Single(opened);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        // The address is a single argument of its own, with no shell to split or interpret it.
        Assert.Equal(new[] { address }, info.ArgumentList);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not an address; rm -rf ~")]
    public void OnlyWebAddressesAreOpened(string address)
    {
        // Blank text, other schemes and text that isn't an address all give false, with no
        // exception and no launch.
        var opened = new List<ProcessStartInfo>();
        WebPage.Launch = opened.Add;
        try { Assert.False(WebPage.Open(address)); }
        finally { WebPage.Launch = null!; }
        Assert.Empty(opened);
    }

    sealed class Service : Singleton<Service> { }

    [Fact]
    public void ASingletonIsRemadeAfterASceneUnloadButNotWhileQuitting()
    {
        using var t = new TestEngine();
        var first = Service.Instance!;
        Assert.Equal("(singleton) Service", first.SceneObject.Name);
        Assert.Same(first, Service.Instance);
        SceneObject.DestroyImmediate(first.SceneObject);
        Assert.False(Service.applicationIsQuitting);
        var second = Service.Instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        t.Engine.Quit();
        Assert.True(Service.applicationIsQuitting);
        // The live instance is removed first; the null then shows that quitting stops a new one
        // from being made.
        SceneObject.DestroyImmediate(second!.SceneObject);
        Assert.Null(Service.Instance);
    }
}
