using System.Numerics;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Game.UI;

/// <summary>
/// The shapes of the driving display, drawn once into white textures with smooth edges and tinted
/// by the images that show them: rounded boxes, discs, rings and a steering wheel.
/// </summary>
public static class HudArt
{
    /// <summary>Texture pixels per canvas unit, so shapes stay crisp on larger windows.</summary>
    const float Density = 1.5f;

    static readonly Dictionary<string, Texture2D> made = new(StringComparer.Ordinal);

    public static readonly Color Glass = new(0.04f, 0.05f, 0.07f, 0.5f);
    public static readonly Color Amber = new(1f, 0.62f, 0.12f);
    public static readonly Color Nitro = new(0.25f, 0.78f, 1f);
    public static readonly Color Brake = new(0.95f, 0.27f, 0.22f);
    public static readonly Color Gas = new(0.32f, 0.86f, 0.42f);
    public static readonly Color Soft = new(0.8f, 0.83f, 0.88f);

    /// <summary>A box of the given size in canvas units with corners of radius <paramref name="radius"/>.</summary>
    public static Texture2D RoundedBox(float width, float height, float radius) =>
        Shape($"box{width}x{height}r{radius}", width, height, (p, half) => RoundedBoxDistance(p, half, radius * Density));

    public static Texture2D Disc(float diameter) =>
        Shape($"disc{diameter}", diameter, diameter, (p, half) => p.Length() - half.X);

    /// <summary>A ring whose band is <paramref name="band"/> canvas units wide.</summary>
    public static Texture2D Ring(float diameter, float band) =>
        Shape($"ring{diameter}b{band}", diameter, diameter, (p, half) => MathF.Abs(p.Length() - (half.X - band * Density / 2f)) - band * Density / 2f);

    /// <summary>A steering wheel: rim, three spokes and a hub, with a mark at the top of the rim.</summary>
    public static Texture2D SteeringWheel(float diameter) =>
        Shape($"wheel{diameter}", diameter, diameter, (p, half) =>
        {
            float r = half.X, band = r * 0.16f;
            float rim = MathF.Abs(p.Length() - (r - band / 2f)) - band / 2f;
            float hub = p.Length() - r * 0.22f;
            float spokes = MathF.Min(Segment(p, Vector2.Zero, new Vector2(-r, -r * 0.05f)), Segment(p, Vector2.Zero, new Vector2(r, -r * 0.05f)));
            spokes = MathF.Min(spokes, Segment(p, Vector2.Zero, new Vector2(0f, -r))) - r * 0.07f;
            return MathF.Min(MathF.Min(rim, hub), spokes);
        });

    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 pa = p - a, ba = b - a;
        float h = Maths.Clamp01(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba));
        return (pa - ba * h).Length();
    }

    static float RoundedBoxDistance(Vector2 p, Vector2 half, float r)
    {
        r = MathF.Min(r, MathF.Min(half.X, half.Y));
        Vector2 q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    /// <summary>Draws a shape from its signed distance in texture pixels (negative inside), one pixel of smoothing.</summary>
    static Texture2D Shape(string key, float width, float height, Func<Vector2, Vector2, float> distance)
    {
        lock (made)
        {
            if (made.TryGetValue(key, out var cached)) return cached;
            var t = Draw(key, width, height, distance);
            made[key] = t;
            return t;
        }
    }

    static Texture2D Draw(string key, float width, float height, Func<Vector2, Vector2, float> distance)
    {
        int w = Math.Max(2, (int)MathF.Ceiling(width * Density)), h = Math.Max(2, (int)MathF.Ceiling(height * Density));
        var t = new Texture2D(w, h, key) { Wrap = WrapMode.Clamp, MipMaps = false };
        var half = new Vector2(w / 2f, h / 2f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - half;
                float a = Maths.Clamp01(0.5f - distance(p, half));
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255f + 0.5f)));
            }
        t.Apply();
        return t;
    }
}
