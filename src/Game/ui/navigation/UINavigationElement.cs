using Ruckmoor.Game.Shell;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.UI;

/// <summary>
/// A menu widget that a controller or the keyboard can reach: it names its neighbours in the four
/// directions and the element to select after it is pressed. Exactly one element holds the
/// selection; holding a direction moves it on once every <see cref="COOLDOWNNAV"/> seconds of real
/// time (so menus work while the game is paused), "Submit" presses the selected element, and a
/// trigger button ("Submit" or "Cancel") presses an element from anywhere on its screen.
/// </summary>
public class UINavigationElement : Behaviour
{
    /// <summary>Seconds of real time between two moves of the selection.</summary>
    public const float COOLDOWNNAV = 0.3f;

    /// <summary>This element holds the selection (set before creation on the element a screen starts with).</summary>
    public bool selected;
    public ButtonTrigger btnTrigger;
    /// <summary>While any of these is active, <see cref="btnTrigger"/> is ignored.</summary>
    public SceneObject[] blockedBy = Array.Empty<SceneObject>();
    public UINavigationElement? up, down, left, right;
    /// <summary>Selected after this element is pressed.</summary>
    public UINavigationElement? selectOnClick;
    /// <summary>The element's button, found on creation.</summary>
    public Button? btn;
    /// <summary>The highlight frame shown while the element is selected but can't be pressed.</summary>
    public SceneObject? selectedImage;

    /// <summary>Real time of the last move of any element: the one clock of the repeat delay.</summary>
    public static float lastNav
    {
        get => NavigationState.LastNav;
        set => NavigationState.LastNav = value;
    }

    /// <summary>The element that holds the selection in the running game, or null.</summary>
    public static UINavigationElement? Current => NavigationState.Current;

    int selectedFrame = -1, pressedFrame = -1;

    /// <summary>The widget the toolkit selects for this element.</summary>
    protected virtual Selectable? Widget => btn;

    protected override void OnCreated()
    {
        btn ??= GetComponent<Button>();
        selectedImage ??= FocusFrame.Build(Transform, Utility.I?.selectedImagePrefab ?? "");
        if (selected)
        {
            NavigationState.TakeSelection(this);
            Widget?.Select();
        }
    }

    protected override void OnDisabled()
    {
        bool held = selected;
        if (selected) DropSelection();
        NavigationState.Release(this);
        if (held) PassSelectionOn();
    }

    static readonly Direction[] HandOverOrder = [Direction.Down, Direction.Up, Direction.Right, Direction.Left];

    /// <summary>
    /// A selected element that is hidden (a bought car's price row, say) hands the selection to the
    /// nearest neighbour still shown, so keys and pads are never left with nothing selected. A
    /// screen hidden as a whole has no neighbour left to take it.
    /// </summary>
    void PassSelectionOn()
    {
        if (IsDestroyed) return;
        foreach (var dir in HandOverOrder)
        {
            var next = Neighbour(dir);
            if (next == null || next.IsDestroyed || next == this) continue;
            var target = Resolve(next, dir);
            if (target == null || target == this) continue;
            target.TakeSelection(dir);
            return;
        }
    }

    /// <summary>True when this element's press may be taken this frame (never in the frame it was selected).</summary>
    protected bool FreshThisFrame => selectedFrame == Time.FrameCount;

    /// <summary>
    /// Gives this element the selection; an element that isn't active in the scene passes it on to
    /// its neighbour in the given direction, and so on until an active one is found. The walk stops
    /// (and the selection stays where it was) at a missing neighbour or when it comes round to an
    /// element it has passed.
    /// </summary>
    public virtual void Select(Direction dir)
    {
        Resolve(this, dir)?.TakeSelection(dir);
    }

    /// <summary>The first element at or past the start in the direction that can take the selection.</summary>
    protected static UINavigationElement? Resolve(UINavigationElement start, Direction dir)
    {
        var at = start;
        HashSet<UINavigationElement>? passed = null;
        while (!at.CanTakeSelection)
        {
            if (dir == Direction.None)
            {
                Log.Error(at.WatMessage);
                return null;
            }
            passed ??= new HashSet<UINavigationElement>();
            if (!passed.Add(at)) return null;
            var next = at.Neighbour(dir);
            if (next == null || next.IsDestroyed) return null;
            at = next;
        }
        return at;
    }

    /// <summary>Logged when a selection with no direction lands on an inactive element.</summary>
    protected virtual string WatMessage => "Wat " + SceneObject.Name;

    bool CanTakeSelection => !IsDestroyed && IsActiveAndEnabled;

    public UINavigationElement? Neighbour(Direction dir) => dir switch
    {
        Direction.Up => up,
        Direction.Down => down,
        Direction.Left => left,
        Direction.Right => right,
        _ => null,
    };

    /// <summary>Takes the selection here (the element is active).</summary>
    protected virtual void TakeSelection(Direction dir)
    {
        MarkSelected();
        btn ??= GetComponent<Button>();
        Widget?.Select();
        ShowFrame(Widget is not { IsInteractable: true });
        if (Time.TimeScale == 0f) StartRoutine(Reselect());
    }

    /// <summary>Books the selection: the delay starts, the element before lets go, presses wait a frame.</summary>
    protected void MarkSelected()
    {
        lastNav = Time.RealSinceStart;
        selected = true;
        selectedFrame = Time.FrameCount;
        NavigationState.TakeSelection(this);
    }

    // on a paused screen the toolkit only shows a selection made after the frame it was asked in
    System.Collections.IEnumerator Reselect()
    {
        yield return Wait.EndOfFrame;
        UISelection.Clear();
        yield return Wait.EndOfFrame;
        if (selected) Widget?.Select();
    }

    /// <summary>Lets go of the selection (another element took it, or this one was switched off).</summary>
    protected internal virtual void DropSelection()
    {
        selected = false;
        ShowFrame(false);
        NavigationState.Release(this);
    }

    protected void ShowFrame(bool show)
    {
        if (selectedImage != null && !selectedImage.IsDestroyed && selectedImage.ActiveSelf != show) selectedImage.SetActive(show);
    }

    protected override void OnFrame()
    {
        if (selected) WhileSelected();
        TriggerPress();
    }

    /// <summary>The selected element's frame: keep the toolkit's selection, move, press.</summary>
    protected virtual void WhileSelected()
    {
        if (!KeepToolkitSelection()) return;
        ShowFrame(Widget is not { IsInteractable: true });
        if (NavigationState.SinceLastNav >= COOLDOWNNAV && MoveByAxes()) return;
        if (btn is { IsInteractable: true } && Input.GetButtonDown(NavigationInput.Submit) && !FreshThisFrame) PressAndMoveOn();
    }

    /// <summary>
    /// Selects the widget again when the toolkit's selection went elsewhere; when a pointer chose
    /// another navigation element, that one takes the selection instead. False when this element
    /// let go.
    /// </summary>
    protected virtual bool KeepToolkitSelection()
    {
        var widget = Widget;
        if (widget == null) return true;
        var now = UISelection.Current;
        if (now == widget.SceneObject) return true;
        var other = now?.GetComponent<UINavigationElement>();
        if (other != null && other != this && other.IsActiveAndEnabled)
        {
            other.Select(Direction.None);
            return false;
        }
        widget.Select();
        return true;
    }

    /// <summary>Moves the selection by the held direction: up, down, right, left, the first that has a neighbour.</summary>
    protected bool MoveByAxes()
    {
        float y = NavigationInput.Y, x = NavigationInput.X;
        if (y > 0f && up != null) return MoveTo(up, Direction.Up);
        if (y < 0f && down != null) return MoveTo(down, Direction.Down);
        if (x > 0f && right != null) return MoveTo(right, Direction.Right);
        if (x < 0f && left != null) return MoveTo(left, Direction.Left);
        return false;
    }

    /// <summary>Hands the selection to an element (or past it); nothing moves when nothing there can take it.</summary>
    protected bool MoveTo(UINavigationElement to, Direction dir)
    {
        var target = Resolve(to, dir);
        if (target == null) return false;
        if (target != this) DropSelection();
        target.TakeSelection(dir);
        return true;
    }

    /// <summary>Presses the button, then selects <see cref="selectOnClick"/> when set.</summary>
    protected void PressAndMoveOn()
    {
        pressedFrame = Time.FrameCount;
        btn?.Press();
        if (selectOnClick != null) MoveTo(selectOnClick, Direction.None);
    }

    void TriggerPress()
    {
        // one press is one action: not in the frame the element was selected or already pressed
        if (FreshThisFrame || pressedFrame == Time.FrameCount) return;
        if (btn is not { IsInteractable: true } || !BtnTrigger() || Blocked()) return;
        PressAndMoveOn();
    }

    /// <summary>True when the trigger button of this element went down this frame.</summary>
    public bool BtnTrigger() => btnTrigger switch
    {
        ButtonTrigger.A => Input.GetButtonDown(NavigationInput.Submit),
        ButtonTrigger.B => Input.GetButtonDown(NavigationInput.Cancel),
        _ => false,
    };

    bool Blocked()
    {
        for (int i = 0; i < blockedBy.Length; i++)
            if (blockedBy[i] is { IsDestroyed: false, ActiveInHierarchy: true }) return true;
        return false;
    }
}
