/*
 * Puts a menu over the paused match and silences the game while it is up. Build creates it hidden,
 * and Show turns the panel and the global audio pause on or off together. Resume and GiveUp only
 * pass the request to the match and do not hide the menu themselves, while Restart and MainMenu
 * close it and load a scene through Leave. Stopping the match's time is not done here; Leave only
 * sets the time scale back to 1.
 */
using System.Numerics;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.UI;
using Ruckmoor.Platform.Audio;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Timing;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.Match;

/// <summary>
/// The pause menu: every sound holds while it is up; resume, restart, main menu and, in a
/// demolition match, giving up. Backspace or the pad's B resume too.
/// </summary>
public sealed class UIPause : Behaviour
{
    public GameManager? match;
    public UINavigationElement? firstSelected, btnGiveUp;

    /// <summary>
    /// Read from the panel itself, so there is no second flag to keep in step.
    /// </summary>
    public bool IsShown => SceneObject.ActiveSelf;

    public void Show(bool on)
    {
        SceneObject.SetActive(on);
        AudioListener.Pause = on;
        if (on) firstSelected?.Select(Direction.None);
    }

    /// <summary>
    /// The audio pause is global, so it is lifted here too in case the menu goes away without
    /// Show(false). The check skips this when no engine is current.
    /// </summary>
    protected override void OnDisabled()
    {
        if (Ruckmoor.Platform.Engine.HasCurrent) AudioListener.Pause = false;
    }

    protected override void OnFrame()
    {
        if (Input.GetButtonDown(NavigationInput.Cancel)) Resume();
    }

    public void Resume() => match?.PauseGame(false);

    public void Restart() => Leave(SceneObject.Engine.Scenes.ActiveScene.Name);

    public void MainMenu() => Leave(SceneNames.Menu);

    public void GiveUp() => match?.ManualEndGame();

    /// <summary>
    /// Sound and time are both restored before the load, so the next scene does not start silent or
    /// frozen.
    /// </summary>
    void Leave(string scene)
    {
        Show(false);
        Time.TimeScale = 1f;
        SceneObject.Engine.Scenes.LoadAsync(scene);
    }

    public static UIPause Build(Transform parent)
    {
        // the frozen match darkens behind the menu so the buttons read at once
        var screen = Widgets.Panel(parent, "PauseScreen", new Color(0f, 0f, 0f, 0.45f));
        screen.Layout.Stretch();
        var menu = screen.SceneObject.AddComponent<UIPause>();
        var panel = MenuStyle.Panel(screen.Transform, "PauseMenu", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 400f));
        MenuStyle.Title(panel.Transform, "Paused", new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(360f, 44f));
        var size = new Vector2(340f, MenuStyle.ButtonHeight);
        var at = new Vector2(0.5f, 1f);
        // The buttons step down by 66, from -90 to -288; a fifth would sit at -354 in a panel 400
        // high.
        var resume = MenuStyle.Button(panel.Transform, "Resume", "Resume", at, new Vector2(0f, -90f), size, menu.Resume);
        var restart = MenuStyle.Button(panel.Transform, "Restart", "Restart", at, new Vector2(0f, -156f), size, menu.Restart);
        var main = MenuStyle.Button(panel.Transform, "MainMenu", "Main Menu", at, new Vector2(0f, -222f), size, menu.MainMenu);
        var giveUp = MenuStyle.Button(panel.Transform, "GiveUp", "Give Up", at, new Vector2(0f, -288f), size, menu.GiveUp);
        MenuStyle.Column(resume, restart, main, giveUp);
        menu.firstSelected = resume;
        menu.btnGiveUp = giveUp;
        screen.SceneObject.SetActive(false);
        return menu;
    }
}
