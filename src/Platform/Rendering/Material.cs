namespace Ruckmoor.Platform.Rendering;

/// <summary>How a surface is drawn.</summary>
public enum ShaderKind
{
    /// <summary>Lit by the sun and point lights, with shadows and fog.</summary>
    Lit,
    /// <summary>Colour and texture only, no lighting (sky, markers, effects).</summary>
    Unlit,
    /// <summary>Lit, blended by alpha, drawn after opaque surfaces (glass).</summary>
    Transparent,
    /// <summary>Lit, its colour blended from three tints by the vertex colour, with an overlay and an inset (<see cref="MaskedTint"/>).</summary>
    MaskedTint,
}

/// <summary>
/// A shader with named colour, texture and float properties. Renderers share a material until
/// one of them asks for its own copy (<see cref="Renderer.Material"/>).
/// </summary>
public sealed class Material
{
    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public const string ColorProperty = "_Color";
    public const string MainTexProperty = "_MainTex";
    public const string EmissionProperty = "_EmissionColor";
    public const string GlossinessProperty = "_Glossiness";

    public Material(ShaderKind shader = ShaderKind.Lit, string name = "Material")
    {
        Shader = shader;
        Name = name;
        colors[ColorProperty] = Color.White;
    }

    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name + " (Instance)";
        RenderQueue = source.RenderQueue;
        DoubleSided = source.DoubleSided;
        foreach (var (k, v) in source.colors) colors[k] = v;
        foreach (var (k, v) in source.textures) textures[k] = v;
        foreach (var (k, v) in source.floats) floats[k] = v;
    }

    public string Name { get; set; }
    public ShaderKind Shader { get; set; }
    /// <summary>Drawing order among blended surfaces; opaque ones ignore it.</summary>
    public int RenderQueue { get; set; }
    public bool DoubleSided { get; set; }
    /// <summary>Bumped on every change.</summary>
    public int Version { get; private set; }

    public Color Color { get => GetColor(ColorProperty); set => SetColor(ColorProperty, value); }
    public Texture2D? MainTexture { get => GetTexture(MainTexProperty); set => SetTexture(MainTexProperty, value); }

    public bool HasProperty(string name) => colors.ContainsKey(name) || textures.ContainsKey(name) || floats.ContainsKey(name);

    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : name == ColorProperty ? Color.White : Color.Black;
    public void SetColor(string name, Color value) { colors[name] = value; Version++; }
    public Texture2D? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;
    public void SetTexture(string name, Texture2D? value) { textures[name] = value; Version++; }
    public float GetFloat(string name, float fallback = 0f) => floats.TryGetValue(name, out var f) ? f : fallback;
    public void SetFloat(string name, float value) { floats[name] = value; Version++; }
    public bool TryGetFloat(string name, out float value) => floats.TryGetValue(name, out value);
    public bool TryGetColor(string name, out Color value) => colors.TryGetValue(name, out value);

    public override string ToString() => $"{Name} ({Shader})";
}
