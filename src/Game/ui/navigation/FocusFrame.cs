using System.Numerics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.UI;

/// <summary>
/// The highlight frame a navigation element shows while it is selected but can't be pressed: an
/// outline just outside the element's rectangle that lets clicks through.
/// </summary>
public static class FocusFrame
{
    public static readonly Color Accent = new(0.98f, 0.74f, 0.2f);
    public const float Thickness = 3f, Gap = 4f;

    /// <summary>The frame as the first child of the element (hidden), from the game's template when it names one.</summary>
    public static SceneObject Build(Transform element, string templateName)
    {
        SceneObject? frame = null;
        var templates = element.SceneObject.Engine.Templates;
        if (templateName.Length > 0 && templates.Exists(templateName))
            frame = templates.Instantiate(templateName, parent: element);
        frame ??= Outline(element);
        frame.Transform.SetAsFirstSibling();
        var layout = Widgets.Layout(frame);
        layout.Scale = Vector2.One;
        layout.Stretch(new Vector2(-Gap - Thickness), new Vector2(-Gap - Thickness));
        frame.SetActive(false);
        return frame;
    }

    static SceneObject Outline(Transform element)
    {
        var frame = new SceneObject("Focus Frame", element);
        Widgets.Layout(frame);
        Edge(frame.Transform, "Top", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -Thickness), Vector2.Zero);
        Edge(frame.Transform, "Bottom", new Vector2(0f, 0f), new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, Thickness));
        Edge(frame.Transform, "Left", new Vector2(0f, 0f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(Thickness, 0f));
        Edge(frame.Transform, "Right", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(-Thickness, 0f), Vector2.Zero);
        return frame;
    }

    static void Edge(Transform frame, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var edge = Widgets.Panel(frame, name, Accent);
        edge.RaycastTarget = false;
        var l = edge.Layout;
        l.AnchorMin = anchorMin;
        l.AnchorMax = anchorMax;
        l.OffsetMin = offsetMin;
        l.OffsetMax = offsetMax;
    }
}
