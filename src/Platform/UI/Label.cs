/*
 * Keeps a string split into lines and draws them, with an optional shadow, inside the window-pixel
 * box around the element's rectangle. Setting the text splits it at "\n" straight away; breaking
 * to the width waits until painting, because it needs the painter's text measurements and the
 * laid-out width in pixels. Painting therefore relies on the layout having been placed first, and
 * the wrapped lines are cached between paints.
 */
using System.Numerics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.UI;

public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>
/// Text in one of the game's fonts, placed inside the element's rectangle. Lines break at "\n".
/// The size is in canvas units, so it scales with the canvas.
/// </summary>
public sealed class Label : Graphic
{
    string text = "";
    string[] lines = [""];
    /// <summary>
    /// Reused for text without "\n", so changing a one-line label allocates no new array; `lines`
    /// then points at this same array.
    /// </summary>
    readonly string[] oneLine = [""];
    // lines broken to fit the width, kept until the text, width or size change
    readonly List<string> wrapped = new();
    string? wrappedText;
    float wrappedWidth, wrappedSize;

    public Label() { RaycastTarget = false; }

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            // Equal text keeps the old string instance, which also keeps the wrap cache valid,
            // since that compares by reference.
            if (ReferenceEquals(value, text) || value == text) return;
            text = value;
            if (value.Contains('\n')) lines = value.Split('\n');
            else { oneLine[0] = value; lines = oneLine; }
        }
    }

    public string Font { get; set; } = "DejaVuSans";
    public float FontSize { get; set; } = 24f;
    public TextAlign Alignment { get; set; } = TextAlign.Left;
    public VerticalAlign VerticalAlignment { get; set; } = VerticalAlign.Middle;
    /// <summary>Distance between baselines as a multiple of the size.</summary>
    public float LineSpacing { get; set; } = 1.15f;
    /// <summary>Breaks lines between words so they fit the rectangle's width.</summary>
    public bool Wrap { get; set; }
    public bool Shadow { get; set; }
    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.5f);
    /// <summary>Shadow displacement in canvas units (right and down by default).</summary>
    public Vector2 ShadowOffset { get; set; } = new(2f, -2f);

    internal override void Paint(IScreenPainter painter, float alpha)
    {
        if (text.Length == 0) return;
        Color color = FinalColor(alpha);
        if (color.a <= 0f) return;
        var layout = Layout;
        float scale = layout.PixelsPerUnit, size = FontSize * scale, lineHeight = size * LineSpacing;
        if (size <= 0.5f) return;
        Span<Vector2> c = stackalloc Vector2[4];
        layout.Corners(layout.RectMin, layout.RectSize, c);
        // The box is upright even when the element is turned, so the text is aligned to the box
        // and not rotated.
        var (min, box) = RectLayout.Bounds(c);
        IReadOnlyList<string> lines = Wrap ? WrappedLines(painter, box.X, size) : this.lines;

        // The first line takes one size and each further line one line height. With size 24,
        // spacing 1.15 and 3 lines, that is 24 + 2 × 27.6 = 79.2; centred in a box 100 high from y
        // = 0, top is 89.6 and the lines sit at 65.6, 38 and 10.4.
        float block = size + lineHeight * (lines.Count - 1);
        float top = VerticalAlignment switch
        {
            VerticalAlign.Top => min.Y + box.Y,
            VerticalAlign.Bottom => min.Y + block,
            _ => min.Y + (box.Y + block) * 0.5f,
        };
        Color shadow = ShadowColor;
        // The shadow fades with the text: its own 0.5 under a text alpha of 0.5 gives 0.25.
        shadow.a *= color.a;
        for (int i = 0; i < lines.Count; i++)
        {
            string line = lines[i];
            // An empty line draws nothing but still counts in i, so the gap it stands for remains.
            if (line.Length == 0) continue;
            float width = painter.MeasureText(line, size, Font).X;
            float x = Alignment switch
            {
                TextAlign.Center => min.X + (box.X - width) * 0.5f,
                TextAlign.Right => min.X + box.X - width,
                _ => min.X,
            };
            var at = new Vector2(x, top - size - lineHeight * i);
            // Drawn before the text so that the text covers it.
            if (Shadow && shadow.a > 0f) painter.DrawText(line, at + ShadowOffset * scale, size, shadow, Font);
            painter.DrawText(line, at, size, color, Font);
        }
    }

    /// <summary>
    /// Fills each line greedily, measuring the whole candidate line each time. A single word wider
    /// than the width gets a line to itself and sticks out. The returned list is the cache itself
    /// and is refilled in place by a later call.
    /// </summary>
    List<string> WrappedLines(IScreenPainter painter, float width, float size)
    {
        if (ReferenceEquals(wrappedText, text) && wrappedWidth == width && wrappedSize == size) return wrapped;
        wrappedText = text; wrappedWidth = width; wrappedSize = size;
        wrapped.Clear();
        foreach (var paragraph in lines)
        {
            string line = "";
            foreach (var word in paragraph.Split(' '))
            {
                string longer = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && painter.MeasureText(longer, size, Font).X > width) { wrapped.Add(line); line = word; }
                else line = longer;
            }
            // Adds the unfinished last line; an empty paragraph adds "" here and so keeps its
            // blank line.
            wrapped.Add(line);
        }
        return wrapped;
    }

    /// <summary>The width in window pixels of the last line, and the size it is drawn at.</summary>
    internal float MeasureLastLine(IScreenPainter painter, out float pixelSize)
    {
        pixelSize = FontSize * Layout.PixelsPerUnit;
        // There is at least one entry in `lines`, even for empty text, so the index is valid; text
        // ending in "\n" has "" last and measures 0.
        string last = lines[^1];
        return last.Length == 0 ? 0f : painter.MeasureText(last, pixelSize, Font).X;
    }

    internal int LineCount => lines.Length;

    public override Component AddBlankTo(SceneObject target) => target.AddComponent<Label>();

    public override void CopySettingsTo(Component copy, CloneMap map)
    {
        base.CopySettingsTo(copy, map);
        var l = (Label)copy;
        // Going through the Text setter makes the copy split its own lines instead of sharing this
        // label's arrays.
        l.Text = Text; l.Font = Font; l.FontSize = FontSize; l.Alignment = Alignment; l.VerticalAlignment = VerticalAlignment;
        l.LineSpacing = LineSpacing; l.Wrap = Wrap; l.Shadow = Shadow; l.ShadowColor = ShadowColor; l.ShadowOffset = ShadowOffset;
    }
}
