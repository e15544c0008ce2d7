/*
 * Builds the materials and loose-prop meshes that the arena builders draw with. Field initialisers
 * run first, passing textures from ArenaTextures through Lit, or bare colours through Plain; the
 * constructor then fills the two paint arrays and finishes Clouds. ArenaProps reaches these
 * objects through its builder's Looks, so changing one material at run time changes everything
 * drawn with it: Rubber, for instance, covers both tyre stacks and loose tyres.
 */
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Game.Content.Arenas;

/// <summary>The arenas' surfaces as materials, drawn once per build and shared by every arena's parts.</summary>
public sealed class ArenaLooks
{
    public readonly Material Dirt = Lit(ArenaTextures.Dirt(), 0.05f);
    public readonly Material Asphalt = Lit(ArenaTextures.Asphalt(), 0.15f);
    public readonly Material Concrete = Lit(ArenaTextures.DockConcrete(), 0.1f);
    /// <summary>
    /// Same pixels as Concrete but in a second texture, since each ArenaTextures call makes a new
    /// one. The tint turns the slabs' slightly blue grey (0.97, 1, 1.02) warmer, to about (0.92,
    /// 0.93, 0.90).
    /// </summary>
    public readonly Material WallConcrete = Lit(ArenaTextures.DockConcrete(), 0.1f, new Color(0.95f, 0.93f, 0.88f));
    public readonly Material Rust = Lit(ArenaTextures.Rust(), 0.25f);
    public readonly Material Rubber = Lit(ArenaTextures.Rubber(), 0.2f);
    public readonly Material Planks = Lit(ArenaTextures.Planks(), 0.1f);
    public readonly Material Water = Lit(ArenaTextures.Water(), 0.9f);
    public readonly Material Hazard = Lit(ArenaTextures.Hazard(), 0.3f);
    public readonly Material Crowd = Lit(ArenaTextures.Crowd(), 0f);
    public readonly Material Steel = Plain(new Color(0.42f, 0.44f, 0.47f), 0.5f);
    public readonly Material DarkSteel = Plain(new Color(0.2f, 0.21f, 0.23f), 0.4f);
    public readonly Material Paint = Plain(new Color(0.93f, 0.93f, 0.9f), 0.2f);
    public readonly Material RedPaint = Plain(new Color(0.78f, 0.12f, 0.1f), 0.3f);
    public readonly Material YellowPaint = Plain(new Color(0.95f, 0.72f, 0.12f), 0.3f);
    public readonly Material Grass = Lit(ArenaTextures.Grass(), 0.05f);
    public readonly Material Kerb = Lit(ArenaTextures.Kerb(), 0.2f);
    /// <summary>
    /// The gaps between the wires come from the texture's alpha, hence the transparent shader;
    /// double-sided, so the fence shows from both sides.
    /// </summary>
    public readonly Material Wire = new(ShaderKind.Transparent, "Chain link") { MainTexture = ArenaTextures.ChainLink(), DoubleSided = true };
    public readonly Material Lamp = new(ShaderKind.Unlit, "Lamp glass") { Color = new Color(1f, 0.95f, 0.8f) };
    public readonly Material SodiumLamp = new(ShaderKind.Unlit, "Sodium lamp") { Color = new Color(1f, 0.78f, 0.45f) };
    public readonly Material Clouds = new(ShaderKind.Transparent, "Clouds") { MainTexture = ArenaTextures.Clouds(), DoubleSided = true };

    /// <summary>The loose props' shapes, shared by every drum and every tyre.</summary>
    public readonly Mesh DrumMesh = ArenaProps.Upright("Drum", ArenaProps.DrumRadius, ArenaProps.DrumHeight, 14, 2f),
        TyreMesh = ArenaProps.Upright("Loose tyre", ArenaProps.TyreRadius, ArenaProps.TyreWidth, 14, 3f);

    /// <summary>Container steel in five paints and drums in four, all from one white texture each.</summary>
    public readonly Material[] Containers, Drums;

    public ArenaLooks()
    {
        var corrugated = ArenaTextures.Corrugated();
        // ArenaProps.Container wraps its paint number by this length, so adding, removing or
        // reordering entries recolours containers already placed. A stack steps by two: from paint
        // 0 it runs 0, 2, 4, 1, 3 before repeating.
        Containers = new[]
        {
            Lit(corrugated, 0.3f, new Color(0.72f, 0.2f, 0.14f)), Lit(corrugated, 0.3f, new Color(0.16f, 0.34f, 0.62f)),
            Lit(corrugated, 0.3f, new Color(0.2f, 0.45f, 0.3f)), Lit(corrugated, 0.3f, new Color(0.88f, 0.5f, 0.14f)),
            Lit(corrugated, 0.3f, new Color(0.75f, 0.75f, 0.72f)),
        };
        var drum = ArenaTextures.Drum();
        // Indexed with the same wrap in ArenaProps.LooseDrum: with four paints, 5 gives entry 1
        // and -1 gives entry 3.
        Drums = new[]
        {
            Lit(drum, 0.4f, new Color(0.75f, 0.15f, 0.1f)), Lit(drum, 0.4f, new Color(0.18f, 0.35f, 0.7f)),
            Lit(drum, 0.4f, new Color(0.92f, 0.7f, 0.12f)), Lit(drum, 0.4f, new Color(0.25f, 0.42f, 0.22f)),
        };
        Clouds.SetColor(Material.EmissionProperty, new Color(0.5f, 0.5f, 0.52f));
    }

    static Material Lit(Texture2D t, float gloss, Color? tint = null)
    {
        // Without a tint, white leaves the texture's own colours as drawn. The material takes the
        // texture's name, so all the container paints share one name.
        var m = new Material(ShaderKind.Lit, t.Name) { MainTexture = t, Color = tint ?? Color.White };
        m.SetFloat(Material.GlossinessProperty, gloss);
        return m;
    }

    static Material Plain(Color c, float gloss)
    {
        var m = new Material(ShaderKind.Lit, "Painted") { Color = c };
        m.SetFloat(Material.GlossinessProperty, gloss);
        return m;
    }
}
