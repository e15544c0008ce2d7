using System.Numerics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.Rendering;

/// <summary>Where on the screen a label hangs: a corner, an edge's middle or the centre.</summary>
public enum ScreenAnchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// A line of text drawn over the picture, pinned to a point of the screen. <see cref="Offset"/>
/// moves it from its anchor in pixels (x right, y up); the text box hangs from the anchor on the
/// same side (a top-right label grows leftwards and downwards).
/// </summary>
public sealed class ScreenLabel : Behaviour, IOverlay
{
    public string Text { get; set; } = "";
    public ScreenAnchor Anchor { get; set; } = ScreenAnchor.TopLeft;
    public Vector2 Offset { get; set; }
    /// <summary>Height of a line in pixels.</summary>
    public float Size { get; set; } = 24f;
    public Color Color { get; set; } = Color.White;
    public string Font { get; set; } = "DejaVuSans";
    /// <summary>Draws a soft dark copy under the text so it reads on any background.</summary>
    public bool Shadow { get; set; } = true;
    public int SortOrder { get; set; }

    /// <summary>Anchor as fractions of the screen from the bottom left.</summary>
    public static Vector2 AnchorPoint(ScreenAnchor anchor)
    {
        int i = (int)anchor;
        return new Vector2(i % 3 * 0.5f, 1f - i / 3 * 0.5f);
    }

    /// <summary>The bottom-left of the text box on a screen of the given size.</summary>
    public Vector2 Place(Vector2 textSize, int screenWidth, int screenHeight)
    {
        var a = AnchorPoint(Anchor);
        return new Vector2(a.X * screenWidth, a.Y * screenHeight) + Offset - a * textSize;
    }

    public void Draw(IScreenPainter painter)
    {
        if (string.IsNullOrEmpty(Text)) return;
        var size = painter.MeasureText(Text, Size, Font);
        var at = Place(size, painter.Width, painter.Height);
        if (Shadow)
        {
            float d = MathF.Max(1f, Size / 14f);
            painter.DrawText(Text, at + new Vector2(d, -d), Size, new Color(0f, 0f, 0f, 0.55f * Color.a), Font);
        }
        painter.DrawText(Text, at, Size, Color, Font);
    }

    protected internal override void OnEnabled() => SceneObject.Engine.RenderWorld.Overlays.Add(this);
    protected internal override void OnDisabled() => SceneObject.Engine.RenderWorld.Overlays.Remove(this);
}
