using System.Numerics;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Audio;
using Ruckmoor.Platform.Device;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Shell;

/// <summary>
/// The one game-wide service: it survives scene loads, owns the loading overlay and its bar, loads
/// scenes, applies the graphics quality, answers the back key and carries the power-up flags of the
/// next match. This file holds its life, the scene loading and the back key; the graphics quality
/// and the power-ups have files of their own.
/// </summary>
public sealed partial class Utility : Behaviour
{
    public const string TemplateName = "Utility";
    public const string MainMenuScene = SceneNames.Menu;
    /// <summary>How fast the loading bar may move, in fill per second.</summary>
    public const float BarSpeed = 5f;
    /// <summary>The bar's fill at which the loaded scene may activate.</summary>
    public const float ActivateAt = 0.9f;
    /// <summary>Fraction of the window the lowest setting draws at.</summary>
    public const float UltraLowScale = 0.6f;

    /// <summary>Template of the highlight frame behind selected menu elements.</summary>
    public string selectedImagePrefab = "";
    /// <summary>The display size captured on the first frame.</summary>
    public Resolution originalRes;
    public Store store = Store.Other;
    public SceneObject? loadingScreen;
    public LoadingBar? imgLoadingBar;
    public int versionCode = 1;
    public List<UpdateNote> updateNotes = new();
    public GraphicsQuality graphicsQuality = GraphicsQuality.None;
    public int levelToLoad;
    public int gameMode;
    /// <summary>The scene load in progress, or null.</summary>
    public SceneLoad? async;
    /// <summary>Whether the back key (Escape) went down this frame; the real key unless a test swaps it.</summary>
    public Func<bool> backKeyDown = EscapeWentDown;

    SceneManager? scenes;

    [ThreadStatic] static Utility? instance;
    [ThreadStatic] static Action? quitActions;

    /// <summary>Actions run when the application quits; the data assets unload themselves here.</summary>
    public static event Action onQuit
    {
        add => quitActions += value;
        remove => quitActions -= value;
    }

    /// <summary>True once the application is quitting.</summary>
    public static bool quitting => Engine.HasCurrent && Engine.Current.QuitRequested;

    /// <summary>
    /// The service: the registered one, else the first in the loaded scenes, else a new one made
    /// from the "Utility" template at the origin. Null only with no engine or while quitting.
    /// </summary>
    public static Utility? I
    {
        get
        {
            if (!Engine.HasCurrent) return null;
            var engine = Engine.Current;
            if (instance != null && !instance.IsDestroyed && instance.SceneObject.Engine == engine) return instance;
            instance = SceneObject.FindFirstOfType<Utility>(includeInactive: true);
            if (instance != null) { SceneObject.KeepAcrossLoads(instance.SceneObject); return instance; }
            if (quitting) return null;
            var made = engine.Templates.Exists(TemplateName)
                ? engine.Templates.Instantiate(TemplateName, Vector3.Zero, Quaternion.Identity)
                : engine.Templates.Build(TemplateName, BuildTemplate, Vector3.Zero, Quaternion.Identity);
            if (made == null) return null;
            made.Name = TemplateName;
            instance = made.GetComponent<Utility>();
            if (instance == null) Log.Error($"The template '{TemplateName}' has no Utility component.");
            return instance;
        }
    }

    /// <summary>The service's template: the service, the run state's component, the notice shown while progress isn't saved and the loading overlay.</summary>
    public static void BuildTemplate(SceneObject root)
    {
        var utility = root.AddComponent<Utility>();
        root.AddComponent<UtilityData>();
        new SceneObject(SaveNotice.ObjectName, root.Transform).AddComponent<SaveNotice>();
        var screen = new SceneObject("LoadingScreen", root.Transform);
        var overlay = screen.AddComponent<LoadingOverlay>();
        utility.loadingScreen = screen;
        utility.imgLoadingBar = overlay.bar;
    }

    static bool EscapeWentDown() => Input.GetKeyDown(KeyCode.Escape);

    // Life ----------------------------------------------------------------------------------

    protected override void OnCreated()
    {
        if (instance != null && instance != this && !instance.IsDestroyed && instance.SceneObject.Engine == SceneObject.Engine)
        {
            Log.Warning($"A second game-wide service '{Name}' was made; it is removed.");
            Enabled = false;
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
        SceneObject.KeepAcrossLoads(SceneObject);
        loadingScreen?.SetActive(false);
        Serialization.EnsureCurrentUpgrade();
        scenes = SceneObject.Engine.Scenes;
        scenes.SceneLoaded += AfterSceneLoad;
        SettingChanges.Changed += SettingChanged;
    }

    protected override void OnDestroyed()
    {
        if (scenes != null) scenes.SceneLoaded -= AfterSceneLoad;
        SettingChanges.Changed -= SettingChanged;
        if (instance == this) instance = null;
    }

    protected override void OnFirstFrame()
    {
        var screen = SceneObject.Engine.Screen;
        originalRes = new Resolution(screen.Width, screen.Height, screen.TargetFrameRate);
        Init();
        graphicsQuality = GraphicsQuality.None;
        ApplyGraphicsQuality();
        followsGraphics = true;
    }

    // the graphics setting is followed once the first frame has taken the window's own size
    bool followsGraphics;

    void SettingChanged(FollowedSetting setting)
    {
        if (setting == FollowedSetting.Graphics && followsGraphics) ApplyGraphicsQuality();
    }

    protected override void OnFrame()
    {
        if (imgLoadingBar != null)
        {
            if (async != null)
            {
                imgLoadingBar.fillAmount = Maths.MoveTowards(imgLoadingBar.fillAmount, async.Progress + 0.1f, BarSpeed * Time.DeltaTime);
                // a bar stepped up in tenths lands a hair under 0.9 in floats; that counts as there
                if (imgLoadingBar.fillAmount >= ActivateAt - 1e-4f) async.AllowActivation = true;
            }
            else imgLoadingBar.fillAmount = 0f;
        }
        else if (async != null) async.AllowActivation = true;

        if (backKeyDown() && !IsLoadingScreenShown && GetSceneName() == MainMenuScene) QuitDialog();
    }

    protected override void OnApplicationQuit()
    {
        var actions = quitActions;
        if (actions == null) return;
        foreach (var d in actions.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Error($"A quit action failed: {e}"); }
        }
    }

    void AfterSceneLoad(Scene scene, SceneLoadMode mode)
    {
        // another scene that came in while ours still loads leaves our load, bar and overlay alone
        if (async != null && !async.IsDone && async.Scene != scene) return;
        async = null;
        if (imgLoadingBar != null) imgLoadingBar.fillAmount = 1f;
        AudioListener.Volume = 1f;
        // on the desktop the screen's sleep timeout is the system's own in every scene
        loadingScreen?.SetActive(false);
    }

    public bool IsLoadingScreenShown => loadingScreen != null && loadingScreen.ActiveSelf;

    /// <summary>Loads the data assets: customization, car catalogue, car effects, game settings.</summary>
    public void Init() => StartupAssets.LoadAll();

    // Scenes --------------------------------------------------------------------------------

    /// <summary>
    /// Loads a scene behind the loading overlay; it activates when the bar reaches 0.9. Ignored
    /// (with a log line) while another load is still pending.
    /// </summary>
    public void LoadLevel(string scene)
    {
        if (async != null && !async.IsDone)
        {
            Log.Info($"'{scene}' isn't loaded: '{async.SceneName}' is still loading.");
            return;
        }
        // undoes a pause: time runs and the sound is back
        Time.TimeScale = 1f;
        AudioListener.Volume = 1f;
        loadingScreen?.SetActive(true);
        ApplyGraphicsQuality();
        async = SceneObject.Engine.Scenes.LoadAsync(scene);
        if (async == null)
        {
            loadingScreen?.SetActive(false);
            return;
        }
        async.AllowActivation = false;
    }

    public static string GetSceneName() => Engine.Current.Scenes.ActiveScene.Name;
    public static int GetSceneIndex() => Engine.Current.Scenes.ActiveScene.BuildIndex;
    public bool IsSingleplayer() => true;

    // Back key --------------------------------------------------------------------------------

    /// <summary>The main menu's back action: leave the test drive when one runs, else quit the game.</summary>
    public void QuitDialog()
    {
        var testDrive = SceneObject.FindFirstOfType<ITestDriveExit>();
        if (testDrive != null && testDrive.TestDriveRunning)
        {
            testDrive.AskToLeaveTestDrive();
            return;
        }
        SceneObject.Engine.Quit();
    }
}
