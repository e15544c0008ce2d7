using System.Numerics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Game.UI;

/// <summary>
/// The look of the game's menus: dark glass panels with rounded corners, one family of type,
/// amber for what holds the selection. Every menu screen is built from these pieces so they share
/// spacing, sizes and states.
/// </summary>
public static class MenuStyle
{
    public const string Font = "DejaVuSans", BoldFont = "DejaVuSans-Bold";
    public const float Gap = 12f, Margin = 28f, Corner = 14f;
    public const float ButtonHeight = 54f, TitleSize = 34f, BodySize = 22f, SmallSize = 17f;

    public static readonly Color Glass = new(0.05f, 0.06f, 0.08f, 0.78f);
    public static readonly Color Face = new(0.15f, 0.17f, 0.21f, 0.94f);
    public static readonly Color FaceHover = new(0.22f, 0.25f, 0.3f, 0.96f);
    public static readonly Color Accent = new(1f, 0.64f, 0.16f);
    public static readonly Color AccentDark = new(0.78f, 0.45f, 0.08f);
    public static readonly Color Ink = new(0.95f, 0.96f, 0.98f);
    public static readonly Color Muted = new(0.68f, 0.72f, 0.78f);
    public static readonly Color Coin = new(1f, 0.82f, 0.3f);

    /// <summary>Button states: slate at rest, lighter under the mouse, amber when selected, darker amber pressed.</summary>
    public static readonly ColorTints ButtonTints = new()
    {
        normal = Face,
        highlighted = FaceHover,
        pressed = AccentDark,
        selected = Accent,
        disabled = new Color(0.15f, 0.16f, 0.18f, 0.55f),
    };

    /// <summary>A rounded glass panel at an anchor.</summary>
    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var image = Widgets.Panel(parent, name, color ?? Glass);
        image.Sprite = HudArt.RoundedBox(size.X, size.Y, Corner);
        image.Layout.At(anchor, position, size, anchor);
        return image;
    }

    /// <summary>A menu button with its label; the returned element is navigable.</summary>
    public static UINavigationElement Button(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, Action? onClick = null, float textSize = BodySize) =>
        PlainButton(parent, name, text, anchor, position, size, onClick, textSize).SceneObject.AddComponent<UINavigationElement>();

    /// <summary>A menu button that the selection doesn't stop on (a list row, an arrow beside a value).</summary>
    public static Button PlainButton(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, Action? onClick = null, float textSize = BodySize)
    {
        var image = Widgets.Panel(parent, name, Color.White);
        image.Sprite = HudArt.RoundedBox(size.X, size.Y, Corner * 0.7f);
        image.Layout.At(anchor, position, size, anchor);
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Tints = ButtonTints;
        var label = Widgets.Label(image.Transform, "Text", text, textSize, TextAlign.Center, Ink);
        label.Font = BoldFont;
        label.Shadow = true;
        label.ShadowColor = new Color(0f, 0f, 0f, 0.45f);
        if (onClick != null) button.OnClick.Add(onClick);
        return button;
    }

    /// <summary>The label of a button made by <see cref="Button"/>.</summary>
    public static Label? LabelOf(UINavigationElement element) =>
        element.Transform.Find("Text")?.SceneObject.GetComponent<Label>();

    public static Label Text(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float textSize = BodySize, TextAlign align = TextAlign.Left, Color? color = null, bool bold = false)
    {
        var holder = new SceneObject(name, parent);
        Widgets.Layout(holder).At(anchor, position, size, anchor);
        var label = Widgets.Label(holder.Transform, "Text", text, textSize, align, color ?? Ink);
        if (bold) label.Font = BoldFont;
        return label;
    }

    public static Label Title(Transform parent, string text, Vector2 anchor, Vector2 position, Vector2 size) =>
        Text(parent, "Title", text, anchor, position, size, TitleSize, TextAlign.Left, Ink, bold: true);

    /// <summary>Links elements top to bottom (up and down neighbours).</summary>
    public static void Column(params UINavigationElement?[] elements)
    {
        UINavigationElement? last = null;
        foreach (var e in elements)
        {
            if (e == null) continue;
            if (last != null) { last.down = e; e.up = last; }
            last = e;
        }
    }

    /// <summary>Links elements left to right.</summary>
    public static void Row(params UINavigationElement?[] elements)
    {
        UINavigationElement? last = null;
        foreach (var e in elements)
        {
            if (e == null) continue;
            if (last != null) { last.right = e; e.left = last; }
            last = e;
        }
    }
}
