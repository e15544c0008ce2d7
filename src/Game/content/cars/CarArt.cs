using System.Numerics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Cars;

/// <summary>
/// The textures of the car paint, drawn in code and registered by resource path: the racing-number
/// digits (a slanted segment face on a white plate), the number decal's base, and the decals.
/// Decals are white with alpha (the paint tints them); they are laid out on the body's side
/// mapping: u along the car from the tail (0) to the nose (1), v up from the ground.
/// </summary>
public static class CarArt
{
    public const string NumberBase = "Textures/Cars/NumberBase";
    public const int NumberSize = 512;

    public static string Digit(int d) => "Textures/Cars/Digit" + d;

    /// <summary>Decal names and their painters, in the order of the customization table.</summary>
    static readonly (string Path, Func<float, float, float> Alpha)[] decals =
    {
        ("Textures/Decals/None", (_, _) => 0f),
        ("Textures/Decals/Stripes", Stripes),
        ("Textures/Decals/Flames", Flames),
        ("Textures/Decals/Checker", Checker),
        ("Textures/Decals/Bolt", Bolt),
        ("Textures/Decals/Sweep", Sweep),
        ("Textures/Decals/Fade", Fade),
    };

    public static IReadOnlyList<string> DecalPaths
    {
        get
        {
            var list = new string[decals.Length];
            for (int i = 0; i < decals.Length; i++) list[i] = decals[i].Path;
            return list;
        }
    }

    public static void Register()
    {
        for (int d = 0; d < 10; d++)
        {
            int digit = d;
            Resources.Register(Digit(d), () => DigitTexture(digit));
        }
        Resources.Register(NumberBase, NumberBaseTexture);
        foreach (var (path, alpha) in decals)
        {
            var a = alpha;
            string p = path;
            Resources.Register(path, () => DecalTexture(p, a));
        }
    }

    // Digits ----------------------------------------------------------------------------------

    // segments a..g of a seven-segment face, as lines in a 0..1 box (x right, y up)
    static readonly (Vector2 A, Vector2 B)[] segments =
    {
        (new(0.22f, 0.9f), new(0.78f, 0.9f)),   // a top
        (new(0.8f, 0.88f), new(0.8f, 0.52f)),   // b upper right
        (new(0.8f, 0.48f), new(0.8f, 0.12f)),   // c lower right
        (new(0.22f, 0.1f), new(0.78f, 0.1f)),   // d bottom
        (new(0.2f, 0.48f), new(0.2f, 0.12f)),   // e lower left
        (new(0.2f, 0.88f), new(0.2f, 0.52f)),   // f upper left
        (new(0.22f, 0.5f), new(0.78f, 0.5f)),   // g middle
    };

    static readonly byte[] lit = { 0b0111111, 0b0000110, 0b1011011, 0b1001111, 0b1100110, 0b1101101, 0b1111101, 0b0000111, 0b1111111, 0b1101111 };

    /// <summary>One digit block: black segments on a white plate, anti-aliased, leaning a little forward.</summary>
    public static Texture2D DigitTexture(int digit)
    {
        int w = Ruckmoor.Game.Garage.CarCustomization.DigitWidth, h = Ruckmoor.Game.Garage.CarCustomization.DigitHeight;
        var t = new Texture2D(w, h, "Digit " + digit) { Wrap = WrapMode.Clamp };
        byte mask = lit[Math.Clamp(digit, 0, 9)];
        const float thickness = 0.085f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // the face leans: shift x by height
                float v = (y + 0.5f) / h, u = (x + 0.5f) / w - (v - 0.5f) * 0.16f;
                float dist = float.MaxValue;
                for (int s = 0; s < 7; s++)
                {
                    if ((mask & (1 << s)) == 0) continue;
                    var (a, b) = segments[s];
                    dist = MathF.Min(dist, SegmentDistance(new Vector2(u, v * 2f), a * new Vector2(1f, 2f), b * new Vector2(1f, 2f)));
                }
                // distance is in units of the block's width; one pixel is 1/w
                float ink = Math.Clamp((thickness - dist) * w + 0.5f, 0f, 1f);
                byte c = (byte)(250 - 240 * ink);
                t.SetPixel(x, y, new Color32(c, c, c, 255));
            }
        t.Apply();
        return t;
    }

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-8f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    // The number decal's base -------------------------------------------------------------------

    /// <summary>Clear, with a dark rim round the two places where the digits go.</summary>
    public static Texture2D NumberBaseTexture()
    {
        var t = new Texture2D(NumberSize, NumberSize, "Number base") { Wrap = WrapMode.Clamp };
        t.Fill(Color32.Clear);
        var custom = new Ruckmoor.Game.Garage.CarCustomization();
        var (up, flip) = Ruckmoor.Game.Garage.NumberPainter.Blocks(NumberSize, NumberSize, custom.numberCoords, custom.numberCoordsFlipped,
            Ruckmoor.Game.Garage.CarCustomization.DigitWidth, Ruckmoor.Game.Garage.CarCustomization.DigitHeight);
        Frame(t, up);
        Frame(t, flip);
        t.Apply();
        return t;
    }

    static void Frame(Texture2D t, Vector4 block)
    {
        const int rim = 6;
        int x0 = (int)((block.X - block.Z) * t.Width) - rim, x1 = (int)((block.X + block.Z) * t.Width) + rim;
        int y0 = (int)((block.Y - block.W) * t.Height) - rim, y1 = (int)((block.Y + block.W) * t.Height) + rim;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) t.SetPixel(x, y, new Color32(18, 18, 20, 255));
    }

    // Decals ------------------------------------------------------------------------------------

    static Texture2D DecalTexture(string name, Func<float, float, float> alpha)
    {
        const int w = 512, h = 256;
        var t = new Texture2D(w, h, name) { Wrap = WrapMode.Clamp, Filter = FilterMode.Trilinear };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float a = Math.Clamp(alpha((x + 0.5f) / w, (y + 0.5f) / h), 0f, 1f);
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255f)));
            }
        t.Apply();
        return t;
    }

    static float Band(float v, float from, float to, float soft = 0.006f) =>
        Math.Clamp((v - from) / soft, 0f, 1f) * Math.Clamp((to - v) / soft, 0f, 1f);

    /// <summary>Two stripes along the flank.</summary>
    static float Stripes(float u, float v) => Band(v, 0.47f, 0.52f) + Band(v, 0.435f, 0.455f);

    /// <summary>Flames licking back from the front wheel.</summary>
    static float Flames(float u, float v)
    {
        if (u < 0.35f) return 0f;
        float t = (u - 0.35f) / 0.65f;
        float edge = 0.12f * t + 0.06f * MathF.Sin(u * 58f) * t + 0.03f * MathF.Sin(u * 131f);
        float centre = 0.4f;
        float d = MathF.Abs(v - centre) - edge;
        float tongue = 0.5f + 0.5f * MathF.Sin(u * 40f + v * 30f);
        return Math.Clamp(-d * 120f, 0f, 1f) * (t > 0.08f ? 1f : t / 0.08f) * (0.75f + 0.25f * tongue);
    }

    /// <summary>A chequered band low on the flank.</summary>
    static float Checker(float u, float v)
    {
        if (v < 0.3f || v > 0.4f) return 0f;
        int cu = (int)(u * 64f), cv = (int)((v - 0.3f) * 40f);
        return (cu + cv) % 2 == 0 ? 1f : 0f;
    }

    /// <summary>A lightning bolt along the door.</summary>
    static float Bolt(float u, float v)
    {
        // a zigzag centre line with a band around it
        float x = u * 10f;
        float zig = (x % 2f) < 1f ? (x % 1f) : 1f - (x % 1f);
        float centre = 0.42f + (zig - 0.5f) * 0.08f;
        float fade = Math.Clamp((u - 0.1f) * 8f, 0f, 1f) * Math.Clamp((0.95f - u) * 8f, 0f, 1f);
        return Band(v, centre - 0.018f, centre + 0.018f, 0.004f) * fade;
    }

    /// <summary>A sweeping arc from the rear wheel up to the waist.</summary>
    static float Sweep(float u, float v)
    {
        float centre = 0.3f + 0.25f * MathF.Sin(Math.Clamp(u, 0f, 1f) * MathF.PI * 0.9f);
        float width = 0.01f + 0.05f * u;
        return Band(v, centre - width, centre + width, 0.005f) * Math.Clamp(u * 6f, 0f, 1f);
    }

    /// <summary>Dots growing towards the tail, a half-tone fade.</summary>
    static float Fade(float u, float v)
    {
        if (v < 0.22f || v > 0.6f) return 0f;
        const float cell = 1f / 60f;
        float cu = (u % cell) / cell - 0.5f, cv = ((v * 0.5f) % cell) / cell - 0.5f;
        float radius = 0.5f * Math.Clamp(1f - u * 1.4f, 0f, 1f);
        float d = MathF.Sqrt(cu * cu + cv * cv);
        return Math.Clamp((radius - d) * 12f, 0f, 1f);
    }
}
