/*
 * Keeps a texture's pixels in one CPU array, where (x, y) sits at y * Width + x, together with a
 * Version counter that tells a reader the pixels have changed. SetPixel, SetPixels, Fill and
 * writes through the live array leave Version alone, so a run of edits has to end with one Apply.
 * Resize and Solid call Apply themselves.
 */
namespace Ruckmoor.Platform.Rendering;

public enum FilterMode { Point, Bilinear, Trilinear }
public enum WrapMode { Repeat, Clamp }

/// <summary>
/// A texture with its pixels kept on the CPU. Row 0 is the bottom row. Change pixels, then call
/// <see cref="Apply"/> to have the backend upload them.
/// </summary>
public sealed class Texture2D
{
    Color32[] pixels;

    public Texture2D(int width, int height, string name = "Texture")
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Name = name;
        pixels = new Color32[Width * Height];
    }

    public string Name { get; set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;
    public WrapMode Wrap { get; set; } = WrapMode.Repeat;
    public bool MipMaps { get; set; } = true;
    public int Version { get; private set; }
    public object? BackendData { get; set; }

    /// <summary>The live pixel array, row by row from the bottom.</summary>
    public Color32[] Pixels => pixels;

    /// <summary>
    /// Coordinates off the texture are clamped, so a read past an edge gives the nearest edge
    /// pixel, whatever Wrap says.
    /// </summary>
    public Color32 GetPixel(int x, int y) =>
        pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    public void SetPixel(int x, int y, Color32 c)
    {
        // As uint a negative coordinate becomes huge, so one comparison rejects both sides. A
        // write off the texture is dropped, not clamped like a read.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        pixels[y * Width + x] = c;
    }

    /// <summary>Bilinear sample at normalised coordinates (clamped).</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        // With Width 4, u = 0.5 gives x = 1.5, an even blend of columns 1 and 2; u = 1 gives x =
        // 3, where x1 is held at 3 too.
        float x = Math.Clamp(u, 0f, 1f) * (Width - 1), y = Math.Clamp(v, 0f, 1f) * (Height - 1);
        int x0 = (int)x, y0 = (int)y;
        int x1 = Math.Min(x0 + 1, Width - 1), y1 = Math.Min(y0 + 1, Height - 1);
        float fx = x - x0, fy = y - y0;
        Color a = Color.Lerp(GetPixel(x0, y0), GetPixel(x1, y0), fx);
        Color b = Color.Lerp(GetPixel(x0, y1), GetPixel(x1, y1), fx);
        return Color.Lerp(a, b, fy);
    }

    public Color32[] GetPixels() => (Color32[])pixels.Clone();

    public void SetPixels(Color32[] source)
    {
        if (source.Length != pixels.Length) throw new ArgumentException($"Texture '{Name}' holds {pixels.Length} pixels, not {source.Length}.");
        Array.Copy(source, pixels, pixels.Length);
    }

    public void Fill(Color32 c) => Array.Fill(pixels, c);

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        // The old pixels are not carried over, and an array taken earlier from Pixels no longer
        // belongs to this texture.
        pixels = new Color32[Width * Height];
        Apply();
    }

    public void Apply() => Version++;

    /// <summary>A 1×1 texture of one colour.</summary>
    public static Texture2D Solid(Color32 c, string name = "Solid")
    {
        var t = new Texture2D(1, 1, name);
        t.Fill(c);
        t.Apply();
        return t;
    }
}
