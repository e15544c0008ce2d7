/*
 * Perlin hashes the four corners of a grid cell through a shuffled table, takes a gradient from
 * each hash and blends the results with Fade. The table is built once from a fixed start value, so
 * changing the shuffle or Grad changes every noise field.
 */
namespace Ruckmoor.Platform.Mathematics;

/// <summary>Two-dimensional gradient (Perlin) noise with values in [0, 1], the same on every run.</summary>
public static class Noise
{
    static readonly byte[] perm = BuildPermutation();

    static byte[] BuildPermutation()
    {
        // a fixed shuffle so that the noise field is identical everywhere
        var p = new byte[512];
        var src = new byte[256];
        for (int i = 0; i < 256; i++) src[i] = (byte)i;
        uint state = 0x9E3779B9u;
        for (int i = 255; i > 0; i--)
        {
            // Xorshift never leaves a nonzero state for zero, so the start value must not be 0.
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            int j = (int)(state % (uint)(i + 1));
            (src[i], src[j]) = (src[j], src[i]);
        }
        // The second copy lets Perlin index up to 255 + 255 + 1 = 511 without wrapping.
        for (int i = 0; i < 512; i++) p[i] = src[i & 255];
        return p;
    }

    /// <summary>
    /// Slope and curvature are 0 at both ends, which hides the cell borders.
    /// </summary>
    static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    public static float Perlin(float x, float y)
    {
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        // The mask repeats the field every 256 units and maps -1 to 255.
        int xi = (int)fx & 255, yi = (int)fy & 255;
        float xf = x - fx, yf = y - fy;
        float u = Fade(xf), v = Fade(yf);
        int aa = perm[perm[xi] + yi], ab = perm[perm[xi] + yi + 1];
        int ba = perm[perm[xi + 1] + yi], bb = perm[perm[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1f, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1f), Grad(bb, xf - 1f, yf - 1f), u);
        float n = Lerp(x1, x2, v); // within about ±1
        // Whole-number coordinates give exactly 0.5, because the offsets are zero there.
        return Maths.Clamp01(n * 0.5f + 0.5f);
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
