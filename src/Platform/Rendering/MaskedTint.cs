namespace Ruckmoor.Platform.Rendering;

/// <summary>
/// The properties of a <see cref="ShaderKind.MaskedTint"/> surface. Its base colour is a blend of
/// three tints picked per face by the red, green and blue of the vertex colour; an overlay texture,
/// tinted, is blended over it and an inset cut from a second texture goes on top. Both follow the
/// mesh's texture mapping and show only on faces whose vertex alpha marks a side (1 one side, 0 the
/// other, ½ neither); the other side reads the inset's half-turned copy. A wear amount adds
/// grime and scratches.
/// </summary>
public static class MaskedTint
{
    /// <summary>The tints picked by the vertex colour's red, green and blue.</summary>
    public const string Tint0 = "_Color0", Tint1 = "_Color1", Tint2 = "_Color2";
    /// <summary>The overlay texture and its tint (an overlay with a clear tint isn't drawn).</summary>
    public const string OverlayTexture = "_DecalTex1", OverlayTint = "_DecalColor1";
    /// <summary>The inset's texture.</summary>
    public const string InsetTexture = "_DecalTex2";
    /// <summary>Where the inset sits in the mesh's mapping: centre (x, y) and half size (z, w); an empty one isn't drawn.</summary>
    public const string InsetRect = "_NumberRect";
    /// <summary>The upright and the half-turned blocks of the inset texture, as fractions: centre and half size.</summary>
    public const string InsetUpright = "_NumberUpright", InsetFlipped = "_NumberFlipped";
    /// <summary>How worn the surface is, 0 to 1: procedural grime darkens it and scratches show bare metal.</summary>
    public const string Wear = "_Wear";
}
