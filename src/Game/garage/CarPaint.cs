using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Game.Garage;

/// <summary>The shader properties of the car paint and the colour maths of a paint job.</summary>
public static class CarPaint
{
    public const string Color0 = "_Color0";
    public const string Color1 = "_Color1";
    public const string Color2 = "_Color2";
    public const string DecalTex1 = "_DecalTex1";
    public const string DecalColor1 = "_DecalColor1";
    public const string DecalTex2 = "_DecalTex2";
    /// <summary>Where the number plate sits in the body's side mapping: centre (x, y) and half size (z, w).</summary>
    public const string NumberRect = "_NumberRect";
    /// <summary>The upright and the half-turned number blocks in the number texture, as fractions: centre and half size.</summary>
    public const string NumberUpright = "_NumberUpright";
    public const string NumberFlipped = "_NumberFlipped";

    /// <summary>The colour moved 10 % towards white, alpha included.</summary>
    public static Color Lighter(Color c) => new(c.r + (1f - c.r) * 0.1f, c.g + (1f - c.g) * 0.1f, c.b + (1f - c.b) * 0.1f, c.a + (1f - c.a) * 0.1f);

    /// <summary>The colour moved 50 % towards opaque black.</summary>
    public static Color Darker(Color c) => new(c.r * 0.5f, c.g * 0.5f, c.b * 0.5f, c.a + (1f - c.a) * 0.5f);

    /// <summary>Paints a body material: the colour and its lighter and darker shades.</summary>
    public static void Paint(Material m, Color c)
    {
        m.SetColor(Color0, c);
        m.SetColor(Color1, Lighter(c));
        m.SetColor(Color2, Darker(c));
    }
}
