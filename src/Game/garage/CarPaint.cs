using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Game.Garage;

/// <summary>
/// The car paint, a masked tint surface (<see cref="ShaderKind.MaskedTint"/>): what each of its
/// properties is used for on a car, and the colour maths of a paint job.
/// </summary>
public static class CarPaint
{
    /// <summary>The paint's shader.</summary>
    public const ShaderKind Shader = ShaderKind.MaskedTint;
    /// <summary>The body colour and its lighter and darker shades (the body's vertex colours pick them).</summary>
    public const string Color0 = MaskedTint.Tint0;
    public const string Color1 = MaskedTint.Tint1;
    public const string Color2 = MaskedTint.Tint2;
    /// <summary>The decal on the flanks and its colour.</summary>
    public const string DecalTex1 = MaskedTint.OverlayTexture;
    public const string DecalColor1 = MaskedTint.OverlayTint;
    /// <summary>The racing number's texture.</summary>
    public const string DecalTex2 = MaskedTint.InsetTexture;
    /// <summary>Where the number plate sits in the body's side mapping: centre (x, y) and half size (z, w).</summary>
    public const string NumberRect = MaskedTint.InsetRect;
    /// <summary>The upright and the half-turned number blocks in the number texture, as fractions: centre and half size.</summary>
    public const string NumberUpright = MaskedTint.InsetUpright;
    public const string NumberFlipped = MaskedTint.InsetFlipped;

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
