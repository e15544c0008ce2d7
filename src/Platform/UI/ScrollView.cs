using System.Numerics;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.UI;

/// <summary>
/// A list that scrolls: <see cref="Content"/> moves inside <see cref="Viewport"/>, which clips
/// it. Dragging moves the content with the pointer, the wheel scrolls it, and it never leaves
/// the viewport's range. Positions run 0..1: vertically 1 shows the top, horizontally 0 the left end.
/// </summary>
public sealed class ScrollView : Behaviour, IDragHandler, IScrollHandler, ICopyable
{
    RectLayout? viewport;

    public RectLayout? Content { get; set; }
    /// <summary>The clipping window (the scroll view itself when unset); it is given a clip when set.</summary>
    public RectLayout? Viewport
    {
        get => viewport;
        set
        {
            viewport = value;
            if (value != null && value.SceneObject.GetComponent<RectClip>() == null) value.SceneObject.AddComponent<RectClip>();
        }
    }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    RectLayout View => viewport ?? SceneObject.GetComponent<RectLayout>()!;

    public float VerticalNormalizedPosition
    {
        get => Position(1);
        set => SetPosition(1, value);
    }

    public float HorizontalNormalizedPosition
    {
        get => Position(0);
        set => SetPosition(0, value);
    }

    // a list shorter than its view stays at the view's top (and left): viewMin is moved up by the gap
    bool Measure(int axis, out float viewMin, out float contentMin, out float range, out float pixelsPerUnit)
    {
        viewMin = contentMin = range = 0f;
        pixelsPerUnit = 1f;
        var view = View;
        if (Content == null || Content.IsDestroyed || view == null) return false;
        var (vMin, vSize) = view.GetScreenRect();
        var (cMin, cSize) = Content.GetScreenRect();
        viewMin = axis == 0 ? vMin.X : vMin.Y;
        contentMin = axis == 0 ? cMin.X : cMin.Y;
        float gap = axis == 0 ? cSize.X - vSize.X : cSize.Y - vSize.Y;
        range = MathF.Max(0f, gap);
        if (axis == 1 && gap < 0f) viewMin -= gap;
        var parent = Content.Transform.Parent?.SceneObject.GetComponent<RectLayout>();
        pixelsPerUnit = parent?.PixelsPerUnit is > 0f and var p ? p : 1f;
        return true;
    }

    float Position(int axis)
    {
        if (!Measure(axis, out float viewMin, out float contentMin, out float range, out _)) return 0f;
        // the content's low edge sits at viewMin - n × range: on both axes 0 shows its low end (bottom, left)
        if (range <= 0f) return axis == 0 ? 0f : 1f;
        return (viewMin - contentMin) / range;
    }

    void SetPosition(int axis, float n)
    {
        if (!Measure(axis, out float viewMin, out float contentMin, out float range, out float ppu)) return;
        n = float.IsFinite(n) ? Maths.Clamp01(n) : 0f;
        float wanted = viewMin - n * range;
        Shift(axis, (wanted - contentMin) / ppu);
    }

    /// <summary>Moves the content by canvas units and keeps it inside its range.</summary>
    public void ScrollBy(Vector2 units)
    {
        if (Content == null) return;
        Vector2 before = new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        var p = Content.AnchoredPosition;
        if (Horizontal) p.X += units.X;
        if (Vertical) p.Y += units.Y;
        Content.AnchoredPosition = p;
        Clamp();
        Vector2 after = new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        if (after != before) OnValueChanged.Invoke(after);
    }

    /// <summary>Puts the content back inside its range (after items were added or removed).</summary>
    public void Clamp()
    {
        if (Vertical) ClampAxis(1);
        if (Horizontal) ClampAxis(0);
    }

    void ClampAxis(int axis)
    {
        if (!Measure(axis, out float viewMin, out float contentMin, out float range, out float ppu)) return;
        // content may sit anywhere from viewMin - range (top or left end showing) to viewMin
        float low = viewMin - range, high = viewMin;
        float clamped = Maths.Clamp(contentMin, low, high);
        if (clamped != contentMin) Shift(axis, (clamped - contentMin) / ppu);
    }

    void Shift(int axis, float units)
    {
        var p = Content!.AnchoredPosition;
        if (axis == 0) p.X += units; else p.Y += units;
        Content.AnchoredPosition = p;
    }

    protected internal override void OnAfterFrame() => Clamp();

    public void OnBeginDrag(in PointerEvent e) { }

    public void OnDrag(in PointerEvent e)
    {
        var parent = Content?.Transform.Parent?.SceneObject.GetComponent<RectLayout>();
        float ppu = parent?.PixelsPerUnit is > 0f and var p ? p : 1f;
        ScrollBy(e.Delta / ppu);
    }

    public void OnEndDrag(in PointerEvent e) { }

    /// <summary>Turning the wheel away from the player shows what is above.</summary>
    public void OnScroll(in PointerEvent e) => ScrollBy(new Vector2(-e.Scroll.X, -e.Scroll.Y) * ScrollSensitivity);

    public Component AddBlankTo(SceneObject target) => target.AddComponent<ScrollView>();

    public void CopySettingsTo(Component copy, CloneMap map)
    {
        var s = (ScrollView)copy;
        s.Content = map.Map(Content); s.viewport = map.Map(viewport);
        s.Horizontal = Horizontal; s.Vertical = Vertical; s.ScrollSensitivity = ScrollSensitivity; s.Enabled = Enabled;
        s.OnValueChanged.CopyFrom(OnValueChanged);
    }
}
