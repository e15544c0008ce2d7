using System.Numerics;
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Game.Garage;

/// <summary>
/// Writes racing-number digits into a number texture: an upright copy, and a copy turned half a
/// turn with the digit order reversed, which reads correctly on the car's other side.
/// </summary>
public static class NumberPainter
{
    /// <summary>Writes the w × h block of <paramref name="digit"/> as digit <paramref name="position"/> (0, 1, 2).</summary>
    public static void Paint(Texture2D t, Texture2D digit, int position, Vector2 coords, Vector2 coordsFlipped, int w, int h)
    {
        int W = t.Width, H = t.Height;
        int x0 = (int)(coords.X * W);
        int upX = x0 + position * w, upY = H - (int)(coords.Y * H);
        int flipY = H + h - (int)(coordsFlipped.Y * H);
        int flipX = w * (2 - position) + x0;
        for (int k = 0; k < h; k++)
            for (int j = 0; j < w; j++)
            {
                t.SetPixel(upX + j, upY + k, digit.GetPixel(j, k));
                t.SetPixel(flipX + j, flipY - k, digit.GetPixel(w - 1 - j, k));
            }
    }

    /// <summary>Centre and half size (as fractions of the texture) of the upright and the half-turned three-digit blocks.</summary>
    public static (Vector4 upright, Vector4 flipped) Blocks(int W, int H, Vector2 coords, Vector2 coordsFlipped, int w, int h)
    {
        float x0 = (int)(coords.X * W);
        float cx = (x0 + 1.5f * w) / W, hx = 1.5f * w / W, hy = 0.5f * h / H;
        float upY = H - (int)(coords.Y * H) + 0.5f * h;
        // the half-turned rows run from H + h - trunc(...) down to H + 1 - trunc(...)
        float flipY = H + 1f + 0.5f * h - (int)(coordsFlipped.Y * H);
        return (new Vector4(cx, upY / H, hx, hy), new Vector4(cx, flipY / H, hx, hy));
    }
}
