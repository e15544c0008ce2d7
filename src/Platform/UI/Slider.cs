/*
 * Holds a number within a range and mirrors it in the anchors of a fill and a handle. Values from
 * code, range changes and the pointer all end in Set, which clamps, stores, redraws and then
 * notifies. The pointer's place along the track becomes a fraction from 0 to 1, flipped for
 * reversed directions, and passes through NormalizedValue on its way there.
 */
using System.Numerics;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum, shown by a fill that grows from one end and a
/// handle at its tip; the pointer sets it by pressing or dragging along the track (the fill's
/// or handle's parent).
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    float min, max = 1f, value;
    RectLayout? fill, handle;

    public UiEvent<float> OnValueChanged { get; } = new();
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>
    /// Inside the setter `value` is the new minimum, so the slider's own number needs `this.value`.
    /// Moving an end can change that number and notify: from 0 in 0..1, a minimum of 10 gives 1,
    /// and a maximum of 100 then gives 10.
    /// </summary>
    public float MinValue { get => min; set { min = value; Set(this.value, true); } }
    public float MaxValue { get => max; set { max = value; Set(this.value, true); } }
    public bool WholeNumbers { get; set; }
    public RectLayout? FillRect { get => fill; set { fill = value; ShowValue(); } }
    public RectLayout? HandleRect { get => handle; set { handle = value; ShowValue(); } }

    public float Value { get => value; set => Set(value, true); }
    public void SetValueWithoutNotify(float v) => Set(v, false);

    public float NormalizedValue
    {
        // Equal ends would mean dividing by zero, so an empty range reads as 0.
        get => max == min ? 0f : Maths.InverseLerp(min, max, value);
        set => Value = min + (max - min) * Maths.Clamp01(value);
    }

    void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) v = min;
        // The ends may be given in either order, while the clamp needs the lower one first.
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        v = Maths.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v, MidpointRounding.ToEven);
        // An unchanged value is still redrawn, because its fraction may have moved: 5 in 0..10
        // fills half, but in 0..20 a quarter.
        if (v == value) { ShowValue(); return; }
        // Stored before notifying, so a listener reads the new value, and setting that same value
        // again raises no second event.
        value = v;
        ShowValue();
        if (notify) OnValueChanged.Invoke(v);
    }

    bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    void ShowValue()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (fill != null && !fill.IsDestroyed)
        {
            Vector2 a = Vector2.Zero, b = Vector2.One;
            // At n = 0.3 the fill spans 0 to 0.3 of its parent, or 0.7 to 1 when reversed.
            if (Reversed) Set(ref a, axis, 1f - n); else Set(ref b, axis, n);
            fill.AnchorMin = a; fill.AnchorMax = b;
        }
        if (handle != null && !handle.IsDestroyed)
        {
            Vector2 a = Vector2.Zero, b = Vector2.One;
            float at = Reversed ? 1f - n : n;
            // Both anchors meet at the tip, so the handle's length along the track comes from its
            // own SizeDelta alone.
            Set(ref a, axis, at); Set(ref b, axis, at);
            handle.AnchorMin = a; handle.AnchorMax = b;
        }
    }

    static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    /// <summary>
    /// The fill's parent comes first because the anchors are fractions of it, which keeps the tip
    /// under the pointer.
    /// </summary>
    RectLayout Track => fill?.Transform.Parent?.SceneObject.GetComponent<RectLayout>()
        ?? handle?.Transform.Parent?.SceneObject.GetComponent<RectLayout>()
        ?? SceneObject.GetComponent<RectLayout>()!;

    void SetFromPointer(Vector2 screen)
    {
        var track = Track;
        if (track == null || !track.ScreenToLocal(screen, out var p)) return;
        int axis = Vertical ? 1 : 0;
        float length = axis == 0 ? track.RectSize.X : track.RectSize.Y;
        if (length <= 0f) return;
        // The point is relative to the pivot, so RectMin is taken off first: on a track 200 wide
        // with a central pivot, 50 gives (50 + 100) / 200 = 0.75. Past the ends this leaves 0..1,
        // and NormalizedValue clamps it.
        float n = ((axis == 0 ? p.X - track.RectMin.X : p.Y - track.RectMin.Y)) / length;
        NormalizedValue = Reversed ? 1f - n : n;
    }

    public override void OnPointerDown(in PointerEvent e)
    {
        base.OnPointerDown(e);
        // Checked again because the base method returns silently when the widget is off.
        if (IsInteractable) SetFromPointer(e.Position);
    }

    public void OnBeginDrag(in PointerEvent e) { }
    public void OnDrag(in PointerEvent e) { if (IsInteractable) SetFromPointer(e.Position); }
    public void OnEndDrag(in PointerEvent e) { }

    public override Component AddBlankTo(SceneObject target) => target.AddComponent<Slider>();

    public override void CopySettingsTo(Component copy, CloneMap map)
    {
        base.CopySettingsTo(copy, map);
        var s = (Slider)copy;
        // Fields are written directly, so the copy neither clamps against a half-copied range nor
        // notifies; ShowValue runs once all are set.
        s.min = min; s.max = max; s.WholeNumbers = WholeNumbers; s.Direction = Direction; s.value = value;
        s.fill = map.Map(fill); s.handle = map.Map(handle);
        s.OnValueChanged.CopyFrom(OnValueChanged);
        s.ShowValue();
    }
}
