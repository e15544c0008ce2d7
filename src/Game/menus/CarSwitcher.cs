using Ruckmoor.Game.UI;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Menus;

/// <summary>The car screen's browser: left and right show the next car, up and down leave it.</summary>
public sealed class CarSwitcher : UINavigationElement
{
    public UICars? cars;

    protected override void WhileSelected()
    {
        if (!KeepToolkitSelection()) return;
        ShowFrame(false);
        if (NavigationState.SinceLastNav < COOLDOWNNAV) return;
        float x = NavigationInput.X, y = NavigationInput.Y;
        if (y > 0f && up != null) { MoveTo(up, Direction.Up); return; }
        if (y < 0f && down != null) { MoveTo(down, Direction.Down); return; }
        if (x == 0f || cars == null) return;
        cars.SwitchCar(x > 0f ? 1 : -1);
        lastNav = Time.RealSinceStart;
    }
}

/// <summary>A tab of a tabbed screen: reaching it with the selection opens its page, as pressing it does.</summary>
public sealed class TabElement : UINavigationElement
{
    protected override void TakeSelection(Direction dir)
    {
        base.TakeSelection(dir);
        if (dir != Direction.None) btn?.Press();
    }
}
