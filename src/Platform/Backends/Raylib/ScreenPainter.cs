/*
 * Draws rectangles, textured quads and triangles, lines and text in screen space, turning each y
 * over with the height that Begin stores. Begin therefore has to come before drawing, measuring
 * aside, and End closes the pass. Textured shapes go through Corner into Rlgl's quad batch, while
 * plain shapes and text go to Raylib and FontAtlas. Clips form a stack kept in bottom-left
 * coordinates, whose top entry is the scissor rectangle in force.
 */
using System.Numerics;
using Raylib_cs;
using Ruckmoor.Platform.Rendering;
using Color = Ruckmoor.Platform.Rendering.Color;

namespace Ruckmoor.Platform.Backends.Raylib;

/// <summary>
/// 2-D drawing for overlays through Raylib's batch. Callers work from the bottom left with y up;
/// Raylib counts from the top left with y down, so every y is turned over here.
/// </summary>
internal sealed class ScreenPainter : IScreenPainter
{
    readonly GpuResources gpu;
    readonly FontAtlas fonts;
    /// <summary>
    /// Each entry is already cut down to the one below it, so the last alone describes the whole
    /// nested clip.
    /// </summary>
    readonly List<(int X, int Y, int W, int H)> clips = new();

    public ScreenPainter(GpuResources gpu, FontAtlas fonts) { this.gpu = gpu; this.fonts = fonts; }

    public int Width { get; private set; }
    public int Height { get; private set; }

    public void Begin(int width, int height)
    {
        Width = width; Height = height;
        clips.Clear();
    }

    public void End()
    {
        // Pushes left without a pop would otherwise keep the scissor on for whatever is drawn
        // next.
        if (clips.Count > 0) Raylib_cs.Raylib.EndScissorMode();
        clips.Clear();
    }

    static Raylib_cs.Color Bytes(Color c)
    {
        Color32 b = c;
        return new Raylib_cs.Color(b.r, b.g, b.b, b.a);
    }

    Vector2 Flip(Vector2 p) => new(p.X, Height - p.Y);

    public void FillRect(Vector2 min, Vector2 size, Color color)
    {
        if (size.X <= 0f || size.Y <= 0f) return;
        // Raylib wants the top-left corner, so the height comes off too: with Height 720, min.Y 10
        // and size.Y 30, the top is at 680.
        Raylib_cs.Raylib.DrawRectangleRec(new Rectangle(min.X, Height - min.Y - size.Y, size.X, size.Y), Bytes(color));
    }

    public void DrawTexture(Rendering.Texture2D texture, Vector2 min, Vector2 size, Vector4 uvRect, Color tint) =>
        DrawQuad(texture, min, new Vector2(min.X + size.X, min.Y), min + size, new Vector2(min.X, min.Y + size.Y), uvRect, tint);

    public void DrawQuad(Rendering.Texture2D? texture, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Vector4 uvRect, Color tint)
    {
        // textures go up bottom row first, so v runs the same way as our y: no flip of the UVs
        float u0 = uvRect.X, v0 = uvRect.Y, u1 = uvRect.X + uvRect.Z, v1 = uvRect.Y + uvRect.W;
        var c = Bytes(tint);
        Rlgl.SetTexture(gpu.Texture(texture));
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        // The corners run counter-clockwise on screen, the order DrawTriangle also keeps to.
        Corner(tl, u0, v1);
        Corner(bl, u0, v0);
        Corner(br, u1, v0);
        Corner(tr, u1, v1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawTriangle(Rendering.Texture2D? texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color tint)
    {
        // either winding is drawn: put the corners in the order the quads use on screen
        Vector2 fa = Flip(a), fb = Flip(b), fc = Flip(c);
        // With y down, a positive cross product means clockwise on screen, so two corners swap,
        // along with their UVs. The flipped points serve only this test; Corner flips the
        // originals itself.
        if ((fb.X - fa.X) * (fc.Y - fa.Y) - (fb.Y - fa.Y) * (fc.X - fa.X) > 0f)
        {
            (b, c) = (c, b);
            (uvB, uvC) = (uvC, uvB);
        }
        var col = Bytes(tint);
        Rlgl.SetTexture(gpu.Texture(texture));
        // a quad with its last corner doubled: starting a batch of another mode drops the texture
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Corner(a, uvA.X, uvA.Y);
        Corner(b, uvB.X, uvB.Y);
        Corner(c, uvC.X, uvC.Y);
        Corner(c, uvC.X, uvC.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void Corner(Vector2 p, float u, float v)
    {
        // Rlgl gives a vertex the texture coordinate set last, so this must precede the vertex.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, Height - p.Y);
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) =>
        Raylib_cs.Raylib.DrawLineEx(Flip(from), Flip(to), MathF.Max(thickness, 0.5f), Bytes(color));

    public void DrawText(string text, Vector2 position, float size, Color color, string font = "DejaVuSans")
    {
        if (string.IsNullOrEmpty(text) || size <= 0f) return;
        var f = fonts.Get(font);
        var box = FontAtlas.Measure(f, text, size);
        // The position is the text box's bottom left, but drawing starts from its top, hence the
        // measuring first.
        FontAtlas.Draw(f, text, new Vector2(position.X, Height - position.Y - box.Y), size, Bytes(color));
    }

    public Vector2 MeasureText(string text, float size, string font = "DejaVuSans") =>
        string.IsNullOrEmpty(text) || size <= 0f ? Vector2.Zero : FontAtlas.Measure(fonts.Get(font), text, size);

    public void PushClip(Vector2 min, Vector2 size)
    {
        // Rounding outwards keeps partly covered pixels: x from 10.5 to 15.5 becomes 10 to 16.
        int x0 = (int)MathF.Floor(min.X), y0 = (int)MathF.Floor(min.Y);
        int x1 = (int)MathF.Ceiling(min.X + size.X), y1 = (int)MathF.Ceiling(min.Y + size.Y);
        if (clips.Count > 0)
        {
            var o = clips[^1];
            x0 = Math.Max(x0, o.X); y0 = Math.Max(y0, o.Y);
            x1 = Math.Min(x1, o.X + o.W); y1 = Math.Min(y1, o.Y + o.H);
        }
        // Clips that don't overlap give a zero size rather than a negative one, and are still
        // pushed so that each push keeps its pop.
        var clip = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        clips.Add(clip);
        Apply(clip);
    }

    public void PopClip()
    {
        // A pop too many is ignored. Otherwise the enclosing clip is applied again, since Raylib
        // holds just one scissor rectangle.
        if (clips.Count == 0) return;
        clips.RemoveAt(clips.Count - 1);
        if (clips.Count == 0) Raylib_cs.Raylib.EndScissorMode();
        else Apply(clips[^1]);
    }

    void Apply((int X, int Y, int W, int H) c) => Raylib_cs.Raylib.BeginScissorMode(c.X, Height - c.Y - c.H, c.W, c.H);
}
