/*
 * Constructing an instance creates new textures and materials in its field initialisers, while the
 * pixel arrays behind the textures are computed once and reused.
 */
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Game.Content.Proving;

/// <summary>The proving ground's surfaces as materials, drawn once per build and shared by its parts.</summary>
public sealed class GroundLooks
{
    public readonly Material Asphalt = Lit(GroundTextures.Asphalt()), Grass = Lit(GroundTextures.Grass()),
        Dirt = Lit(GroundTextures.Dirt()), Sand = Lit(GroundTextures.Sand()), Concrete = Lit(GroundTextures.Concrete()),
        Kerb = Lit(GroundTextures.Kerb()), Chevrons = Lit(GroundTextures.Chevrons()), Rubber = Lit(GroundTextures.Rubber()),
        Metal = Lit(GroundTextures.PaintedMetal()), Crate = Lit(GroundTextures.Crate());
    public readonly Material Paint = new(ShaderKind.Lit, "Line paint") { Color = new Color(0.92f, 0.92f, 0.88f) };
    /// <summary>
    /// The texture's alpha is 0 between the wires, hence the transparent shader; the bend's fence
    /// is a single sheet, seen from both sides.
    /// </summary>
    public readonly Material Wire = new(ShaderKind.Transparent, "Chain link") { MainTexture = GroundTextures.ChainLink(), DoubleSided = true };
    public readonly Material Lamp = new(ShaderKind.Unlit, "Lamp") { Color = new Color(1f, 0.97f, 0.85f) };

    /// <summary>
    /// Sets no tint, since the texture's pixels already hold the colour.
    /// </summary>
    static Material Lit(Texture2D t) => new(ShaderKind.Lit, t.Name) { MainTexture = t };
}
