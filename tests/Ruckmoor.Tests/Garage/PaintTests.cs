using System.Numerics;
using Ruckmoor.Game.Garage;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Rendering;
using Xunit;

namespace Ruckmoor.Tests.Garage;

public class PaintTests
{
    [Fact]
    public void Body_paint_takes_the_colour_and_its_lighter_and_darker_shades()
    {
        var m = new Material(CarPaint.Shader);
        CarPaint.Paint(m, new Color(0.2f, 0.4f, 0.6f, 0.5f));
        AssertColor(new Color(0.2f, 0.4f, 0.6f, 0.5f), m.GetColor(CarPaint.Color0));
        AssertColor(new Color(0.28f, 0.46f, 0.64f, 0.55f), m.GetColor(CarPaint.Color1));
        AssertColor(new Color(0.1f, 0.2f, 0.3f, 0.75f), m.GetColor(CarPaint.Color2));
    }

    static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 5);
        Assert.Equal(expected.g, actual.g, 5);
        Assert.Equal(expected.b, actual.b, 5);
        Assert.Equal(expected.a, actual.a, 5);
    }

    [Theory]
    [InlineData(0f, 1f, 4, false)]
    [InlineData(5e-6f, 1f, 4, false)]   // squared difference 2.5e-11: still the same colour
    [InlineData(2e-5f, 1f, 0, true)]    // 4e-10: another colour, saved as 0
    [InlineData(0f, 0.5f, 5, false)]    // the same grey half see-through is a colour of its own
    public void Colour_index_allows_a_tiny_difference(float offset, float alpha, int expected, bool logged)
    {
        var custom = new CarCustomization();
        var palette = new ColorOption[6];
        for (int i = 0; i < palette.Length; i++) palette[i] = new ColorOption { color = new Color(i * 0.1f, 0.2f, 0.3f) };
        palette[4] = new ColorOption { color = new Color(0.5f, 0.5f, 0.5f, 1f) };
        palette[5] = new ColorOption { color = new Color(0.5f, 0.5f, 0.5f, 0.5f) };
        custom.colors = palette;
        using var log = Log.Capture();
        Assert.Equal(expected, custom.GetColorIndex(new Color(0.5f + offset, 0.5f, 0.5f, alpha)));
        Assert.Equal(logged, log.Contains("Couldn't find Color"));
    }

    /// <summary>A digit block whose pixels name their own column and row, with the digit in the red channel.</summary>
    static Texture2D Digit(byte digit, int w, int h)
    {
        var t = new Texture2D(w, h);
        for (int k = 0; k < h; k++)
            for (int j = 0; j < w; j++) t.SetPixel(j, k, new Color32(digit, (byte)j, (byte)k, 255));
        return t;
    }

    [Fact]
    public void Number_472_is_painted_upright_and_half_turned_with_its_order_reversed()
    {
        const int W = 16, H = 16, w = 2, h = 3;
        var t = new Texture2D(W, H);
        var coords = new Vector2(0.25f, 0.75f);
        var flipped = new Vector2(0.25f, 0.5f);
        byte[] number = { 4, 7, 2 };
        for (int i = 0; i < 3; i++) NumberPainter.Paint(t, Digit(number[i], w, h), i, coords, flipped, w, h);

        // upright: lower-left corners at x = 4 + 2i, y = 16 - 12 = 4; pixels as in the digit
        for (int i = 0; i < 3; i++)
            for (int k = 0; k < h; k++)
                for (int j = 0; j < w; j++)
                    Assert.Equal(new Color32(number[i], (byte)j, (byte)k, 255), t.GetPixel(4 + 2 * i + j, 4 + k));
        // half-turned: digit i at x = j + 2(2 - i) + 4, y = 16 + 3 - k - 8, showing the digit's pixel (w - 1 - j, k)
        for (int i = 0; i < 3; i++)
            for (int k = 0; k < h; k++)
                for (int j = 0; j < w; j++)
                    Assert.Equal(new Color32(number[i], (byte)(w - 1 - j), (byte)k, 255), t.GetPixel(j + 2 * (2 - i) + 4, 11 - k));
        // read from the left, the half-turned copy shows 2, 7, 4
        Assert.Equal(new byte[] { 2, 7, 4 }, new[] { t.GetPixel(4, 10).r, t.GetPixel(6, 10).r, t.GetPixel(8, 10).r });
        Assert.Equal(default, t.GetPixel(4, 7)); // between the copies nothing is written
    }
}
