using System.Text.Json.Serialization;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Garage;

/// <summary>A paint colour shared by body, window and decal paint.</summary>
public sealed class ColorOption
{
    public Color color = Color.White;
    public int unlockPrice;
    /// <summary>The screen element showing the option (set by the colour screen).</summary>
    [JsonIgnore] public object? element;
}

/// <summary>A decal: the resource path of its texture (drawn in code) and its price.</summary>
public sealed class DecalOption
{
    /// <summary>Resource path of the decal texture ("Textures/Decals/Stripes").</summary>
    public string tex = "";
    public int unlockPrice;
    [JsonIgnore] public object? element;
    [JsonIgnore] Texture2D? texture;

    /// <summary>The decal texture; a clear texture when the path names none.</summary>
    [JsonIgnore] public Texture2D Texture => texture ??= CarTextures.Load(tex);
}

/// <summary>A wheel set: the template of one wheel model (built at radius 1) and its price.</summary>
public sealed class WheelOption
{
    /// <summary>Template name of the wheel model ("Wheels/Spoke5").</summary>
    public string model = "";
    public int unlockPrice;
    [JsonIgnore] public object? element;
}

/// <summary>An engine upgrade level; the multipliers act on the values the car has when it is applied.</summary>
public sealed class Upgrade
{
    public float topSpeedMultiplier = 1f;
    public float accelerationMultiplier = 1f;
    public float tractionMultiplier = 1f;
    public float steerHelperMultiplier = 1f;
    /// <summary>Mass factor (the name is kept as the upgrade screens know it).</summary>
    public float wheightMultiplier = 1f;
    public int cost = 100;
    /// <summary>Template name of the chassis model for this level; empty keeps the car's chassis.</summary>
    public string chassis = "";
}

/// <summary>Textures that the garage's assets name by resource path.</summary>
public static class CarTextures
{
    static Texture2D? clear;

    /// <summary>The texture at a resource path; a clear 1×1 texture when there is none.</summary>
    public static Texture2D Load(string path)
    {
        // an unknown path is logged by the resource loader
        if (!string.IsNullOrEmpty(path) && Resources.Load<Texture2D>(path) is { } t) return t;
        return clear ??= Texture2D.Solid(Color32.Clear, "Clear");
    }
}
