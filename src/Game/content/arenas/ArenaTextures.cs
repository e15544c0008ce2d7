using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Game.Content.Arenas;

/// <summary>
/// The arenas' surfaces drawn in code: packed dirt with tyre ruts, worn asphalt, dock concrete
/// with joints and oil stains, corrugated container steel (white, tinted by its material),
/// rusted steel, drum paint with a hoop, tyre rubber, wet planks, harbour water, warning stripes
/// and a crowd of painted heads. Each tiles seamlessly (its noise wraps round the edges). The
/// pixels are worked out once; every call hands out a texture of its own.
/// </summary>
public static class ArenaTextures
{
    const int Size = 256;

    public static Texture2D Dirt() => Copy("Arena dirt", DirtPixels);
    static readonly Lazy<Color32[]> DirtPixels = Paint(11, (x, y, n) =>
    {
        float v = 0.46f + (n.Fbm(x, y, 48f) - 0.5f) * 0.22f + (n.Fbm(x, y, 9f, 1) - 0.5f) * 0.1f;
        // ruts: faint dark bands curving across the tile
        float rut = MathF.Sin((y + n.Fbm(x, y, 80f, 2) * 90f) * (MathF.Tau * 3f / Size));
        if (rut > 0.93f) v -= 0.05f * (rut - 0.93f) / 0.07f;
        float h = n.Hash(x, y);
        if (h > 0.97f) v += 0.16f;                     // pebbles
        else if (h < 0.04f) v -= 0.1f;
        return new Color(v * 1.02f, v * 0.8f, v * 0.56f);
    });

    public static Texture2D Asphalt() => Copy("Arena asphalt", AsphaltPixels);
    static readonly Lazy<Color32[]> AsphaltPixels = Paint(23, (x, y, n) =>
    {
        float v = 0.24f + (n.Fbm(x, y, 30f) - 0.5f) * 0.08f;
        if (n.Fbm(x, y, 100f, 1) > 0.63f) v -= 0.04f;  // patched repairs
        if (n.Fbm(x, y, 60f, 3) < 0.3f) v += 0.03f;    // sun-bleached wear
        float grit = n.Hash(x, y);
        if (grit > 0.92f) v += 0.13f * (grit - 0.92f) / 0.08f;
        else if (grit < 0.07f) v -= 0.05f;
        return new Color(v, v * 1.0f, v * 1.04f);
    });

    /// <summary>Cast concrete slabs, a joint every half tile, oil stains and grime.</summary>
    public static Texture2D DockConcrete() => Copy("Dock concrete", DockConcretePixels);
    static readonly Lazy<Color32[]> DockConcretePixels = Paint(37, (x, y, n) =>
    {
        float v = 0.55f + (n.Fbm(x, y, 36f) - 0.5f) * 0.12f + (n.Hash(x, y) - 0.5f) * 0.06f;
        float oil = n.Fbm(x, y, 110f, 2);
        if (oil > 0.62f) v *= 1f - Maths.Clamp((oil - 0.62f) * 2.5f, 0f, 0.25f);
        if (x % (Size / 2) < 3 || y % (Size / 2) < 3) v *= 0.62f;
        return new Color(v * 0.97f, v, v * 1.02f);
    });

    /// <summary>Vertical corrugations, white with dents and grime; the material gives the colour.</summary>
    public static Texture2D Corrugated() => Copy("Corrugated steel", CorrugatedPixels);
    static readonly Lazy<Color32[]> CorrugatedPixels = Paint(41, (x, y, n) =>
    {
        float rib = MathF.Sin(x * (MathF.Tau * 16f / Size));
        float v = 0.82f + rib * 0.12f + (n.Fbm(x, y, 40f) - 0.5f) * 0.1f;
        float rust = n.Fbm(x, y, 30f, 1);
        var paint = new Color(v, v, v);
        if (y < 10 || y > Size - 10) paint = paint * 0.7f;          // the top and bottom rails
        return Color.Lerp(paint, new Color(0.45f, 0.26f, 0.14f), Maths.Clamp((rust - 0.66f) * 5f, 0f, 0.85f));
    });

    /// <summary>Bare steel gone to rust: orange and brown blotches with dark pits.</summary>
    public static Texture2D Rust() => Copy("Rust", RustPixels);
    static readonly Lazy<Color32[]> RustPixels = Paint(53, (x, y, n) =>
    {
        float a = n.Fbm(x, y, 30f), b = n.Fbm(x, y, 8f, 1);
        var c = Color.Lerp(new Color(0.36f, 0.17f, 0.08f), new Color(0.62f, 0.34f, 0.14f), a);
        c = c * (0.85f + b * 0.3f);
        if (n.Hash(x, y) > 0.96f) c = c * 0.55f;
        return c.WithAlpha(1f);
    });

    /// <summary>An oil drum's paint: two raised hoops and worn rims, white to be tinted.</summary>
    public static Texture2D Drum() => Copy("Drum", DrumPixels);
    static readonly Lazy<Color32[]> DrumPixels = Paint(59, (x, y, n) =>
    {
        float v = 0.86f + (n.Fbm(x, y, 20f) - 0.5f) * 0.12f;
        int band = y % (Size / 3);
        if (band < 6) v *= 0.62f;
        var paint = new Color(v, v, v);
        float wear = n.Fbm(x, y, 24f, 1);
        return Color.Lerp(paint, new Color(0.38f, 0.2f, 0.1f), Maths.Clamp((wear - 0.62f) * 4f, 0f, 0.9f));
    });

    /// <summary>Tread rubber: grooves across and a little wear.</summary>
    public static Texture2D Rubber() => Copy("Tyre rubber", RubberPixels);
    static readonly Lazy<Color32[]> RubberPixels = Paint(61, (x, y, n) =>
    {
        float v = 0.1f + (n.Fbm(x, y, 20f) - 0.5f) * 0.05f;
        if (x % 32 < 6 || (y % 64 < 5 && x % 32 > 16)) v *= 0.45f;
        return new Color(v, v, v * 1.05f);
    });

    /// <summary>Weathered planks along u with dark gaps, for the pier's boardwalk.</summary>
    public static Texture2D Planks() => Copy("Planks", PlankPixels);
    static readonly Lazy<Color32[]> PlankPixels = Paint(67, (x, y, n) =>
    {
        int plank = y / 32;
        float grain = MathF.Sin(x * (MathF.Tau * 6f / Size) + n.Fbm(x, y, 40f, plank) * 8f);
        float v = 0.42f + grain * 0.04f + (n.Hash(plank, 7) - 0.5f) * 0.12f + (n.Fbm(x, y, 12f, 3) - 0.5f) * 0.06f;
        if (y % 32 < 3) v *= 0.35f;
        if ((x + plank * 97) % Size < 3) v *= 0.5f;   // plank ends
        return new Color(v * 1.0f, v * 0.84f, v * 0.66f);
    });

    /// <summary>Dark harbour water with ripples, for a see-through-free sheet far below.</summary>
    public static Texture2D Water() => Copy("Water", WaterPixels);
    static readonly Lazy<Color32[]> WaterPixels = Paint(71, (x, y, n) =>
    {
        float r = MathF.Sin((x + n.Fbm(x, y, 60f) * 80f) * (MathF.Tau * 10f / Size)) * 0.5f + 0.5f;
        float v = 0.1f + r * 0.05f + (n.Fbm(x, y, 20f, 1) - 0.5f) * 0.04f;
        return new Color(v * 0.6f, v * 1.0f, v * 1.25f);
    });

    /// <summary>Trodden grass with brown patches where cars have cut across.</summary>
    public static Texture2D Grass() => Copy("Arena grass", GrassPixels);
    static readonly Lazy<Color32[]> GrassPixels = Paint(89, (x, y, n) =>
    {
        float broad = n.Fbm(x, y, 64f), fine = n.Fbm(x, y, 10f, 2);
        float blade = n.Hash(x, y / 3) * 0.1f;
        float g = 0.36f + (broad - 0.5f) * 0.16f + (fine - 0.5f) * 0.1f + blade;
        var grass = new Color(g * 0.58f, g, g * 0.34f);
        float worn = n.Fbm(x, y, 50f, 4);
        return Color.Lerp(grass, new Color(0.4f, 0.33f, 0.22f), Maths.Clamp((worn - 0.64f) * 5f, 0f, 0.7f));
    });

    /// <summary>Red and white kerb blocks, one of each across the tile.</summary>
    public static Texture2D Kerb() => Copy("Arena kerb", KerbPixels);
    static readonly Lazy<Color32[]> KerbPixels = Paint(97, (x, y, n) =>
    {
        float grime = (n.Fbm(x, y, 20f) - 0.5f) * 0.1f + (n.Hash(x, y) - 0.5f) * 0.04f;
        return x < Size / 2 ? new Color(0.76f + grime, 0.1f + grime * 0.3f, 0.08f) : new Color(0.9f + grime, 0.9f + grime, 0.88f + grime);
    });

    /// <summary>Galvanised wire diamonds on a clear ground (for a see-through material).</summary>
    public static Texture2D ChainLink() => Copy("Arena chain link", ChainLinkPixels);
    static readonly Lazy<Color32[]> ChainLinkPixels = Paint(101, (x, y, n) =>
    {
        const int cell = 32;
        int a = (x + y) % cell, b = ((x - y) % cell + cell) % cell;
        int d = Math.Min(Math.Min(a, cell - a), Math.Min(b, cell - b));
        float wire = d <= 1 ? 1f : d == 2 ? 0.45f : 0f;
        float v = 0.6f + n.Hash(x, y) * 0.1f;
        return new Color(v, v, v * 1.03f, wire);
    });

    /// <summary>Yellow and black warning stripes at 45 degrees.</summary>
    public static Texture2D Hazard() => Copy("Hazard stripes", HazardPixels);
    static readonly Lazy<Color32[]> HazardPixels = Paint(73, (x, y, n) =>
    {
        bool yellow = (x + y) % 128 < 64;
        float grime = (n.Fbm(x, y, 30f) - 0.5f) * 0.12f;
        return yellow ? new Color(0.92f + grime, 0.72f + grime, 0.1f) : new Color(0.1f + grime * 0.3f, 0.1f, 0.1f);
    });

    /// <summary>Rows of onlookers seen from afar: heads and shirts of many colours on dark benches.</summary>
    public static Texture2D Crowd() => Copy("Crowd", CrowdPixels);
    static readonly Lazy<Color32[]> CrowdPixels = Paint(79, (x, y, n) =>
    {
        int col = x / 8, row = y / 16;
        float pick = n.Hash(col * 3 + row * 101, row);
        int lx = x % 8, ly = y % 16;
        var bench = new Color(0.18f, 0.18f, 0.2f);
        if (pick < 0.18f) return bench;                                   // an empty seat
        var shirt = Shirt(n.Hash(col, row * 7));
        var skin = new Color(0.8f, 0.62f, 0.48f) * (0.7f + n.Hash(col + 5, row) * 0.4f);
        if (ly >= 11 && lx >= 2 && lx <= 5) return skin.WithAlpha(1f);      // a head
        if (ly >= 3 && ly < 11 && lx >= 1 && lx <= 6) return shirt;       // the body
        return bench;
    });

    static Color Shirt(float h) => h switch
    {
        < 0.15f => new Color(0.8f, 0.15f, 0.12f),
        < 0.3f => new Color(0.15f, 0.3f, 0.75f),
        < 0.45f => new Color(0.92f, 0.92f, 0.88f),
        < 0.55f => new Color(0.95f, 0.75f, 0.15f),
        < 0.7f => new Color(0.2f, 0.55f, 0.25f),
        < 0.85f => new Color(0.12f, 0.12f, 0.14f),
        _ => new Color(0.55f, 0.35f, 0.6f),
    };

    /// <summary>Soft cloud puffs on a clear ground (alpha), for a transparent band of sky.</summary>
    public static Texture2D Clouds() => Copy("Clouds", CloudPixels);
    static readonly Lazy<Color32[]> CloudPixels = Paint(83, (x, y, n) =>
    {
        float c = n.Fbm(x, y, 64f) * 0.7f + n.Fbm(x, y, 16f, 1) * 0.3f;
        // thin out towards the bottom and top of the band
        float band = MathF.Sin(y * MathF.PI / Size);
        float a = Maths.Clamp((c - 0.5f) * 4f, 0f, 1f) * band;
        float shade = 0.85f + (y / (float)Size) * 0.15f;
        return new Color(shade, shade, shade * 1.02f, a);
    });

    /// <summary>A fresh texture of a surface (each build gets its own; the pixels are worked out once).</summary>
    static Texture2D Copy(string name, Lazy<Color32[]> pixels)
    {
        var t = new Texture2D(Size, Size, name) { Filter = FilterMode.Trilinear, Wrap = WrapMode.Repeat };
        t.SetPixels(pixels.Value);
        t.Apply();
        return t;
    }

    static Lazy<Color32[]> Paint(int seed, Func<int, int, WrappedNoise, Color> pixel) => new(() =>
    {
        var noise = new WrappedNoise(Size, seed);
        var pixels = new Color32[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                pixels[y * Size + x] = pixel(x, y, noise);
        return pixels;
    });
}
