/*
 * Builds the object trees of common widgets in code. Element, Panel and Label make the parts; the
 * larger builders size those parts, add the main component to the widget's outer object, and then
 * hand it references to the parts. Because that component sits on the outer object, a pointer that
 * hits an inner part finds it when UiSystem climbs the parents.
 */
using System.Numerics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.UI;

/// <summary>
/// Ready-made widgets built from the toolkit's pieces, for screens written in code. Each one
/// returns its main component; place it through its <see cref="RectLayout"/>.
/// </summary>
public static class Widgets
{
    public static readonly Color Face = new(0.93f, 0.93f, 0.95f);
    public static readonly Color Ink = new(0.1f, 0.1f, 0.12f);

    public static Canvas Canvas(string name, int sortOrder = 0, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    public static RectLayout Layout(SceneObject o) => o.GetComponent<RectLayout>() ?? o.AddComponent<RectLayout>();

    /// <summary>An empty element (a group to lay things out in).</summary>
    public static RectLayout Element(Transform parent, string name)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<RectLayout>();
    }

    public static Image Panel(Transform parent, string name, Color color)
    {
        var o = new SceneObject(name, parent);
        Layout(o);
        var image = o.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Label Label(Transform parent, string name, string text, float size = 24f, TextAlign align = TextAlign.Left, Color? color = null)
    {
        var o = new SceneObject(name, parent);
        // Fills the parent by default; builders that want margins call Stretch again on the
        // result.
        Layout(o).Stretch();
        var l = o.AddComponent<Label>();
        // Null stands for Ink because a default parameter value must be a compile-time constant.
        l.Text = text; l.FontSize = size; l.Alignment = align; l.Color = color ?? Ink;
        return l;
    }

    public static Button Button(Transform parent, string name, string text, Action? onClick = null)
    {
        var image = Panel(parent, name, Face);
        var b = image.SceneObject.AddComponent<Button>();
        b.TargetGraphic = image;
        Label(image.Transform, "Text", text, 24f, TextAlign.Center);
        if (onClick != null) b.OnClick.Add(onClick);
        return b;
    }

    public static Toggle Toggle(Transform parent, string name, string text, bool isOn = true)
    {
        var root = Element(parent, name);
        root.SizeDelta = new Vector2(240f, 40f);
        var box = Panel(root.Transform, "Background", Face);
        // A 32 by 32 box at the middle of the left edge; the label's inset of 44 leaves a gap of
        // 12 beside it.
        box.Layout.At(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(32f, 32f));
        var check = Panel(box.Transform, "Checkmark", Ink);
        // Margins of 7 on each side leave a check mark of 18 by 18 in the box of 32.
        check.Layout.Stretch(new Vector2(7f, 7f), new Vector2(7f, 7f));
        // The mark is not a pointer target, so a press on it lands on the box behind.
        check.RaycastTarget = false;
        var label = Label(root.Transform, "Label", text);
        label.Layout.Stretch(new Vector2(44f, 0f));
        var t = root.SceneObject.AddComponent<Toggle>();
        t.TargetGraphic = box;
        t.Check = check;
        // Set after Check is wired and without notifying, since a starting state is not a change
        // made by the player.
        t.SetIsOnWithoutNotify(isOn);
        return t;
    }

    public static Slider Slider(Transform parent, string name, float min = 0f, float max = 1f, float value = 0f)
    {
        var root = Element(parent, name);
        root.SizeDelta = new Vector2(300f, 30f);
        var back = Panel(root.Transform, "Background", new Color(0.3f, 0.3f, 0.35f));
        // Margins of 10 above and below leave a track 10 high in the slider's 30. The fill area
        // uses the same margins, so the fill lies exactly over the track.
        back.Layout.Stretch(new Vector2(0f, 10f), new Vector2(0f, 10f));
        var area = Element(root.Transform, "Fill Area").Stretch(new Vector2(0f, 10f), new Vector2(0f, 10f));
        var fill = Panel(area.Transform, "Fill", new Color(0.3f, 0.65f, 1f));
        fill.Layout.Stretch();
        fill.RaycastTarget = false;
        var handleArea = Element(root.Transform, "Handle Area").Stretch();
        var handle = Panel(handleArea.Transform, "Handle", Face);
        handle.Layout.SizeDelta = new Vector2(20f, 0f);
        var s = root.SceneObject.AddComponent<Slider>();
        s.TargetGraphic = handle;
        s.FillRect = fill.Layout;
        s.HandleRect = handle.Layout;
        // The range goes in before the value, so the value is set against the caller's limits and
        // not the slider's defaults.
        s.MinValue = min; s.MaxValue = max;
        s.SetValueWithoutNotify(value);
        return s;
    }

    public static InputField InputField(Transform parent, string name, string placeholder, int characterLimit = 0)
    {
        var image = Panel(parent, name, Color.White);
        image.Layout.SizeDelta = new Vector2(300f, 44f);
        var hint = Label(image.Transform, "Placeholder", placeholder, 22f, color: new Color(0.5f, 0.5f, 0.5f));
        hint.Layout.Stretch(new Vector2(10f, 4f), new Vector2(10f, 4f));
        var text = Label(image.Transform, "Text", "", 22f);
        // Same margins and font size as the placeholder, so typed text appears where the hint
        // stood.
        text.Layout.Stretch(new Vector2(10f, 4f), new Vector2(10f, 4f));
        var f = image.SceneObject.AddComponent<InputField>();
        f.TargetGraphic = image;
        f.TextLabel = text;
        f.Placeholder = hint;
        f.CharacterLimit = characterLimit;
        return f;
    }

    /// <summary>A vertical list: the returned view's <see cref="ScrollView.Content"/> stacks its children.</summary>
    public static ScrollView ScrollList(Transform parent, string name, float spacing = 4f)
    {
        var back = Panel(parent, name, new Color(0f, 0f, 0f, 0.35f));
        var viewport = Element(back.Transform, "Viewport").Stretch(new Vector2(4f, 4f), new Vector2(4f, 4f));
        var content = Element(viewport.Transform, "Content");
        content.At(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 0f), new Vector2(0.5f, 1f));
        // Widened after At, which places the content on a point anchor at the top centre. Now it
        // spans the viewport's width and hangs from its top; the two vertical anchors must stay
        // equal, because VerticalStack only fits the height when they are.
        content.AnchorMin = new Vector2(0f, 1f); content.AnchorMax = new Vector2(1f, 1f);
        // Sets the content's height from its children: three of height 40 with spacing 4 give 40,
        // 84, then 128.
        var stack = content.SceneObject.AddComponent<VerticalStack>();
        stack.Spacing = spacing;
        var s = back.SceneObject.AddComponent<ScrollView>();
        s.Viewport = viewport;
        s.Content = content;
        return s;
    }
}
