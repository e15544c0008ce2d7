using System.Numerics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.UI;

/// <summary>
/// One pointer's event: a finger (its id) or the mouse (-1 when the mouse is not finger 0).
/// Positions are window pixels from the bottom left.
/// </summary>
public readonly struct PointerEvent
{
    public PointerEvent(int pointerId, Vector2 position, Vector2 delta, Vector2 pressPosition, SceneObject? hit, Vector2 scroll = default)
    {
        PointerId = pointerId; Position = position; Delta = delta; PressPosition = pressPosition; Hit = hit; Scroll = scroll;
    }

    public int PointerId { get; }
    public Vector2 Position { get; }
    public Vector2 Delta { get; }
    public Vector2 PressPosition { get; }
    /// <summary>The topmost element under the pointer (for an up event: where it was let go).</summary>
    public SceneObject? Hit { get; }
    /// <summary>Wheel notches (scroll events).</summary>
    public Vector2 Scroll { get; }
}

/// <summary>Told when a pointer goes down on the element (or on a child that doesn't take it) and when that pointer lets go.</summary>
public interface IPointerPressHandler
{
    void OnPointerDown(in PointerEvent e);
    void OnPointerUp(in PointerEvent e);
}

/// <summary>Told when a pointer went down and up on the element without dragging something else.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(in PointerEvent e);
}

/// <summary>Told when a pressed pointer moves far enough to drag, while it drags, and when it lets go.</summary>
public interface IDragHandler
{
    void OnBeginDrag(in PointerEvent e);
    void OnDrag(in PointerEvent e);
    void OnEndDrag(in PointerEvent e);
}

/// <summary>Told when the mouse wheel turns over the element.</summary>
public interface IScrollHandler
{
    void OnScroll(in PointerEvent e);
}
