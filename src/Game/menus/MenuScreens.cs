using Ruckmoor.Game.Shell;
using Ruckmoor.Game.UI;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.Menus;

/// <summary>
/// Which of the main menu's screens is up: one at a time, each opening with its first element
/// selected and fading in. The back key (Escape, or the pad's B through each screen's back
/// button) leaves a screen for the one it came from, leaves the test drive, and on the main
/// screen asks before the game quits.
/// </summary>
public sealed class MenuScreens : Behaviour
{
    public const float FadeSeconds = 0.18f;

    /// <summary>The main screen; the others return to it.</summary>
    public SceneObject? main;
    public SceneObject? quitPanel;
    public UINavigationElement? quitNo;
    public readonly List<SceneObject> screens = new();

    readonly Stack<SceneObject> back = new();
    SceneObject? current;
    FadeGroup? fading;
    float fadeStart;
    Func<bool>? utilityBackKey;

    public SceneObject? Current => current;

    protected override void OnCreated()
    {
        // the menu answers the back key itself
        if (Utility.I is { } utility)
        {
            utilityBackKey = utility.backKeyDown;
            utility.backKeyDown = static () => false;
        }
    }

    protected override void OnDestroyed()
    {
        if (utilityBackKey != null && Utility.I is { } utility) utility.backKeyDown = utilityBackKey;
    }

    protected override void OnFirstFrame()
    {
        foreach (var s in screens) if (s != main) s.SetActive(false);
        quitPanel?.SetActive(false);
        if (main != null) Show(main, remember: false);
    }

    /// <summary>Opens a screen over the current one (back returns to it).</summary>
    public void Open(SceneObject screen) => Show(screen, remember: true);

    /// <summary>Back to the screen before, or to the main screen.</summary>
    public void Back()
    {
        var to = back.Count > 0 ? back.Pop() : main;
        if (to != null) Show(to, remember: false);
    }

    void Show(SceneObject screen, bool remember)
    {
        if (current != null && current != screen)
        {
            if (remember) back.Push(current);
            current.SetActive(false);
        }
        current = screen;
        screen.SetActive(true);
        fading = screen.GetComponent<FadeGroup>() ?? screen.AddComponent<FadeGroup>();
        fading.Alpha = 0f;
        fadeStart = Time.RealSinceStart;
        screen.GetComponent<UINavigationMenu>()?.EnableMenu();
    }

    public void AskToQuit()
    {
        quitPanel?.SetActive(true);
        quitNo?.Select(Direction.None);
    }

    public void CancelQuit()
    {
        quitPanel?.SetActive(false);
        if (current != null) current.GetComponent<UINavigationMenu>()?.EnableMenu();
    }

    protected override void OnFrame()
    {
        if (fading != null)
        {
            fading.Alpha = Math.Clamp((Time.RealSinceStart - fadeStart) / FadeSeconds, 0f, 1f);
            if (fading.Alpha >= 1f) fading = null;
        }
        if (!Input.GetKeyDown(KeyCode.Escape) || Utility.I is { IsLoadingScreenShown: true }) return;
        if (quitPanel is { ActiveSelf: true }) { CancelQuit(); return; }
        if (UIMain.I is { testDriveActive: true } menu)
        {
            ((ITestDriveExit)menu).AskToLeaveTestDrive();
            return;
        }
        if (current != null && current != main) Back();
        else AskToQuit();
    }
}

/// <summary>The coin balance, counting up or down to the stored figure.</summary>
public sealed class CoinBalance : Behaviour
{
    /// <summary>Coins a second the shown figure moves by at least.</summary>
    public const float MinRate = 250f;

    public Label? text;
    float shown = -1f;

    protected override void OnFrame()
    {
        if (text == null) return;
        int coins = Serialization.GetCoins();
        if (shown < 0f) shown = coins;
        float gap = coins - shown;
        float step = MathF.Max(MinRate, MathF.Abs(gap) * 3f) * Time.UnscaledDeltaTime;
        shown = MathF.Abs(gap) <= step ? coins : shown + MathF.Sign(gap) * step;
        text.Text = ((int)MathF.Round(shown)).ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
    }
}
