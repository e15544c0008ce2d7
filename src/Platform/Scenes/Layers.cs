/*
 * Names layers 0 to 31 and turns names into bit masks, with layer n at bit n. The static
 * constructor fills the name table before its first use, FromName searches it, and Mask builds on
 * FromName.
 */
namespace Ruckmoor.Platform.Scenes;

/// <summary>The 32 named layers and masks over them.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int Vehicle = 12;
    public const int IgnoreCollision = 13;
    public const int Ground = 14;
    public const int Track = 15;
    public const int Obstacle = 16;
    public const int Destroyed = 17;
    public const int NoDamage = 18;
    public const int Trigger = 19;
    public const int Pickup = 20;

    /// <summary>
    /// Layers without a name stay null here, which NameOf turns into an empty string.
    /// </summary>
    static readonly string[] names = new string[32];

    static Layers()
    {
        names[Default] = "Default";
        names[1] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[4] = "Water";
        names[UI] = "UI";
        names[Vehicle] = "Vehicle";
        names[IgnoreCollision] = "IgnoreCollision";
        names[Ground] = "Ground";
        names[Track] = "Track";
        names[Obstacle] = "Obstacle";
        names[Destroyed] = "Destroyed";
        names[NoDamage] = "NoDamage";
        names[Trigger] = "Trigger";
        names[Pickup] = "Pickup";
    }

    public static string NameOf(int layer) => layer is >= 0 and < 32 ? names[layer] ?? "" : "";

    /// <summary>The layer of a name, or -1.</summary>
    public static int FromName(string name)
    {
        for (int i = 0; i < 32; i++) if (names[i] == name) return i;
        return -1;
    }

    /// <summary>A mask of the named layers; unknown names are left out.</summary>
    public static int Mask(params string[] layerNames)
    {
        // Mask("Ground", "Track") sets bits 14 and 15: 16384 + 32768 = 49152.
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = FromName(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>
    /// The range check matters because C# shifts an int by the low five bits of the count only:
    /// layer 32 would otherwise test layer 0.
    /// </summary>
    public static bool Contains(int mask, int layer) => layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;

    /// <summary>
    /// All 32 bits set, which as an int is -1.
    /// </summary>
    public const int Everything = ~0;
}
