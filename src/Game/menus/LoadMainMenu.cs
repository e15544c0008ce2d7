using System.Collections;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.Menus;

/// <summary>
/// The start-up scene: brings the profile up to date, loads the data assets, and after a short
/// wait loads the main menu behind its bar; the menu takes over as soon as it is ready.
/// </summary>
public sealed class LoadMainMenu : Behaviour
{
    /// <summary>How fast the bar may move, in fill per second.</summary>
    public const float BarSpeed = 5f;

    public float loadAfter = 1f;
    public bool initUtilityPrefab = true;
    public Image? imgLoadingBar;
    public SceneLoad? async;
    /// <summary>What else the start-up waits for before the menu loads (the arena pictures); at most <see cref="MostWait"/> seconds.</summary>
    public Func<bool>? readyToLoad;
    public const float MostWait = 8f;

    protected override void OnCreated()
    {
        Log.Info("[ads] advertising: offline stand-in");
        RacingNumber.MigrateOldForm();
        if (initUtilityPrefab) Utility.I?.Init();
    }

    protected override void OnFirstFrame() => StartRoutine(LoadAfterWait());

    IEnumerator LoadAfterWait()
    {
        yield return Wait.Seconds(loadAfter);
        float until = Time.RealSinceStart + MostWait;
        while (readyToLoad != null && !readyToLoad() && Time.RealSinceStart < until) yield return null;
        async = SceneObject.Engine.Scenes.LoadAsync(Utility.MainMenuScene);
        if (async == null) Log.Error($"The main menu \"{Utility.MainMenuScene}\" isn't a known scene.");
    }

    protected override void OnFrame()
    {
        if (imgLoadingBar == null) return;
        if (async == null) { imgLoadingBar.FillAmount = 0f; return; }
        float goal = async.Progress + 0.1f;
        imgLoadingBar.FillAmount = Ruckmoor.Platform.Mathematics.Maths.MoveTowards(imgLoadingBar.FillAmount, goal, BarSpeed * Time.DeltaTime);
    }
}
