using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Game.Content.Proving;

/// <summary>
/// The proving ground's surfaces drawn in code: asphalt with aggregate and patches, grass, dirt,
/// sand, concrete panels, chain-link mesh, tyre rubber, kerbs, painted steel, crates and warning
/// chevrons. Every texture tiles seamlessly (its noise wraps round the edges) and carries its own
/// colour, so materials using them stay white. The pixels of each are worked out once and never
/// change; every call hands out a texture of its own.
/// </summary>
public static class GroundTextures
{
    const int Size = 256;

    public static Texture2D Asphalt() => Copy("Asphalt", AsphaltPixels);
    static readonly Lazy<Color32[]> AsphaltPixels = Paint("Asphalt", (x, y, n) =>
    {
        float v = 0.2f + (n.Fbm(x, y, 24f) - 0.5f) * 0.07f;
        if (n.Fbm(x, y, 90f, 1) > 0.62f) v -= 0.035f;           // darker repair patches
        float grit = n.Hash(x, y);
        if (grit > 0.93f) v += 0.12f * (grit - 0.93f) / 0.07f;             // pale aggregate
        else if (grit < 0.06f) v -= 0.05f;
        return new Color(v, v, v * 1.05f);
    });

    public static Texture2D Grass() => Copy("Grass", GrassPixels);
    static readonly Lazy<Color32[]> GrassPixels = Paint("Grass", (x, y, n) =>
    {
        float broad = n.Fbm(x, y, 60f), fine = n.Fbm(x, y, 10f, 2);
        float blade = n.Hash(x, y / 4) * 0.12f;                           // short upright strokes
        float g = 0.38f + (broad - 0.5f) * 0.16f + (fine - 0.5f) * 0.1f + blade;
        return new Color(g * 0.55f + broad * 0.05f, g, g * 0.32f);
    });

    public static Texture2D Dirt() => Copy("Dirt", DirtPixels);
    static readonly Lazy<Color32[]> DirtPixels = Paint("Dirt", (x, y, n) =>
    {
        float v = 0.42f + (n.Fbm(x, y, 40f) - 0.5f) * 0.2f + (n.Fbm(x, y, 8f) - 0.5f) * 0.08f;
        float h = n.Hash(x, y);
        if (h > 0.975f) v += 0.15f;                                        // pebbles
        else if (h < 0.03f) v -= 0.1f;
        return new Color(v * 1.05f, v * 0.78f, v * 0.5f);
    });

    public static Texture2D Sand() => Copy("Sand", SandPixels);
    static readonly Lazy<Color32[]> SandPixels = Paint("Sand", (x, y, n) =>
    {
        float ripple = MathF.Sin((x + n.Fbm(x, y, 50f) * 60f) * (MathF.Tau * 8f / Size)) * 0.025f;
        float v = 0.78f + (n.Fbm(x, y, 30f) - 0.5f) * 0.1f + ripple + (n.Hash(x, y) - 0.5f) * 0.06f;
        return new Color(v * 1.08f, v * 0.96f, v * 0.7f);
    });

    /// <summary>Concrete panels with joints every half texture.</summary>
    public static Texture2D Concrete() => Copy("Concrete", ConcretePixels);
    static readonly Lazy<Color32[]> ConcretePixels = Paint("Concrete", (x, y, n) =>
    {
        float v = 0.6f + (n.Fbm(x, y, 30f) - 0.5f) * 0.12f + (n.Hash(x, y) - 0.5f) * 0.05f;
        if (n.Fbm(x, y, 70f, 3) > 0.64f) v -= 0.06f;              // weather stains
        if (x % (Size / 2) < 2 || y % (Size / 2) < 2) v *= 0.7f;
        return new Color(v, v * 0.99f, v * 0.96f);
    });

    /// <summary>Galvanised wire diamonds on a clear ground (for a see-through material).</summary>
    public static Texture2D ChainLink() => Copy("Chain link", ChainLinkPixels);
    static readonly Lazy<Color32[]> ChainLinkPixels = Paint("Chain link", (x, y, n) =>
    {
        const int cell = 32;
        int a = (x + y) % cell, b = ((x - y) % cell + cell) % cell;
        float wire = MathF.Max(Edge(a, cell), Edge(b, cell));
        float v = 0.62f + n.Hash(x, y) * 0.1f;
        return new Color(v, v, v * 1.03f, wire);
    });

    /// <summary>Tyre tread: dark rubber with grooves across and a little wear.</summary>
    public static Texture2D Rubber() => Copy("Rubber", RubberPixels);
    static readonly Lazy<Color32[]> RubberPixels = Paint("Rubber", (x, y, n) =>
    {
        float v = 0.09f + (n.Fbm(x, y, 20f) - 0.5f) * 0.04f;
        if (y % 32 < 5 || (x % 64 < 4 && y % 32 > 16)) v *= 0.45f;
        return new Color(v, v, v);
    });

    /// <summary>Red chevrons on white pointing left, as on a bend's wall.</summary>
    public static Texture2D Chevrons() => Copy("Chevrons", ChevronsPixels);
    static readonly Lazy<Color32[]> ChevronsPixels = Paint("Chevrons", (x, y, n) =>
    {
        int s = ((x + Math.Abs(y - Size / 2)) % 128 + 128) % 128;
        bool red = s < 56;
        float grime = (n.Fbm(x, y, 40f) - 0.5f) * 0.08f;
        return red ? new Color(0.78f + grime, 0.1f, 0.08f) : new Color(0.92f + grime, 0.92f + grime, 0.9f + grime);
    });

    /// <summary>Red and white kerb blocks, one of each across the texture.</summary>
    public static Texture2D Kerb() => Copy("Kerb", KerbPixels);
    static readonly Lazy<Color32[]> KerbPixels = Paint("Kerb", (x, y, n) =>
    {
        float grime = (n.Fbm(x, y, 20f) - 0.5f) * 0.1f + (n.Hash(x, y) - 0.5f) * 0.04f;
        if (y < 10) grime -= 0.15f; // the rubbed inner edge
        return x < Size / 2 ? new Color(0.75f + grime, 0.1f + grime * 0.3f, 0.08f) : new Color(0.9f + grime, 0.9f + grime, 0.88f + grime);
    });

    /// <summary>Grey-green painted steel, worn to rust in patches.</summary>
    public static Texture2D PaintedMetal() => Copy("Painted metal", PaintedMetalPixels);
    static readonly Lazy<Color32[]> PaintedMetalPixels = Paint("Painted metal", (x, y, n) =>
    {
        float wear = n.Fbm(x, y, 40f, 4);
        float v = 0.42f + (n.Hash(x, y) - 0.5f) * 0.03f;
        var paint = new Color(v * 0.85f, v, v * 0.9f);
        var rust = new Color(0.42f, 0.22f, 0.1f);
        return Color.Lerp(paint, rust, Maths.Clamp((wear - 0.6f) * 6f, 0f, 1f));
    });

    /// <summary>Pine planks with dark gaps and a darker frame, for the loose crates.</summary>
    public static Texture2D Crate() => Copy("Crate", CratePixels);
    static readonly Lazy<Color32[]> CratePixels = Paint("Crate", (x, y, n) =>
    {
        float grain = MathF.Sin(y * (MathF.Tau * 24f / Size) + n.Fbm(x, y, 40f, 5) * 9f);
        float v = 0.62f + grain * 0.05f + (n.Hash(x / 64, y) - 0.5f) * 0.04f;
        bool gap = y % 64 < 3, frame = x < 20 || x > Size - 20 || y < 20 || y > Size - 20;
        if (frame) v *= 0.8f;
        if (gap && !frame) v *= 0.45f;
        return new Color(v * 1.05f, v * 0.78f, v * 0.48f);
    });

    static float Edge(int distance, int cell)
    {
        int d = Math.Min(distance, cell - distance);
        return d <= 1 ? 1f : d == 2 ? 0.45f : 0f;
    }

    /// <summary>A fresh texture of a surface (each build gets its own; the pixels are worked out once).</summary>
    static Texture2D Copy(string name, Lazy<Color32[]> pixels)
    {
        var t = new Texture2D(Size, Size, name) { Filter = FilterMode.Trilinear, Wrap = WrapMode.Repeat };
        t.SetPixels(pixels.Value);
        t.Apply();
        return t;
    }

    static Lazy<Color32[]> Paint(string name, Func<int, int, TileNoise, Color> pixel) => new(() =>
    {
        var noise = new TileNoise(Size, name.Length * 31 + name[0]);
        var pixels = new Color32[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                pixels[y * Size + x] = pixel(x, y, noise);
        return pixels;
    });

    /// <summary>
    /// Value noise on a lattice that wraps round a square of <c>size</c> pixels (the lattice's
    /// cell count divides the size), so the texture tiles; cheap enough to draw every surface at
    /// each build.
    /// </summary>
    readonly struct TileNoise(int size, int seed)
    {
        /// <summary>Three octaves of smooth noise with features about <paramref name="scale"/> pixels across, in [0, 1]; each salt gives another pattern.</summary>
        public float Fbm(float x, float y, float scale, int salt = 0)
        {
            float sum = 0f, weight = 0.5f, total = 0f;
            for (int o = 0; o < 3; o++)
            {
                sum += weight * Smooth(x, y, scale, salt * 7 + o);
                total += weight;
                weight *= 0.5f;
                scale *= 0.5f;
            }
            return sum / total;
        }

        float Smooth(float x, float y, float scale, int layer)
        {
            // a whole number of cells across the texture, each about scale pixels wide
            int cells = Math.Max(1, (int)MathF.Round(size / MathF.Max(1f, scale)));
            float fx = x * cells / size, fy = y * cells / size;
            int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
            float tx = fx - x0, ty = fy - y0;
            tx = tx * tx * (3f - 2f * tx);
            ty = ty * ty * (3f - 2f * ty);
            float a = Lattice(x0, y0, cells, layer), b = Lattice(x0 + 1, y0, cells, layer);
            float c = Lattice(x0, y0 + 1, cells, layer), d = Lattice(x0 + 1, y0 + 1, cells, layer);
            return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
        }

        float Lattice(int x, int y, int cells, int layer) => Mix((uint)((x % cells + cells) % cells), (uint)((y % cells + cells) % cells), (uint)(seed * 131 + layer));

        /// <summary>A repeatable value in [0, 1) per pixel.</summary>
        public float Hash(int x, int y) => Mix((uint)((x % size + size) % size), (uint)((y % size + size) % size), (uint)seed);

        static float Mix(uint x, uint y, uint z)
        {
            uint h = x * 73856093u ^ y * 19349663u ^ z * 83492791u;
            h ^= h >> 13; h *= 0x5bd1e995u; h ^= h >> 15;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }
}
