using System.Numerics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.UI;

public enum CanvasScaling
{
    /// <summary>One canvas unit is one window pixel.</summary>
    ConstantPixels,
    /// <summary>The reference resolution is stretched to the window, matching its width, its height or a blend.</summary>
    ScaleWithScreen,
}

/// <summary>
/// The root of a screen of interface: its elements are the objects below it, drawn in tree
/// order (later on top) after the 3-D picture. Canvases with a higher <see cref="SortOrder"/>
/// draw over lower ones and get the pointer first. Switching the canvas off hides the screen
/// while its objects stay active. A canvas below another canvas is drawn as part of it.
/// </summary>
public sealed class Canvas : Behaviour, IOverlay, ICopyable
{
    public CanvasScaling Scaling { get; set; } = CanvasScaling.ScaleWithScreen;
    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);
    /// <summary>0 matches the window's width, 1 its height, between blends them.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    public int SortOrder { get; set; }

    /// <summary>Window pixels per canvas unit, as last laid out.</summary>
    public float ScaleFactor { get; private set; } = 1f;
    public RectLayout Layout { get; private set; } = null!;

    protected internal override void OnCreated() => Layout = SceneObject.GetComponent<RectLayout>() ?? SceneObject.AddComponent<RectLayout>();

    protected internal override void OnEnabled()
    {
        SceneObject.Engine.RenderWorld.Overlays.Add(this);
        SceneObject.Engine.UI.AddCanvas(this);
    }

    protected internal override void OnDisabled()
    {
        SceneObject.Engine.RenderWorld.Overlays.Remove(this);
        SceneObject.Engine.UI.RemoveCanvas(this);
    }

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRoot
    {
        get
        {
            for (var p = Transform.Parent; p != null; p = p.Parent)
                if (p.SceneObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    public float ScaleFor(int width, int height)
    {
        if (Scaling == CanvasScaling.ConstantPixels || ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f) return 1f;
        float w = MathF.Log2(Math.Max(1, width) / ReferenceResolution.X), h = MathF.Log2(Math.Max(1, height) / ReferenceResolution.Y);
        float t = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, w + (h - w) * t);
    }

    internal void PlaceRoot(RectLayout layout, int width, int height)
    {
        ScaleFactor = ScaleFor(width, height);
        layout.PlaceFixed(Matrix3x2.CreateScale(ScaleFactor), new Vector2(width, height) / ScaleFactor);
    }

    /// <summary>Lays out every element for a window of the given size.</summary>
    public void LayOut(int width, int height)
    {
        if (Layout == null) return;
        PlaceRoot(Layout, width, height);
        LayOutChildren(Transform, Layout);
    }

    static void LayOutChildren(Transform t, RectLayout parent)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.SceneObject.ActiveSelf) continue;
            var layout = child.SceneObject.GetComponent<RectLayout>();
            if (layout != null)
            {
                child.SceneObject.GetComponent<VerticalStack>()?.Arrange();
                layout.Place(parent.ToScreen, parent.RectMin, parent.RectSize);
                LayOutChildren(child, layout);
            }
            else LayOutChildren(child, parent); // a plain object passes its parent's rectangle on
        }
    }

    // Drawing ------------------------------------------------------------------------------

    public void Draw(IScreenPainter painter)
    {
        if (!IsActiveAndEnabled || !IsRoot) return;
        LayOut(painter.Width, painter.Height);
        Paint(SceneObject, painter, 1f, true);
    }

    static void Paint(SceneObject obj, IScreenPainter painter, float alpha, bool isRoot)
    {
        var components = obj.Components;
        bool clip = false;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case FadeGroup g when g.Enabled: alpha *= g.Alpha; break;
                case Canvas c when !isRoot && !c.Enabled: return;
                case Selectable s when s.Enabled: s.ApplyTint(); break;
            }
        }
        if (alpha <= 0f) return;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Graphic g when g.Enabled: g.Paint(painter, alpha); break;
                case InputField f when f.Enabled: f.PaintCaret(painter, alpha); break;
                case RectClip r when r.Enabled && !clip:
                    var layout = obj.GetComponent<RectLayout>();
                    if (layout == null) break;
                    var (min, size) = layout.GetScreenRect(refresh: false);
                    painter.PushClip(min, size);
                    clip = true;
                    break;
            }
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveSelf) Paint(child, painter, alpha, false);
        }
        if (clip) painter.PopClip();
    }

    // Pointer hits -------------------------------------------------------------------------

    /// <summary>The topmost raycast target of this canvas under the window point, as last laid out.</summary>
    public SceneObject? Raycast(Vector2 point)
    {
        if (!IsActiveAndEnabled || !IsRoot) return null;
        SceneObject? hit = null;
        Raycast(SceneObject, point, true, ref hit);
        return hit;
    }

    static void Raycast(SceneObject obj, Vector2 point, bool isRoot, ref SceneObject? hit)
    {
        var components = obj.Components;
        bool inside = true;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case FadeGroup g when g.Enabled && !g.BlocksRaycasts: return;
                case Canvas c when !isRoot && !c.Enabled: return;
                case Graphic g when g.Enabled && g.RaycastTarget && g.Layout.Contains(point): hit = obj; break;
                case RectClip r when r.Enabled:
                    var layout = obj.GetComponent<RectLayout>();
                    if (layout != null && !layout.Contains(point)) inside = false;
                    break;
            }
        }
        if (!inside) return; // clipped children can't be hit outside their clip
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveSelf) Raycast(child, point, false, ref hit);
        }
    }

    public Component AddBlankTo(SceneObject target) => target.AddComponent<Canvas>();

    public void CopySettingsTo(Component copy, CloneMap map)
    {
        var c = (Canvas)copy;
        c.Scaling = Scaling; c.ReferenceResolution = ReferenceResolution; c.MatchWidthOrHeight = MatchWidthOrHeight;
        c.SortOrder = SortOrder; c.Enabled = Enabled;
    }
}

/// <summary>Multiplies the alpha of everything below it; can make the subtree ignore the pointer or switch its widgets off.</summary>
public sealed class FadeGroup : Behaviour, ICopyable
{
    float alpha = 1f;
    public float Alpha { get => alpha; set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; }
    public bool BlocksRaycasts { get; set; } = true;
    public bool Interactable { get; set; } = true;

    public Component AddBlankTo(SceneObject target) => target.AddComponent<FadeGroup>();
    public void CopySettingsTo(Component copy, CloneMap map)
    {
        var g = (FadeGroup)copy;
        g.Alpha = Alpha; g.BlocksRaycasts = BlocksRaycasts; g.Interactable = Interactable; g.Enabled = Enabled;
    }
}

/// <summary>Clips the drawing of the element's children to its rectangle (a scroll view's viewport).</summary>
public sealed class RectClip : Behaviour, ICopyable
{
    public Component AddBlankTo(SceneObject target) => target.AddComponent<RectClip>();
    public void CopySettingsTo(Component copy, CloneMap map) => ((RectClip)copy).Enabled = Enabled;
}
