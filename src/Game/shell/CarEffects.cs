/*
 * Keeps the cars' shared sounds as resource paths and their window glass as plain values, turning
 * either into an engine object only on request. Validate replaces null arrays and null glass
 * entries, guarantees at least one glass material and puts the crash volume range in order, so it
 * must run before the other members are relied on. Fallback sends a default instance through that
 * same Validate. Clip loads a sound from its path, while Glass hands out the first entry's
 * material, which GlassMaterial builds once and then shares.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform.Audio;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Shell;

/// <summary>How a window material looks before it is tinted.</summary>
public sealed class GlassMaterial
{
    public string name = "Glass";
    /// <summary>Colour and see-through alpha; tinting keeps the alpha.</summary>
    public Color color = new(0.2f, 0.25f, 0.3f, 0.6f);
    public float glossiness = 0.9f;

    /// <summary>
    /// Built on the first read of Material and kept, so later changes to name, color or glossiness
    /// don't reach it.
    /// </summary>
    [JsonIgnore] Material? material;

    /// <summary>The shared material described (renderers take copies of it).</summary>
    [JsonIgnore] public Material Material
    {
        get
        {
            if (material != null) return material;
            // Alpha picks the shader: the default 0.6 gives Transparent, while exactly 1 gives
            // Lit.
            material = new Material(color.a < 1f ? ShaderKind.Transparent : ShaderKind.Lit, name) { Color = color };
            material.SetFloat(Material.GlossinessProperty, glossiness);
            return material;
        }
    }
}

/// <summary>
/// Sounds, window materials and effect templates shared by all cars, by resource path. Loaded from
/// "ScriptableObjects/CarEffects", reached through <see cref="I"/>.
/// </summary>
public sealed class CarEffects : GameAsset<CarEffects>, IGameAssetFile<CarEffects>
{
    public const string AssetPath = "ScriptableObjects/CarEffects";
    static string IGameAssetFile<CarEffects>.ResourceFile => AssetPath;

    /// <summary>Template name of the particle pool service.</summary>
    public string particleManagerPrefab = "ParticleManager";
    /// <summary>Crash sound volume range (x lowest, y highest).</summary>
    public Vector2 crashVolume = new(0.3f, 1f);
    public string[] crashAudio = Array.Empty<string>();
    public GlassMaterial[] glassMaterials = Array.Empty<GlassMaterial>();
    public string windClip = "";
    public string[] gearShiftingClips = Array.Empty<string>();
    public string brakeClip = "";
    public string NOSClip = "";
    public string turboClip = "";
    public string blowClip = "";
    public string skidClip = "";
    public string reversingClip = "";
    public string[] blowoutClip = Array.Empty<string>();
    public string[] exhaustFlameClips = Array.Empty<string>();
    public string glassShatterPrefab = "";
    public string crashParticles = "";

    static CarEffects IGameAssetFile<CarEffects>.Fallback()
    {
        // A new instance has an empty glassMaterials array, and Glass would fail on index 0;
        // Validate puts one default material there.
        var e = new CarEffects();
        e.Validate(new AssetReport("CarEffects.json"));
        return e;
    }

    /// <summary>The window material every tint starts from.</summary>
    [JsonIgnore] public Material Glass => glassMaterials[0].Material;

    /// <summary>A sound by resource path; null for an empty path or a sound that doesn't exist.</summary>
    public static AudioClip? Clip(string path) => string.IsNullOrEmpty(path) ? null : Resources.Load<AudioClip>(path);

    public override void Validate(AssetReport report)
    {
        // An explicit null in the JSON overwrites the field's initial empty array, so nulls are
        // replaced before anything below reads a length.
        crashAudio ??= Array.Empty<string>();
        gearShiftingClips ??= Array.Empty<string>();
        blowoutClip ??= Array.Empty<string>();
        exhaustFlameClips ??= Array.Empty<string>();
        glassMaterials ??= Array.Empty<GlassMaterial>();
        report.Missing("crashAudio", crashAudio, "crashes make no sound");
        report.Missing("gearShiftingClips", gearShiftingClips, "gear changes make no sound");
        report.Missing("blowoutClip", blowoutClip, "tyre bursts make no sound");
        report.Missing("exhaustFlameClips", exhaustFlameClips, "exhaust flames make no sound");
        // Glass reads index 0 without a check, so this list must never stay empty.
        if (report.Missing("glassMaterials", glassMaterials, "using plain tinted glass")) glassMaterials = new[] { new GlassMaterial() };
        for (int i = 0; i < glassMaterials.Length; i++)
        {
            // A null entry is replaced in the array itself, so the default outlives this loop.
            var g = glassMaterials[i] ??= new GlassMaterial();
            string f = $"glassMaterials[{i}]";
            g.name ??= "Glass";
            // The checked colour must be in place before Material is first read, because the
            // cached material would keep the old one.
            g.color = new Color(
                report.InRange(f + ".color.r", g.color.r, 0f, 1f), report.InRange(f + ".color.g", g.color.g, 0f, 1f),
                report.InRange(f + ".color.b", g.color.b, 0f, 1f), report.InRange(f + ".color.a", g.color.a, 0f, 1f));
            g.glossiness = report.InRange(f + ".glossiness", g.glossiness, 0f, 1f);
        }
        Sounds(report);
        float lo = report.InRange("crashVolume.x", crashVolume.X, 0f, 1f), hi = report.InRange("crashVolume.y", crashVolume.Y, 0f, 1f);
        // Compared only after both ends have been range-checked. With x 0.5 and y 0.2, both become
        // 0.5, so the lowest volume never exceeds the highest.
        if (hi < lo) { report.Problem("crashVolume", $"the top {hi} is below the bottom {lo}; using {lo} for both"); hi = lo; }
        crashVolume = new Vector2(lo, hi);
    }

    void Sounds(AssetReport report)
    {
        // Paths are only checked and reported here; the fields keep their values.
        Sound(report, "windClip", windClip);
        Sound(report, "brakeClip", brakeClip);
        Sound(report, "NOSClip", NOSClip);
        Sound(report, "turboClip", turboClip);
        Sound(report, "blowClip", blowClip);
        Sound(report, "skidClip", skidClip);
        Sound(report, "reversingClip", reversingClip);
        Sounds(report, "crashAudio", crashAudio);
        Sounds(report, "gearShiftingClips", gearShiftingClips);
        Sounds(report, "blowoutClip", blowoutClip);
        Sounds(report, "exhaustFlameClips", exhaustFlameClips);
    }

    static void Sound(AssetReport report, string field, string path) =>
        ContentNames.Resource(report, field, path, ContentNames.Sounds, "it stays silent");

    static void Sounds(AssetReport report, string field, string[] paths)
    {
        // The index goes into the reported field name, such as crashAudio[2], so a bad entry can
        // be found in the file.
        for (int i = 0; i < paths.Length; i++) Sound(report, $"{field}[{i}]", paths[i]);
    }
}
