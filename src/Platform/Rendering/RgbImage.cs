/*
 * Holds packed RGB bytes, checked against the size at construction, and saves them as PNG through
 * PngWriter.
 */
namespace Ruckmoor.Platform.Rendering;

/// <summary>An 8-bit RGB picture, rows from the top.</summary>
public sealed class RgbImage
{
    public RgbImage(int width, int height, byte[] rgb)
    {
        if (rgb.Length != width * height * 3) throw new ArgumentException("RGB data does not match the size.");
        Width = width; Height = height; Rgb = rgb;
    }
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgb { get; }
    /// <summary>
    /// At width 4, pixel (1, 2) starts at byte (2 * 4 + 1) * 3 = 27.
    /// </summary>
    public (byte R, byte G, byte B) this[int x, int y] { get { int i = (y * Width + x) * 3; return (Rgb[i], Rgb[i + 1], Rgb[i + 2]); } }

    public void SavePng(string path) => PngWriter.Write(path, Width, Height, Rgb, channels: 3);
}
