using System.Numerics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.UI;

/// <summary>
/// Where an interface element sits inside its parent's rectangle. Anchors (0..1 of the parent)
/// pick a point or an area of the parent; the element's pivot sits at the anchors' reference
/// point plus <see cref="AnchoredPosition"/>, and its size is the anchor area plus
/// <see cref="SizeDelta"/>. Units are the canvas's reference pixels; y is up. Scale and
/// rotation (degrees, anticlockwise) turn the element about its pivot.
/// </summary>
public sealed class RectLayout : Component, ICopyable
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);
    /// <summary>The object's local scale in x and y (the same numbers as its transform's).</summary>
    public Vector2 Scale
    {
        get { var s = Transform.LocalScale; return new Vector2(s.X, s.Y); }
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }
    public float Rotation { get; set; }

    /// <summary>The bottom-left corner relative to the anchors' bottom-left.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set { Vector2 max = OffsetMax; SizeDelta = max - value; AnchoredPosition = value + SizeDelta * Pivot; }
    }

    /// <summary>The top-right corner relative to the anchors' top-right.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set { Vector2 min = OffsetMin; SizeDelta = value - min; AnchoredPosition = min + SizeDelta * Pivot; }
    }

    /// <summary>Fills the parent, inset by the given margins (left-bottom, right-top).</summary>
    public RectLayout Stretch(Vector2 insetMin = default, Vector2 insetMax = default)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero; AnchoredPosition = Vector2.Zero;
        OffsetMin = insetMin; OffsetMax = -insetMax;
        return this;
    }

    /// <summary>A fixed-size element anchored at one point of its parent.</summary>
    public RectLayout At(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    // Placement: set by the canvas each time it lays out ------------------------------------

    internal Matrix3x2 ToScreen = Matrix3x2.Identity;
    internal Vector2 RectMin, RectSize;

    /// <summary>The element's rectangle in its own units, relative to the pivot (as last laid out).</summary>
    public Vector2 LocalMin => RectMin;
    public Vector2 LocalSize => RectSize;

    internal void Place(in Matrix3x2 parentToScreen, Vector2 parentMin, Vector2 parentSize)
    {
        Vector2 aMin = parentMin + parentSize * AnchorMin, aMax = parentMin + parentSize * AnchorMax;
        Vector2 size = aMax - aMin + SizeDelta;
        Vector2 pivotAt = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        RectSize = size;
        RectMin = -size * Pivot;
        var local = Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateRotation(Rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(pivotAt);
        ToScreen = local * parentToScreen;
    }

    internal void PlaceFixed(in Matrix3x2 toScreen, Vector2 size)
    {
        ToScreen = toScreen;
        RectMin = Vector2.Zero;
        RectSize = size;
    }

    /// <summary>
    /// Lays this element out afresh through its parents (for code that needs its place in the
    /// middle of a frame, after moving things).
    /// </summary>
    public void Refresh()
    {
        SceneObject.GetComponent<VerticalStack>()?.Arrange();
        var parent = Transform.Parent;
        var canvas = SceneObject.GetComponent<Canvas>();
        if (canvas != null && canvas.IsRoot) { canvas.PlaceRoot(this, SceneObject.Engine.Screen.Width, SceneObject.Engine.Screen.Height); return; }
        for (var p = parent; p != null; p = p.Parent)
        {
            var layout = p.SceneObject.GetComponent<RectLayout>();
            if (layout == null) continue;
            layout.Refresh();
            Place(layout.ToScreen, layout.RectMin, layout.RectSize);
            return;
        }
        var screen = SceneObject.Engine.Screen;
        Place(Matrix3x2.Identity, Vector2.Zero, new Vector2(screen.Width, screen.Height));
    }

    /// <summary>The four corners in window pixels: bottom left, bottom right, top right, top left.</summary>
    public void GetScreenCorners(Span<Vector2> corners, bool refresh = true)
    {
        if (refresh) Refresh();
        Corners(RectMin, RectSize, corners);
    }

    /// <summary>The smallest window-pixel box around the element (min corner and size).</summary>
    public (Vector2 Min, Vector2 Size) GetScreenRect(bool refresh = true)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetScreenCorners(c, refresh);
        return Bounds(c);
    }

    internal void Corners(Vector2 min, Vector2 size, Span<Vector2> corners)
    {
        corners[0] = Vector2.Transform(min, ToScreen);
        corners[1] = Vector2.Transform(new Vector2(min.X + size.X, min.Y), ToScreen);
        corners[2] = Vector2.Transform(min + size, ToScreen);
        corners[3] = Vector2.Transform(new Vector2(min.X, min.Y + size.Y), ToScreen);
    }

    internal static (Vector2 Min, Vector2 Size) Bounds(ReadOnlySpan<Vector2> c)
    {
        Vector2 min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        Vector2 max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return (min, max - min);
    }

    /// <summary>A window point in this element's units (relative to its pivot), as last laid out.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(ToScreen, out var inverse)) { local = default; return false; }
        local = Vector2.Transform(screen, inverse);
        return true;
    }

    /// <summary>True when the window point lies inside the element as last laid out.</summary>
    public bool Contains(Vector2 screen) =>
        ScreenToLocal(screen, out var p) && p.X >= RectMin.X && p.Y >= RectMin.Y && p.X <= RectMin.X + RectSize.X && p.Y <= RectMin.Y + RectSize.Y;

    /// <summary>How many window pixels one unit of this element is (its uniform scale on screen).</summary>
    public float PixelsPerUnit => MathF.Sqrt(MathF.Abs(ToScreen.M11 * ToScreen.M22 - ToScreen.M12 * ToScreen.M21));

    bool AxisAligned => ToScreen.M12 == 0f && ToScreen.M21 == 0f && ToScreen.M11 > 0f && ToScreen.M22 > 0f;

    /// <summary>Paints a part of this element's rectangle, flat or textured.</summary>
    internal void Paint(IScreenPainter painter, Vector2 min, Vector2 size, Texture2D? texture, Vector4 uv, Color color)
    {
        if (size.X <= 0f || size.Y <= 0f || color.a <= 0f) return;
        if (AxisAligned)
        {
            Vector2 at = Vector2.Transform(min, ToScreen), pixels = size * new Vector2(ToScreen.M11, ToScreen.M22);
            if (texture == null) painter.FillRect(at, pixels, color);
            else painter.DrawTexture(texture, at, pixels, uv, color);
            return;
        }
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(min, size, c);
        painter.DrawQuad(texture, c[0], c[1], c[2], c[3], uv, color);
    }

    internal void PaintTriangle(IScreenPainter painter, Vector2 a, Vector2 b, Vector2 c, Texture2D? texture, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color color) =>
        painter.DrawTriangle(texture, Vector2.Transform(a, ToScreen), Vector2.Transform(b, ToScreen), Vector2.Transform(c, ToScreen), uvA, uvB, uvC, color);

    public Component AddBlankTo(SceneObject target) => target.AddComponent<RectLayout>();

    public void CopySettingsTo(Component copy, CloneMap map)
    {
        var r = (RectLayout)copy;
        r.AnchorMin = AnchorMin; r.AnchorMax = AnchorMax; r.Pivot = Pivot;
        r.AnchoredPosition = AnchoredPosition; r.SizeDelta = SizeDelta; r.Scale = Scale; r.Rotation = Rotation;
    }
}

/// <summary>Reaching an interface component's layout.</summary>
public static class RectLayoutAccess
{
    /// <summary>The object's <see cref="RectLayout"/>, added when it has none.</summary>
    public static RectLayout Layout(this Component component) =>
        component.SceneObject.GetComponent<RectLayout>() ?? component.SceneObject.AddComponent<RectLayout>();
}
