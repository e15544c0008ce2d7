/*
 * Turns touches and the mouse into calls on interface components, and keeps the selection, the
 * focused text field and the hovered object. Update drives it: it drops a dead focused field,
 * orders and lays out the canvases, refreshes the hover, then sends each touch and the mouse
 * through Down, Move or Up. Down records in a pointer slot which components take the press, the
 * click and the drag; Move and Up work from that record, so a held widget keeps its pointer after
 * the pointer leaves it. Handlers are found by climbing from the object hit, and are run through
 * Call, which logs what they throw.
 */
using System.Numerics;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.UI;

/// <summary>
/// The engine's interface: the live canvases, the selected element, the open text field and the
/// pointers. Each frame, before the frame hooks, it hands every finger (and the mouse) to the
/// element under it: press, release, click, drag and wheel. Each finger is its own pointer, so
/// several widgets can be held at once.
/// </summary>
public sealed class UiSystem
{
    /// <summary>
    /// A slot is free while down is false, which is also its default value; the id of a free slot
    /// means nothing.
    /// </summary>
    struct Pointer
    {
        public int id;
        public bool down;
        public Vector2 pressPosition, lastPosition;
        /// <summary>
        /// Found separately at press time, so they can differ: for a button inside a list, the
        /// button may hold press and click while the list holds drag.
        /// </summary>
        public Component? press, click, drag;
        public bool dragging;
    }

    readonly Engine engine;
    readonly List<Canvas> canvases = new();
    /// <summary>
    /// Sorted copy of canvases that Ordered refills when orderDirty is set.
    /// </summary>
    readonly List<Canvas> ordered = new();
    /// <summary>
    /// When all sixteen slots are held, a further pointer gets no slot and its press is ignored.
    /// </summary>
    readonly Pointer[] pointers = new Pointer[16];
    bool orderDirty;
    SceneObject? selected;
    /// <summary>
    /// The object the ray hit, not the handler that would answer for it; Update replaces it.
    /// </summary>
    SceneObject? hovered;
    InputField? focused;

    internal UiSystem(Engine engine) { this.engine = engine; }

    /// <summary>Window pixels a pressed pointer must move before it drags.</summary>
    public float DragThreshold { get; set; } = 10f;
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Raised with the old and the new selection whenever it changes.</summary>
    public event Action<SceneObject?, SceneObject?>? SelectionChanged;

    /// <summary>
    /// A destroyed selection reads as null here even though the field still points to it.
    /// </summary>
    public SceneObject? Selected => selected is { IsDestroyed: false } ? selected : null;
    public InputField? FocusedField => focused;

    internal void AddCanvas(Canvas c) { canvases.Add(c); orderDirty = true; }
    internal void RemoveCanvas(Canvas c) { canvases.Remove(c); orderDirty = true; }

    public void Select(SceneObject? obj)
    {
        // A destroyed object counts as no selection, so handlers are never given one as the new
        // value.
        if (obj is { IsDestroyed: true }) obj = null;
        var old = Selected;
        if (old == obj) return;
        selected = obj;
        // Selecting anything but the field's own object, null included, closes the open text
        // field. The selection is already stored, so code run from here on reads the new one.
        if (focused != null && focused.SceneObject != obj) focused.Deactivate();
        try { SelectionChanged?.Invoke(old, obj); }
        catch (Exception e) { Log.Error($"A selection handler failed: {e}"); }
    }

    internal void Focus(InputField field)
    {
        // The old field is closed before TextEntry is set, so anything it switches off on the way
        // out is on again for the new field.
        if (focused != null && focused != field) focused.Deactivate();
        focused = field;
        engine.Input.TextEntry = true;
    }

    internal void Unfocus(InputField field)
    {
        // Only the field that holds the focus may end it; a late call from one already replaced
        // would otherwise turn text entry off under its successor.
        if (focused != field) return;
        focused = null;
        engine.Input.TextEntry = false;
    }

    /// <summary>True when the mouse is over the object or one of its children.</summary>
    public bool IsHovered(SceneObject obj)
    {
        for (var t = hovered?.Transform; t != null; t = t.Parent)
            if (t.SceneObject == obj) return true;
        return false;
    }

    /// <summary>Root canvases from the bottom of the stack to the top (stable for equal sort orders).</summary>
    List<Canvas> Ordered()
    {
        if (!orderDirty)
        {
            // SortOrder can change without notice, so the cached list is checked for a pair out of
            // order on each call. With orders 0 and 5, raising the first to 7 gives 7 > 5 and
            // forces a rebuild.
            for (int i = 1; i < ordered.Count; i++)
                if (ordered[i - 1].SortOrder > ordered[i].SortOrder) { orderDirty = true; break; }
        }
        if (!orderDirty) return ordered;
        ordered.Clear();
        foreach (var c in canvases)
        {
            // Insertion from the top end; the strict comparison stops behind an equal order, so
            // canvases added earlier stay lower. Adding A(0), B(10), C(0) gives A, C, B.
            int at = ordered.Count;
            while (at > 0 && ordered[at - 1].SortOrder > c.SortOrder) at--;
            ordered.Insert(at, c);
        }
        orderDirty = false;
        return ordered;
    }

    /// <summary>Draws every canvas in order (for painters that draw the interface on their own).</summary>
    public void Draw(IScreenPainter painter)
    {
        var list = Ordered();
        for (int i = 0; i < list.Count; i++) list[i].Draw(painter);
    }

    /// <summary>The topmost pointer target under a window point over all canvases, as last laid out.</summary>
    public SceneObject? Raycast(Vector2 point)
    {
        var list = Ordered();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var hit = list[i].Raycast(point);
            if (hit != null) return hit;
        }
        return null;
    }

    // Each frame ---------------------------------------------------------------------------

    internal void Update()
    {
        // A field that was destroyed or switched off is let go here, or TextEntry would stay on
        // with nothing to type into.
        if (focused != null && (focused.IsDestroyed || !focused.IsActiveAndEnabled)) Unfocus(focused);
        var input = engine.Input;
        var list = Ordered();
        // With no canvas left, held pointers are cancelled, so their handlers still get the
        // release or the end of the drag, but no click.
        if (list.Count == 0) { hovered = null; ReleaseAll(); return; }
        int w = engine.Screen.Width, h = engine.Screen.Height;
        // Layout comes before the raycasts below, so they test against this frame's positions.
        for (int i = 0; i < list.Count; i++) if (list[i].IsActiveAndEnabled && list[i].IsRoot) list[i].LayOut(w, h);

        hovered = input.TouchCount > 0 && !input.MouseIsTouch ? null : Raycast(input.MousePosition);

        var touches = input.Touches;
        for (int i = 0; i < touches.Length; i++)
        {
            var t = touches[i];
            switch (t.phase)
            {
                case TouchPhase.Began: Down(t.fingerId, t.position); break;
                case TouchPhase.Moved: case TouchPhase.Stationary: Move(t.fingerId, t.position); break;
                case TouchPhase.Ended: Up(t.fingerId, t.position, canceled: false); break;
                case TouchPhase.Canceled: Up(t.fingerId, t.position, canceled: true); break;
            }
        }
        if (!input.MouseIsTouch)
        {
            // Slot tells pointers apart by id alone, so this must differ from every finger id.
            const int mouse = -1;
            if (input.GetMouseButtonDown(0)) Down(mouse, input.MousePosition);
            else if (input.GetMouseButton(0)) Move(mouse, input.MousePosition);
            else if (input.GetMouseButtonUp(0)) Up(mouse, input.MousePosition, canceled: false);
        }

        var wheel = input.MouseScrollDelta;
        // The wheel goes to the nearest scroll handler at or above the hovered object, so it can
        // scroll a list while over a button inside it.
        if (wheel != Vector2.Zero && hovered != null && Find<IScrollHandler>(hovered) is { } scroll)
            Call(scroll, new PointerEvent(-1, input.MousePosition, Vector2.Zero, input.MousePosition, hovered, wheel), static (h, e) => ((IScrollHandler)h).OnScroll(e));
    }

    void Down(int id, Vector2 at)
    {
        int slot = Slot(id, create: true);
        if (slot < 0) return;
        ref var p = ref pointers[slot];
        // Still down under the same id means no release arrived; cancelling first lets the old
        // handlers finish before the slot is overwritten.
        if (p.down) Up(id, p.lastPosition, canceled: true);
        var hit = Raycast(at);
        // The slot is taken even when nothing was hit; its handlers stay null, so moving or
        // releasing it calls nobody.
        p = new Pointer { id = id, down = true, pressPosition = at, lastPosition = at };
        if (focused != null && (hit == null || !hit.Transform.IsChildOf(focused.Transform))) focused.Deactivate();
        if (hit == null) return;
        p.press = Find<IPointerPressHandler>(hit);
        p.click = Find<IPointerClickHandler>(hit);
        p.drag = Find<IDragHandler>(hit);
        var e = new PointerEvent(id, at, Vector2.Zero, at, hit);
        if (p.press != null) Call(p.press, e, static (h, e) => ((IPointerPressHandler)h).OnPointerDown(e));
    }

    void Move(int id, Vector2 at)
    {
        int slot = Slot(id, create: false);
        if (slot < 0) return;
        ref var p = ref pointers[slot];
        if (!p.down) return;
        Vector2 delta = at - p.lastPosition;
        p.lastPosition = at;
        if (p.drag == null || p.drag.IsDestroyed) return;
        if (!p.dragging)
        {
            // Measured from the press, not the last position, so slow movement adds up: at a
            // threshold of 10, steps of 4 start the drag on the third, at 12.
            if (Vector2.Distance(at, p.pressPosition) < DragThreshold) return;
            p.dragging = true;
            // The first delta covers the whole way since the press (12 in that case, not 4), so
            // the dragged content does not lag behind the pointer.
            delta = at - p.pressPosition;
            // something else takes the drag (a list scrolling under a button): the press ends without a click
            if (p.press != null && p.press != p.drag)
            {
                Call(p.press, new PointerEvent(id, at, delta, p.pressPosition, null), static (h, e) => ((IPointerPressHandler)h).OnPointerUp(e));
                p.press = null;
            }
            // A component that takes both drag and click keeps its click, and Up may still deliver
            // it after the drag.
            if (p.click != p.drag) p.click = null;
            Call(p.drag, new PointerEvent(id, at, delta, p.pressPosition, null), static (h, e) => ((IDragHandler)h).OnBeginDrag(e));
        }
        if (delta != Vector2.Zero && p.drag != null)
            Call(p.drag, new PointerEvent(id, at, delta, p.pressPosition, null), static (h, e) => ((IDragHandler)h).OnDrag(e));
    }

    void Up(int id, Vector2 at, bool canceled)
    {
        int slot = Slot(id, create: false);
        if (slot < 0) return;
        ref var p = ref pointers[slot];
        if (!p.down) return;
        var hit = canceled ? null : Raycast(at);
        var e = new PointerEvent(id, at, at - p.lastPosition, p.pressPosition, hit);
        var (press, click, drag, dragging) = (p.press, p.click, p.drag, p.dragging);
        // The slot is freed before any handler runs, so the handlers below must use the copies and
        // not p.
        p = default;
        if (press != null) Call(press, e, static (h, e) => ((IPointerPressHandler)h).OnPointerUp(e));
        if (dragging && drag != null) Call(drag, e, static (h, e) => ((IDragHandler)h).OnEndDrag(e));
        // A click needs the release to lead to the same click handler as the press. Pressing a
        // button's label and releasing on its background counts, because both climb to the button.
        if (!canceled && click != null && hit != null && Find<IPointerClickHandler>(hit) == click)
            Call(click, e, static (h, e) => ((IPointerClickHandler)h).OnPointerClick(e));
    }

    void ReleaseAll()
    {
        for (int i = 0; i < pointers.Length; i++)
            if (pointers[i].down) Up(pointers[i].id, pointers[i].lastPosition, canceled: true);
    }

    int Slot(int id, bool create)
    {
        int free = -1;
        for (int i = 0; i < pointers.Length; i++)
        {
            // All slots are searched for the id before a free one is offered: with slot 0 free and
            // the id held in slot 3, the answer is 3.
            if (pointers[i].down && pointers[i].id == id) return i;
            if (!pointers[i].down && free < 0) free = i;
        }
        return create ? free : -1;
    }

    /// <summary>The first live, switched-on component of the kind on the object or above it, up to its canvas.</summary>
    static Component? Find<T>(SceneObject from) where T : class
    {
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                // A switched-off handler is passed over, so the search goes on to the next
                // component or the parent.
                if (c is T && !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled)) return c;
            }
            // Checked after the object's own components, so the root canvas can handle events
            // itself; a nested canvas does not stop the climb.
            if (t.SceneObject.GetComponent<Canvas>() is { } canvas && canvas.IsRoot) break;
        }
        return null;
    }

    /// <summary>
    /// The callers pass static lambdas, which capture nothing, so an event creates no new delegate.
    /// The destroyed check matters when an earlier handler of the same event removed this one.
    /// </summary>
    static void Call(Component handler, in PointerEvent e, Action<Component, PointerEvent> call)
    {
        if (handler.IsDestroyed) return;
        try { call(handler, e); }
        catch (Exception ex) { Log.Error($"'{handler.Name}' failed handling the pointer: {ex}"); }
    }
}

/// <summary>The element the menus have selected, for game code. Nothing moves it but the game (and a press).</summary>
public static class UISelection
{
    static UiSystem S => Engine.Current.UI;

    public static SceneObject? Current => S.Selected;
    public static void Select(SceneObject? element) => S.Select(element);
    public static void Select(Component element) => S.Select(element.SceneObject);
    public static void Clear() => S.Select(null);

    public static event Action<SceneObject?, SceneObject?> Changed
    {
        // Subscribes on the engine that is current now; removal must happen while that same engine
        // is current, or it looks in another list.
        add => S.SelectionChanged += value;
        remove => S.SelectionChanged -= value;
    }
}
