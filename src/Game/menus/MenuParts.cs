using Ruckmoor.Game.Garage;
using Ruckmoor.Game.Match;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.UI;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.Menus;

/// <summary>The set-up screen's start: the match's loader, pointed at the scene the track list chose.</summary>
public sealed class StartMatchButton : Behaviour, IStartButton
{
    public UIButtonLoadScene? load;

    public string sceneName
    {
        get => load?.sceneName ?? "";
        set { if (load != null) load.sceneName = value; }
    }

    protected override void OnCreated()
    {
        load ??= GetComponent<UIButtonLoadScene>() ?? SceneObject.AddComponent<UIButtonLoadScene>();
        load.showInterstitial ??= () => Advertising.I?.ShowInterstitial("match start");
    }

    public void LoadScene()
    {
        if (load == null || sceneName.Length == 0) { Log.Warning("No track is chosen yet."); return; }
        if (!SceneObject.Engine.Scenes.Exists(sceneName))
        {
            UIMain.I?.ShowMessage("This arena isn't built yet.");
            Log.Warning($"The scene \"{sceneName}\" isn't registered.");
            return;
        }
        load.LoadScene();
    }
}

/// <summary>Runs its action each time its screen is shown (hands made rows to a grid, opens a first tab).</summary>
public sealed class WhenShown : Behaviour
{
    public Action? shown;

    protected override void OnEnabled() => shown?.Invoke();
}

/// <summary>A row of the options screen: up and down leave it, left and right step its value.</summary>
public sealed class OptionStepper : UINavigationElement
{
    UISettings? settings;
    int row;

    public void Set(UISettings owner, int index)
    {
        settings = owner;
        row = index;
    }

    protected override void WhileSelected()
    {
        if (!KeepToolkitSelection()) return;
        if (NavigationState.SinceLastNav < COOLDOWNNAV) return;
        float x = NavigationInput.X, y = NavigationInput.Y;
        if (y > 0f && up != null) { MoveTo(up, Direction.Up); return; }
        if (y < 0f && down != null) { MoveTo(down, Direction.Down); return; }
        if (x == 0f || settings == null) return;
        if (x > 0f) settings.OptionRight(row); else settings.OptionLeft(row);
        lastNav = Time.RealSinceStart;
    }
}

/// <summary>Shows the name of the car on the garage stand.</summary>
public sealed class ShownCarName : Behaviour
{
    public Label? text;

    protected override void OnFrame()
    {
        if (text != null) text.Text = Cars.currentCarInfo?.carName ?? "";
    }
}
