using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.UI;

/// <summary>A text field: moves like any element; "Submit" (or its trigger) opens it for typing.</summary>
public sealed class UINavigationInputField : UINavigationElement
{
    public InputField? inputField;

    protected override Selectable? Widget => inputField;

    protected override void OnCreated()
    {
        inputField ??= GetComponent<InputField>();
        base.OnCreated();
    }

    protected override void WhileSelected()
    {
        if (!KeepToolkitSelection() || inputField == null) return;
        ShowFrame(!inputField.IsInteractable);
        // while typing, the arrow keys and Enter belong to the field
        if (inputField.IsFocused) return;
        if (NavigationState.SinceLastNav >= COOLDOWNNAV && MoveByAxes()) return;
        if ((Input.GetButtonDown(NavigationInput.Submit) || BtnTrigger()) && !FreshThisFrame) Open();
    }

    void Open()
    {
        inputField!.Activate();
        if (selectOnClick != null) MoveTo(selectOnClick, Direction.None);
    }
}
