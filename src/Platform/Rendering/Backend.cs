using System.Numerics;

namespace Ruckmoor.Platform.Rendering;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// 2-D drawing in screen pixels for overlays, origin at the bottom left, y up. Text uses the
/// game's TTF fonts ("DejaVuSans", "DejaVuSans-Bold").
/// </summary>
public interface IScreenPainter
{
    int Width { get; }
    int Height { get; }
    void FillRect(Vector2 min, Vector2 size, Color color);
    /// <summary>A textured quad; uv rectangle in 0..1 (x, y from the bottom left, width, height).</summary>
    void DrawTexture(Texture2D texture, Vector2 min, Vector2 size, Vector4 uvRect, Color tint);
    /// <summary>A quad with arbitrary corners (bottom left, bottom right, top right, top left).</summary>
    void DrawQuad(Texture2D? texture, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Vector4 uvRect, Color tint);
    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);
    /// <summary>
    /// A textured triangle with its own uv per corner (radial fills). Painters that can't draw
    /// one exactly fall back to a quad, which is exact for flat colour.
    /// </summary>
    void DrawTriangle(Texture2D? texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color tint)
    {
        Vector2 uvMin = Vector2.Min(uvA, Vector2.Min(uvB, uvC)), uvMax = Vector2.Max(uvA, Vector2.Max(uvB, uvC));
        DrawQuad(texture, a, b, c, c, new Vector4(uvMin, uvMax.X - uvMin.X, uvMax.Y - uvMin.Y), tint);
    }
    /// <summary>Draws text with its baseline box's bottom-left at <paramref name="position"/>.</summary>
    void DrawText(string text, Vector2 position, float size, Color color, string font = "DejaVuSans");
    Vector2 MeasureText(string text, float size, string font = "DejaVuSans");
    /// <summary>Restricts drawing to a rectangle until <see cref="PopClip"/>.</summary>
    void PushClip(Vector2 min, Vector2 size);
    void PopClip();
}

/// <summary>What draws the engine's picture: the window's GPU renderer, or nothing when headless.</summary>
public interface IRenderBackend : IDisposable
{
    /// <summary>Draws every enabled camera's view of the world, then the overlays.</summary>
    void Render(Engine engine);
    /// <summary>Shows the drawn frame.</summary>
    void Present();
    /// <summary>The composed frame as RGB rows from the top, or null when nothing is drawn.</summary>
    RgbImage? CaptureFrame();
    /// <summary>Frees GPU copies of meshes and textures that are no longer used.</summary>
    void ReleaseUnused() { }
}
