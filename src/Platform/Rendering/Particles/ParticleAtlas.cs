using System.Numerics;

namespace Ruckmoor.Platform.Rendering.Particles;

/// <summary>The picture a particle is drawn with: one cell of the particle atlas.</summary>
public enum ParticleLook
{
    /// <summary>A soft round dot (glows, flames, mist).</summary>
    Soft,
    /// <summary>A lumpy puff, lighter on top (smoke, dust).</summary>
    Smoke,
    /// <summary>A hot point with a short glow (sparks, embers).</summary>
    Spark,
    /// <summary>A few small clods and blades (grass, gravel, debris).</summary>
    Bits,
}

/// <summary>
/// The particle pictures, drawn in code into one texture of 2 × 2 cells so every particle of a
/// frame can share it. White with alpha: the particle's colour tints it.
/// </summary>
public static class ParticleAtlas
{
    public const int CellSize = 128;
    const int Cells = 2;

    static readonly Lazy<Texture2D> texture = new(Draw);

    /// <summary>The atlas, made on first use.</summary>
    public static Texture2D Texture => texture.Value;

    /// <summary>The cell of a look as (u, v, width, height) in 0..1 from the bottom left.</summary>
    public static Vector4 Cell(ParticleLook look)
    {
        int i = (int)look;
        const float w = 1f / Cells;
        return new Vector4(i % Cells * w, i / Cells * w, w, w);
    }

    static Texture2D Draw()
    {
        int size = CellSize * Cells;
        var t = new Texture2D(size, size, "ParticleAtlas") { Wrap = WrapMode.Clamp, MipMaps = false, Filter = FilterMode.Bilinear };
        var px = t.Pixels;
        for (int look = 0; look < 4; look++)
        {
            int ox = look % Cells * CellSize, oy = look / Cells * CellSize;
            for (int y = 0; y < CellSize; y++)
                for (int x = 0; x < CellSize; x++)
                {
                    // centre of the cell at 0, its edge at 1; a two-pixel margin stays clear
                    float u = (x + 0.5f) / CellSize * 2f - 1f, v = (y + 0.5f) / CellSize * 2f - 1f;
                    u *= 1.03f; v *= 1.03f;
                    var (shade, alpha) = (ParticleLook)look switch
                    {
                        ParticleLook.Soft => SoftDot(u, v),
                        ParticleLook.Smoke => Puff(u, v),
                        ParticleLook.Spark => Spark(u, v),
                        _ => Bits(u, v),
                    };
                    byte s = (byte)Math.Clamp((int)(shade * 255f), 0, 255);
                    px[(oy + y) * size + ox + x] = new Color32(s, s, s, (byte)Math.Clamp((int)(alpha * 255f), 0, 255));
                }
        }
        t.Apply();
        return t;
    }

    static (float, float) SoftDot(float u, float v)
    {
        float r2 = u * u + v * v;
        float a = r2 >= 1f ? 0f : MathF.Exp(-r2 * 4f) * (1f - r2);
        return (1f, a);
    }

    static (float, float) Spark(float u, float v)
    {
        float r2 = u * u + v * v;
        if (r2 >= 1f) return (1f, 0f);
        float core = MathF.Exp(-r2 * 40f), glow = MathF.Exp(-r2 * 6f) * 0.45f;
        return (1f, MathF.Min(1f, (core + glow) * (1f - r2)));
    }

    /// <summary>Overlapping soft blobs with a fine noise, shaded lighter towards the top.</summary>
    static (float, float) Puff(float u, float v)
    {
        float r2 = u * u + v * v;
        if (r2 >= 1f) return (1f, 0f);
        ReadOnlySpan<float> blobs = stackalloc float[]
        {
            0f, 0f, 0.62f,
            -0.32f, 0.18f, 0.42f,
            0.3f, 0.22f, 0.4f,
            0.05f, -0.3f, 0.42f,
            -0.2f, -0.2f, 0.36f,
            0.25f, -0.15f, 0.34f,
            0.02f, 0.38f, 0.34f,
        };
        float density = 0f;
        for (int i = 0; i < blobs.Length; i += 3)
        {
            float dx = u - blobs[i], dy = v - blobs[i + 1], r = blobs[i + 2];
            density += MathF.Exp(-(dx * dx + dy * dy) / (r * r) * 2.2f);
        }
        float grain = 0.85f + 0.15f * ValueNoise(u * 7f, v * 7f) + 0.1f * (ValueNoise(u * 17f + 3f, v * 17f) - 0.5f);
        float a = (1f - MathF.Exp(-density * 1.6f)) * grain * Smooth(1f - r2);
        float shade = 0.72f + 0.28f * Math.Clamp(v * 0.5f + 0.5f, 0f, 1f);
        return (shade, Math.Clamp(a, 0f, 1f));
    }

    /// <summary>A handful of small clods and blades scattered about the centre.</summary>
    static (float, float) Bits(float u, float v)
    {
        ReadOnlySpan<float> bits = stackalloc float[]
        {
            // x, y, half-length, half-width, angle (radians)
            0f, 0.05f, 0.22f, 0.08f, 0.4f,
            -0.45f, 0.3f, 0.16f, 0.1f, 1.9f,
            0.42f, 0.38f, 0.2f, 0.05f, 2.6f,
            0.35f, -0.4f, 0.13f, 0.11f, 0.9f,
            -0.38f, -0.35f, 0.22f, 0.05f, 2.2f,
            0.05f, -0.6f, 0.1f, 0.09f, 0.1f,
            -0.05f, 0.6f, 0.12f, 0.08f, 1.2f,
        };
        float a = 0f, shade = 1f;
        for (int i = 0; i < bits.Length; i += 5)
        {
            float dx = u - bits[i], dy = v - bits[i + 1];
            float c = MathF.Cos(bits[i + 4]), s = MathF.Sin(bits[i + 4]);
            float along = (dx * c + dy * s) / bits[i + 2], across = (-dx * s + dy * c) / bits[i + 3];
            float d = along * along + across * across;
            if (d >= 1f) continue;
            float here = Smooth(Math.Clamp((1f - d) * 3f, 0f, 1f));
            if (here > a) { a = here; shade = 0.7f + 0.3f * (1f - MathF.Abs(across)); }
        }
        return (shade, a);
    }

    static float Smooth(float x) => x * x * (3f - 2f * x);

    static float ValueNoise(float x, float y)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = Smooth(x - xi), fy = Smooth(y - yi);
        float a = Hash(xi, yi), b = Hash(xi + 1, yi), c = Hash(xi, yi + 1), d = Hash(xi + 1, yi + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}
