using System.Numerics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.UI;

public enum ImageKind { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A flat or textured rectangle. Filled images show only <see cref="FillAmount"/> of themselves:
/// horizontally from the left (origin 0) or right (1), vertically from the bottom (0) or top (1),
/// or as a sweep around the centre starting at the bottom (0), right (1), top (2) or left (3).
/// </summary>
public sealed class Image : Graphic
{
    float fillAmount = 1f;

    public Texture2D? Sprite { get; set; }
    /// <summary>The part of the texture shown: x, y from the bottom left, width, height, in 0..1.</summary>
    public Vector4 UvRect { get; set; } = new(0f, 0f, 1f, 1f);
    public ImageKind Kind { get; set; } = ImageKind.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public float FillAmount { get => fillAmount; set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    /// <summary>Keeps the sprite's proportions inside the rectangle, centred.</summary>
    public bool PreserveAspect { get; set; }

    internal override void Paint(IScreenPainter painter, float alpha)
    {
        var layout = Layout;
        Color color = FinalColor(alpha);
        if (color.a <= 0f) return;
        Vector2 min = layout.RectMin, size = layout.RectSize;
        if (PreserveAspect && Sprite != null) FitAspect(ref min, ref size);
        Vector4 uv = UvRect;
        if (Kind == ImageKind.Simple || fillAmount >= 1f) { layout.Paint(painter, min, size, Sprite, uv, color); return; }
        if (fillAmount <= 0f) return;

        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = size.X * fillAmount, uw = uv.Z * fillAmount;
                if (FillOrigin == 1) layout.Paint(painter, new Vector2(min.X + size.X - w, min.Y), new Vector2(w, size.Y), Sprite, new Vector4(uv.X + uv.Z - uw, uv.Y, uw, uv.W), color);
                else layout.Paint(painter, min, new Vector2(w, size.Y), Sprite, new Vector4(uv.X, uv.Y, uw, uv.W), color);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = size.Y * fillAmount, uh = uv.W * fillAmount;
                if (FillOrigin == 1) layout.Paint(painter, new Vector2(min.X, min.Y + size.Y - h), new Vector2(size.X, h), Sprite, new Vector4(uv.X, uv.Y + uv.W - uh, uv.Z, uh), color);
                else layout.Paint(painter, min, new Vector2(size.X, h), Sprite, new Vector4(uv.X, uv.Y, uv.Z, uh), color);
                break;
            }
            default: PaintRadial(painter, layout, min, size, uv, color); break;
        }
    }

    void FitAspect(ref Vector2 min, ref Vector2 size)
    {
        float spriteAspect = Sprite!.Width * UvRect.Z / Math.Max(1e-6f, Sprite.Height * UvRect.W);
        if (spriteAspect <= 0f || size.Y <= 0f) return;
        Vector2 fitted = size.X / size.Y > spriteAspect ? new Vector2(size.Y * spriteAspect, size.Y) : new Vector2(size.X, size.X / spriteAspect);
        min += (size - fitted) * 0.5f;
        size = fitted;
    }

    /// <summary>
    /// The sweep is cut into eighths that start at the origin's edge midpoint; each eighth runs
    /// along one side of the rectangle, so a triangle from the centre covers it exactly.
    /// </summary>
    void PaintRadial(IScreenPainter painter, RectLayout layout, Vector2 min, Vector2 size, Vector4 uv, Color color)
    {
        Vector2 half = size * 0.5f, centre = min + half;
        Vector2 uvHalf = new Vector2(uv.Z, uv.W) * 0.5f, uvCentre = new Vector2(uv.X, uv.Y) + uvHalf;
        Vector2 start = (FillOrigin & 3) switch { 1 => new(1f, 0f), 2 => new(0f, 1f), 3 => new(-1f, 0f), _ => new(0f, -1f) };
        float sweep = fillAmount * 360f;
        for (int k = 0; k < 8; k++)
        {
            float from = k * 45f;
            if (from >= sweep) break;
            float to = MathF.Min(from + 45f, sweep);
            Vector2 a = EdgePoint(start, from), b = EdgePoint(start, to);
            if (!FillClockwise) { a = Mirror(a, start); b = Mirror(b, start); }
            layout.PaintTriangle(painter, centre, centre + a * half, centre + b * half, Sprite,
                uvCentre, uvCentre + a * uvHalf, uvCentre + b * uvHalf, color);
        }
    }

    /// <summary>The point of the square [-1, 1]² seen from the centre at the given angle from the start, turning clockwise.</summary>
    static Vector2 EdgePoint(Vector2 start, float degrees)
    {
        float r = degrees * (MathF.PI / 180f), c = MathF.Cos(r), s = MathF.Sin(r);
        var d = new Vector2(start.X * c + start.Y * s, -start.X * s + start.Y * c);
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return d / m;
    }

    /// <summary>Reflects a point across the start direction, which turns a clockwise sweep anticlockwise.</summary>
    static Vector2 Mirror(Vector2 p, Vector2 axis) => 2f * Vector2.Dot(p, axis) * axis - p;

    public override Component AddBlankTo(SceneObject target) => target.AddComponent<Image>();

    public override void CopySettingsTo(Component copy, CloneMap map)
    {
        base.CopySettingsTo(copy, map);
        var i = (Image)copy;
        i.Sprite = Sprite; i.UvRect = UvRect; i.Kind = Kind; i.FillMethod = FillMethod; i.FillAmount = FillAmount;
        i.FillOrigin = FillOrigin; i.FillClockwise = FillClockwise; i.PreserveAspect = PreserveAspect;
    }
}
