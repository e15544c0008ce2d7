/*
 * Checks that the generated ground textures repeat without a visible seam, by comparing the
 * brightness step across the wrap with steps between neighbouring pixels inside.
 */
using Ruckmoor.Game.Content.Proving;
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Tests.Game;

public class GroundTextureTests
{
    public static TheoryData<string> Surfaces => new() { "Asphalt", "Grass", "Dirt", "Sand" };

    static Texture2D Make(string name) => name switch
    {
        "Asphalt" => GroundTextures.Asphalt(),
        "Grass" => GroundTextures.Grass(),
        "Dirt" => GroundTextures.Dirt(),
        _ => GroundTextures.Sand(),
    };

    /// <summary>Mean brightness step between two columns (or rows) of pixels.</summary>
    static float Step(Texture2D t, int a, int b, bool columns)
    {
        float sum = 0f;
        // Width bounds k in both directions, so the texture has to be square.
        for (int k = 0; k < t.Width; k++)
        {
            var p = columns ? t.GetPixel(a, k) : t.GetPixel(k, a);
            var q = columns ? t.GetPixel(b, k) : t.GetPixel(k, b);
            sum += Math.Abs(p.r + p.g + p.b - q.r - q.g - q.b);
        }
        return sum / t.Width;
    }

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void A_surface_tiles_without_a_seam(string name)
    {
        var t = Make(name);
        int last = t.Width - 1;
        foreach (bool columns in new[] { true, false })
        {
            // across the wrap the texture changes no more than between neighbours inside it
            float seam = Step(t, last, 0, columns);
            // Averages three places so that one odd column doesn't set the measure; the texture
            // must be wider than 192 pixels.
            float inside = (Step(t, 63, 64, columns) + Step(t, 127, 128, columns) + Step(t, 191, 192, columns)) / 3f;
            // An inside step of 10 allows a seam below 18; the added 2 leaves room for nearly flat
            // textures.
            Assert.True(seam < inside * 1.6f + 2f, $"{name}: a step of {seam:0.0} across the edge against {inside:0.0} inside ({(columns ? "left to right" : "bottom to top")})");
        }
    }
}
