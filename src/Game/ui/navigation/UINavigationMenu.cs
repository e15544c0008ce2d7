using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.UI;

/// <summary>A screen's entry point for the selection: showing the screen selects its first element.</summary>
public sealed class UINavigationMenu : Behaviour
{
    public UINavigationElement? firstSelected;

    public void EnableMenu() => firstSelected?.Select(Direction.None);

    public void DisableMenu() { }
}

/// <summary>During the menu's test drive, "Start" opens the leave-the-test-drive panel and selects its button.</summary>
public sealed class UINavigationTestDrive : Behaviour
{
    public UINavigationElement? selectedButton;
    /// <summary>The panel that asks whether to leave the test drive.</summary>
    public SceneObject? leavePanel;

    protected override void OnFrame()
    {
        if (!Input.GetButtonDown(NavigationInput.Start) || leavePanel == null || leavePanel.ActiveSelf) return;
        leavePanel.SetActive(true);
        selectedButton?.Select(Direction.None);
    }
}

/// <summary>A back button's targets: both show the object they are given.</summary>
public sealed class OnBackButton : Behaviour
{
    public void ObjectEnable(SceneObject g) => g.SetActive(true);

    public void ObjectDisable(SceneObject g) => g.SetActive(true);
}
