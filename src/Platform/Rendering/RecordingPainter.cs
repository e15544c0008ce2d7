using System.Numerics;

namespace Ruckmoor.Platform.Rendering;

public enum PaintKind { Rect, Texture, Quad, Triangle, Line, Text, PushClip, PopClip }

/// <summary>One call a <see cref="RecordingPainter"/> saw. Points are window pixels.</summary>
public struct PaintCall
{
    public PaintKind kind;
    /// <summary>Rect and texture: min and size in a, b. Quads: bl, br, tr, tl. Triangles: a, b, c. Text: position in a.</summary>
    public Vector2 a, b, c, d;
    public Vector4 uv;
    public Color color;
    public Texture2D? texture;
    public string? text;
    public float size;
    public string? font;
}

/// <summary>
/// A painter that draws nothing and writes down every call, so layout and drawing can be
/// checked without a window. Text is measured as if every character were half as wide as the
/// size (and as tall as the size).
/// </summary>
public sealed class RecordingPainter : IScreenPainter
{
    readonly List<PaintCall> calls = new(256);
    int clipDepth;

    public RecordingPainter(int width = 1280, int height = 720) { Width = width; Height = height; }

    public int Width { get; set; }
    public int Height { get; set; }
    public List<PaintCall> Calls => calls;
    public int ClipDepth => clipDepth;

    public void Clear() { calls.Clear(); clipDepth = 0; }

    public void FillRect(Vector2 min, Vector2 size, Color color) => calls.Add(new PaintCall { kind = PaintKind.Rect, a = min, b = size, color = color });
    public void DrawTexture(Texture2D texture, Vector2 min, Vector2 size, Vector4 uvRect, Color tint) =>
        calls.Add(new PaintCall { kind = PaintKind.Texture, a = min, b = size, uv = uvRect, color = tint, texture = texture });
    public void DrawQuad(Texture2D? texture, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Vector4 uvRect, Color tint) =>
        calls.Add(new PaintCall { kind = PaintKind.Quad, a = bl, b = br, c = tr, d = tl, uv = uvRect, color = tint, texture = texture });
    public void DrawTriangle(Texture2D? texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color tint) =>
        calls.Add(new PaintCall { kind = PaintKind.Triangle, a = a, b = b, c = c, uv = new Vector4(uvA, uvB.X, uvB.Y), color = tint, texture = texture });
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) =>
        calls.Add(new PaintCall { kind = PaintKind.Line, a = from, b = to, size = thickness, color = color });
    public void DrawText(string text, Vector2 position, float size, Color color, string font = "DejaVuSans") =>
        calls.Add(new PaintCall { kind = PaintKind.Text, a = position, text = text, size = size, color = color, font = font });
    public Vector2 MeasureText(string text, float size, string font = "DejaVuSans") => new(text.Length * size * 0.5f, size);

    public void PushClip(Vector2 min, Vector2 size)
    {
        clipDepth++;
        calls.Add(new PaintCall { kind = PaintKind.PushClip, a = min, b = size });
    }

    public void PopClip()
    {
        if (clipDepth > 0) clipDepth--;
        calls.Add(new PaintCall { kind = PaintKind.PopClip });
    }
}
