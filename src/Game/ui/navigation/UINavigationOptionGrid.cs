using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.UI;

/// <summary>
/// A grid of options (colours, decals, wheel sets) that the selection walks over, rows of
/// <see cref="gridWidth"/> from the top left: right and left step through the options and leave
/// the grid past its ends, up and down move a row. The selected option shows its highlight
/// border; pressing a locked option selects <see cref="UINavigationElement.selectOnClick"/>, the
/// unlock panel's element.
/// </summary>
public abstract class UINavigationOptionGrid : UINavigationElement
{
    public List<UIOptionElement> options = new();
    public int currentOption;
    /// <summary>The unlock panel; while it is shown the grid takes no input.</summary>
    public SceneObject? pnlUnlock;
    public int gridWidth = 4;
    /// <summary>Builds the screen's options when the grid is selected before they exist.</summary>
    public Action? screenSetup;

    bool isSetUp;

    /// <summary>Takes the options the screen created.</summary>
    public void Setup(IEnumerable<UIOptionElement> created)
    {
        options.Clear();
        options.AddRange(created);
        isSetUp = true;
        if (currentOption >= options.Count) currentOption = Math.Max(0, options.Count - 1);
    }

    protected override Selectable? Widget =>
        (uint)currentOption < (uint)options.Count ? options[currentOption].button : null;

    protected override void TakeSelection(Direction dir)
    {
        if (!isSetUp) screenSetup?.Invoke();
        MarkSelected();
        SelectOption(currentOption);
    }

    /// <summary>Moves the highlight to option i (clamped) and selects its button.</summary>
    public void SelectOption(int i)
    {
        if (options.Count == 0) return;
        i = Math.Clamp(i, 0, options.Count - 1);
        if ((uint)currentOption < (uint)options.Count) options[currentOption].Highlight(false);
        currentOption = i;
        options[i].Highlight(true);
        options[i].button?.Select();
        lastNav = Time.RealSinceStart;
    }

    protected internal override void DropSelection()
    {
        if ((uint)currentOption < (uint)options.Count) options[currentOption].Highlight(false);
        base.DropSelection();
    }

    protected override void WhileSelected()
    {
        if (!KeepToolkitSelection()) return;
        if (pnlUnlock is { IsDestroyed: false, ActiveInHierarchy: true }) return;
        if (NavigationState.SinceLastNav >= COOLDOWNNAV && MoveInGrid()) return;
        PressOption();
    }

    // a click on another option of the grid moves the highlight there
    protected override bool KeepToolkitSelection()
    {
        var now = UISelection.Current;
        for (int i = 0; i < options.Count; i++)
            if (i != currentOption && options[i].button is { } b && b.SceneObject == now)
            {
                SelectOption(i);
                return true;
            }
        return base.KeepToolkitSelection();
    }

    bool MoveInGrid()
    {
        float x = NavigationInput.X, y = NavigationInput.Y;
        int last = options.Count - 1;
        if (x > 0f)
        {
            if (currentOption >= last) return right != null && MoveTo(right, Direction.Right);
            SelectOption(currentOption + 1);
            return true;
        }
        if (x < 0f)
        {
            if (currentOption <= 0) return left != null && MoveTo(left, Direction.Left);
            SelectOption(currentOption - 1);
            return true;
        }
        if (y > 0f)
        {
            if (LeavesUpFromTopRow && currentOption < gridWidth) return up != null && MoveTo(up, Direction.Left);
            SelectOption(currentOption - gridWidth);
            return true;
        }
        if (y < 0f)
        {
            SelectOption(currentOption + gridWidth);
            return true;
        }
        return false;
    }

    /// <summary>True for grids that leave to <see cref="UINavigationElement.up"/> from their first row.</summary>
    protected virtual bool LeavesUpFromTopRow => false;

    void PressOption()
    {
        if ((uint)currentOption >= (uint)options.Count || FreshThisFrame) return;
        var option = options[currentOption];
        if (option.button is not { IsInteractable: true } || !Input.GetButtonDown(NavigationInput.Submit)) return;
        option.button.Press();
        if (option.IsLocked && selectOnClick != null) MoveTo(selectOnClick, Direction.None);
    }
}

/// <summary>The colour options of the colour screen; from the first row, up leaves the grid.</summary>
public sealed class UINavigationColorSelection : UINavigationOptionGrid
{
    /// <summary>The colour screen the grid belongs to.</summary>
    public Behaviour? colorCustom;

    protected override bool LeavesUpFromTopRow => true;
    protected override string WatMessage => "Wat";
}

/// <summary>The decal options.</summary>
public sealed class UINavigationDecalSelection : UINavigationOptionGrid
{
    protected override string WatMessage => "Wat";
}

/// <summary>The wheel options.</summary>
public sealed class UINavigationWheelSelection : UINavigationOptionGrid
{
}

/// <summary>The catalogue's cars, all classes one after another.</summary>
public sealed class UINavigationCatalogSelection : UINavigationOptionGrid
{
}
