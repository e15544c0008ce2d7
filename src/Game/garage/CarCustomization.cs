using System.Numerics;
using System.Text.Json.Serialization;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Garage;

/// <summary>
/// What a car can be fitted with: the paint palette, decals, wheel sets, the racing-number digits
/// and the engine upgrade table. Loaded from "ScriptableObjects/CarCustomization", reached through <see cref="I"/>.
/// </summary>
public sealed class CarCustomization : GameAsset<CarCustomization>, IGameAssetFile<CarCustomization>
{
    public const string AssetPath = "ScriptableObjects/CarCustomization";
    static string IGameAssetFile<CarCustomization>.ResourceFile => AssetPath;
    const int digitTexWidth = 64, digitTexHeight = 128;
    public const int DigitWidth = digitTexWidth, DigitHeight = digitTexHeight;
    /// <summary>Colours closer than this (sum of squared channel differences) count as equal.</summary>
    public const float ColorTolerance = 9.9999994e-11f;

    public ColorOption[] colors = Array.Empty<ColorOption>();
    public DecalOption[] decals = Array.Empty<DecalOption>();
    public WheelOption[] wheels = Array.Empty<WheelOption>();
    /// <summary>Resource path of the base of the racer-number decal.</summary>
    public string sponsorTextureOriginal = "";
    /// <summary>Resource path of the player's racer-number decal (a private copy is edited in place).</summary>
    public string sponsorTexturePlayer = "";
    /// <summary>Resource paths of the digit images 0 to 9.</summary>
    public string[] digits = Array.Empty<string>();
    public Vector2 numberCoords = new(0.42f, 0.97f);
    public Vector2 numberCoordsFlipped = new(0.42f, 0.48f);
    public Upgrade[] upgrades = Array.Empty<Upgrade>();

    [JsonIgnore] Texture2D? originalTexture, playerTexture;
    [JsonIgnore] Texture2D?[] digitTextures = Array.Empty<Texture2D?>();

    static CarCustomization IGameAssetFile<CarCustomization>.Fallback()
    {
        var c = new CarCustomization();
        c.Validate(new AssetReport("CarCustomization.json"));
        return c;
    }

    // Textures ------------------------------------------------------------------------------

    /// <summary>The base of the racer-number decal of computer cars.</summary>
    [JsonIgnore] public Texture2D SponsorTextureOriginal => originalTexture ??= CarTextures.Load(sponsorTextureOriginal);

    /// <summary>The player's number decal: a private copy of its base, edited in place.</summary>
    [JsonIgnore] public Texture2D SponsorTexturePlayer => playerTexture ??= CopyOf(CarTextures.Load(sponsorTexturePlayer), "Player number");

    /// <summary>The image of digit <paramref name="d"/> (0 to 9); null when it is missing.</summary>
    public Texture2D? Digit(int d)
    {
        if ((uint)d >= 10u) return null;
        if (digitTextures.Length != 10) digitTextures = new Texture2D?[10];
        return digitTextures[d] ??= d < digits.Length && !string.IsNullOrEmpty(digits[d]) ? CarTextures.Load(digits[d]) : null;
    }

    static Texture2D CopyOf(Texture2D source, string name)
    {
        var t = new Texture2D(source.Width, source.Height, name) { Filter = source.Filter, Wrap = source.Wrap, MipMaps = source.MipMaps };
        t.SetPixels(source.Pixels);
        t.Apply();
        return t;
    }

    // Colours -------------------------------------------------------------------------------

    public Color GetRandomColor() => colors.Length == 0 ? Color.White : colors[RandomSource.Range(0, colors.Length)].color;

    /// <summary>The first palette index holding the colour; 0 with "Couldn't find Color" when none does.</summary>
    public int GetColorIndex(Color c)
    {
        for (int i = 0; i < colors.Length; i++)
        {
            var p = colors[i].color;
            float dr = p.r - c.r, dg = p.g - c.g, db = p.b - c.b, da = p.a - c.a;
            if (dr * dr + dg * dg + db * db + da * da < ColorTolerance) return i;
        }
        Log.Info("Couldn't find Color");
        return 0;
    }

    /// <summary>The colour at an index; entry 0 (with a log line) for an index outside the palette.</summary>
    public Color ColorAt(int i, string what)
    {
        if (colors.Length == 0) return Color.White;
        if ((uint)i < (uint)colors.Length) return colors[i].color;
        WarnOnce($"There is no colour {i} for the {what} (the palette has {colors.Length}); using colour 0.");
        return colors[0].color;
    }

    /// <summary>The decal index itself, or 0 (with a log line) when the table has no such decal.</summary>
    public int DecalIndex(int i) => Checked(i, decals.Length, "decal");

    public int WheelIndex(int i) => Checked(i, wheels.Length, "wheel set");

    public int UpgradeIndex(int i) => Checked(i, upgrades.Length, "upgrade level");

    int Checked(int i, int count, string what)
    {
        if ((uint)i < (uint)count) return i;
        if (count > 0) WarnOnce($"There is no {what} {i} (the table has {count}); using {what} 0.");
        return 0;
    }

    [JsonIgnore] readonly HashSet<string> warned = new(StringComparer.Ordinal);

    /// <summary>A gap in the tables is told once, not at every car that falls into it.</summary>
    void WarnOnce(string message)
    {
        if (warned.Add(message)) Log.Warning(message);
    }

    // Racing numbers --------------------------------------------------------------------------

    /// <summary>A new number texture: the base with the digits d1, d2, d3 painted at positions 0, 1, 2.</summary>
    public Texture2D GetAITexture(int d1, int d2, int d3)
    {
        var t = CopyOf(SponsorTextureOriginal, $"Number {d1}{d2}{d3}");
        PaintNumber(t, 0, d1);
        PaintNumber(t, 1, d2);
        PaintNumber(t, 2, d3);
        t.Apply();
        return t;
    }

    public void ApplyAINumber(int i, int number, Texture2D t)
    {
        PaintNumber(t, i, number);
        t.Apply();
    }

    /// <summary>Paints a digit into the player's number texture (the customization screens call it when a digit changes).</summary>
    public void ApplyPlayerNumber(int i, int number) => ApplyAINumber(i, number, SponsorTexturePlayer);

    [JsonIgnore] bool playerNumberPainted;

    /// <summary>The player's number texture with the stored racing number painted in (once per load).</summary>
    public Texture2D PlayerNumberTexture()
    {
        var t = SponsorTexturePlayer;
        if (playerNumberPainted) return t;
        playerNumberPainted = true;
        ApplyPlayerNumbers(t);
        return t;
    }

    /// <summary>Paints the three stored player digits into a texture.</summary>
    public void ApplyPlayerNumbers(Texture2D t)
    {
        var d = RacingNumber.Read();
        for (int i = 0; i < 3; i++) PaintNumber(t, i, d[i]);
        t.Apply();
    }

    /// <summary>Writes digit <paramref name="number"/> at position <paramref name="i"/>: upright, and half-turned for the other side.</summary>
    public void PaintNumber(Texture2D t, int i, int number)
    {
        var d = Digit(number);
        if (d == null) { WarnOnce($"There is no image of the digit {number}; nothing is painted."); return; }
        NumberPainter.Paint(t, d, i, numberCoords, numberCoordsFlipped, digitTexWidth, digitTexHeight);
    }

    // Checks after loading ------------------------------------------------------------------

    public override void Validate(AssetReport report)
    {
        colors ??= Array.Empty<ColorOption>();
        decals ??= Array.Empty<DecalOption>();
        wheels ??= Array.Empty<WheelOption>();
        digits ??= Array.Empty<string>();
        upgrades ??= Array.Empty<Upgrade>();
        if (report.Missing("colors", colors, "using white")) colors = new[] { new ColorOption() };
        for (int i = 0; i < colors.Length; i++)
        {
            var c = colors[i] ??= new ColorOption();
            string f = $"colors[{i}]";
            c.color = new Color(
                report.InRange(f + ".color.r", c.color.r, 0f, 1f), report.InRange(f + ".color.g", c.color.g, 0f, 1f),
                report.InRange(f + ".color.b", c.color.b, 0f, 1f), report.InRange(f + ".color.a", c.color.a, 0f, 1f));
            c.unlockPrice = report.InRange(f + ".unlockPrice", c.unlockPrice, 0, int.MaxValue);
            // a colour is saved as the first index that holds it, so a repeat would be saved as the earlier entry
            int first = GetColorIndexQuiet(c.color, i);
            if (first >= 0) report.Problem(f + ".color", $"repeats colors[{first}]; choosing it would save colour {first}");
        }
        report.Missing("decals", decals, "cars carry no decal");
        for (int i = 0; i < decals.Length; i++)
        {
            var d = decals[i] ??= new DecalOption();
            d.unlockPrice = report.InRange($"decals[{i}].unlockPrice", d.unlockPrice, 0, int.MaxValue);
            ContentNames.Resource(report, $"decals[{i}].tex", d.tex, ContentNames.Textures, "the decal is clear");
        }
        report.Missing("wheels", wheels, "cars keep the wheels they are built with");
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i] ??= new WheelOption();
            w.unlockPrice = report.InRange($"wheels[{i}].unlockPrice", w.unlockPrice, 0, int.MaxValue);
            if (string.IsNullOrEmpty(w.model)) report.Problem($"wheels[{i}].model", "names no wheel model; cars keep their wheels");
            else ContentNames.Template(report, $"wheels[{i}].model", w.model, "Wheels/", "cars keep their wheels");
        }
        if (report.Missing("upgrades", upgrades, "using a stock level")) upgrades = new[] { new Upgrade() };
        for (int i = 0; i < upgrades.Length; i++)
        {
            var u = upgrades[i] ??= new Upgrade();
            string f = $"upgrades[{i}].";
            u.topSpeedMultiplier = report.InRange(f + "topSpeedMultiplier", u.topSpeedMultiplier, 0.1f, 10f);
            u.accelerationMultiplier = report.InRange(f + "accelerationMultiplier", u.accelerationMultiplier, 0.1f, 10f);
            u.tractionMultiplier = report.InRange(f + "tractionMultiplier", u.tractionMultiplier, 0f, 10f);
            u.steerHelperMultiplier = report.InRange(f + "steerHelperMultiplier", u.steerHelperMultiplier, 0f, 10f);
            u.wheightMultiplier = report.InRange(f + "wheightMultiplier", u.wheightMultiplier, 0.1f, 10f);
            u.cost = report.InRange(f + "cost", u.cost, 0, int.MaxValue);
            u.chassis ??= "";
        }
        if (digits.Length != 10) report.Problem("digits", $"names {digits.Length} digit images, not 10; missing digits are not painted");
        for (int i = 0; i < digits.Length; i++)
            if (string.IsNullOrEmpty(digits[i])) report.Problem($"digits[{i}]", "names no image; the digit is not painted");
            else ContentNames.Resource(report, $"digits[{i}]", digits[i], ContentNames.Textures, "the digit is painted clear");
        if (string.IsNullOrEmpty(sponsorTextureOriginal)) report.Problem("sponsorTextureOriginal", "names no texture; computer cars carry a clear number");
        if (string.IsNullOrEmpty(sponsorTexturePlayer)) report.Problem("sponsorTexturePlayer", "names no texture; the player's number is clear");
        ContentNames.Resource(report, "sponsorTextureOriginal", sponsorTextureOriginal, ContentNames.Textures, "computer cars carry a clear number");
        ContentNames.Resource(report, "sponsorTexturePlayer", sponsorTexturePlayer, ContentNames.Textures, "the player's number is clear");
        numberCoords = new Vector2(report.InRange("numberCoords.x", numberCoords.X, 0f, 1f), report.InRange("numberCoords.y", numberCoords.Y, 0f, 1f));
        numberCoordsFlipped = new Vector2(report.InRange("numberCoordsFlipped.x", numberCoordsFlipped.X, 0f, 1f), report.InRange("numberCoordsFlipped.y", numberCoordsFlipped.Y, 0f, 1f));
    }

    /// <summary>The first index before <paramref name="before"/> holding the colour, or -1 (no log line).</summary>
    int GetColorIndexQuiet(Color c, int before)
    {
        for (int i = 0; i < before; i++)
        {
            var p = colors[i].color;
            float dr = p.r - c.r, dg = p.g - c.g, db = p.b - c.b, da = p.a - c.a;
            if (dr * dr + dg * dg + db * db + da * da < ColorTolerance) return i;
        }
        return -1;
    }
}
