using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>The colours a widget lays over its target graphic in each state.</summary>
public struct ColorTints
{
    public Color normal, highlighted, pressed, selected, disabled;

    public static ColorTints Default => new()
    {
        normal = Color.White,
        highlighted = new Color(0.96f, 0.96f, 0.96f),
        pressed = new Color(0.78f, 0.78f, 0.78f),
        selected = new Color(0.96f, 0.96f, 0.96f),
        disabled = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };

    public readonly Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => highlighted,
        SelectionState.Pressed => pressed,
        SelectionState.Selected => selected,
        SelectionState.Disabled => disabled,
        _ => normal,
    };
}

/// <summary>
/// A widget the player can press or select: it tracks the pointers holding it, shows its state
/// on its target graphic and can be switched off (<see cref="Interactable"/>). Pressing one
/// selects it; nothing moves the selection by itself.
/// </summary>
public abstract class Selectable : Behaviour, IPointerPressHandler, ICopyable
{
    int pressedBy;

    public bool Interactable { get; set; } = true;
    public Graphic? TargetGraphic { get; set; }
    public ColorTints Tints { get; set; } = ColorTints.Default;

    protected internal override void OnCreated() => TargetGraphic ??= SceneObject.GetComponent<Graphic>();

    protected internal override void OnDisabled() => pressedBy = 0;

    /// <summary>Active, switched on, and no fade group above has switched its widgets off.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled) return false;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var g = t.SceneObject.GetComponent<FadeGroup>();
                if (g != null && g.Enabled && !g.Interactable) return false;
            }
            return true;
        }
    }

    /// <summary>True while at least one pointer holds the widget down.</summary>
    public bool IsPressed => pressedBy > 0;
    public bool IsSelected => !IsDestroyed && SceneObject.Engine.UI.Selected == SceneObject;
    public bool IsHovered => !IsDestroyed && SceneObject.Engine.UI.IsHovered(SceneObject);

    public SelectionState State =>
        !IsInteractable ? SelectionState.Disabled
        : IsPressed ? SelectionState.Pressed
        : IsHovered ? SelectionState.Highlighted
        : IsSelected ? SelectionState.Selected
        : SelectionState.Normal;

    public void Select() => SceneObject.Engine.UI.Select(SceneObject);

    internal void ApplyTint()
    {
        if (TargetGraphic != null && !TargetGraphic.IsDestroyed) TargetGraphic.Tint = Tints.For(State);
    }

    public virtual void OnPointerDown(in PointerEvent e)
    {
        if (!IsInteractable) return;
        pressedBy++;
        Select();
    }

    public virtual void OnPointerUp(in PointerEvent e)
    {
        if (pressedBy > 0) pressedBy--;
    }

    public abstract Component AddBlankTo(SceneObject target);

    public virtual void CopySettingsTo(Component copy, CloneMap map)
    {
        var s = (Selectable)copy;
        s.Interactable = Interactable; s.Tints = Tints; s.TargetGraphic = map.Map(TargetGraphic); s.Enabled = Enabled;
    }
}

/// <summary>A push button: runs its click actions when clicked or pressed from code.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    /// <summary>Runs the click actions, as a click would; does nothing while the button can't be pressed.</summary>
    public void Press()
    {
        if (!IsInteractable) return;
        OnClick.Invoke();
    }

    public void OnPointerClick(in PointerEvent e) => Press();

    public override Component AddBlankTo(SceneObject target) => target.AddComponent<Button>();

    public override void CopySettingsTo(Component copy, CloneMap map)
    {
        base.CopySettingsTo(copy, map);
        ((Button)copy).OnClick.CopyFrom(OnClick);
    }
}

/// <summary>An on/off switch; its check graphic shows while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool isOn = true;
    Graphic? check;

    public UiEvent<bool> OnValueChanged { get; } = new();

    public Graphic? Check { get => check; set { check = value; Show(); } }

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            Show();
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value) { isOn = value; Show(); }

    void Show() { if (check != null && !check.IsDestroyed) check.Enabled = isOn; }

    public void OnPointerClick(in PointerEvent e)
    {
        if (IsInteractable) IsOn = !IsOn;
    }

    public override Component AddBlankTo(SceneObject target) => target.AddComponent<Toggle>();

    public override void CopySettingsTo(Component copy, CloneMap map)
    {
        base.CopySettingsTo(copy, map);
        var t = (Toggle)copy;
        t.OnValueChanged.CopyFrom(OnValueChanged);
        t.isOn = isOn;
        t.Check = map.Map(check);
    }
}
