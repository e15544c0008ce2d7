using Ruckmoor.Platform;
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Game.Garage;

/// <summary>
/// Pictures of the catalogue's cars for the menus, by saveID, taken from the garage's own display
/// copies. They live as long as the running game; without a window there are none.
/// </summary>
public sealed class CarIcons
{
    public const int Width = 192, Height = 108;

    readonly Dictionary<int, Texture2D> icons = new();

    static CarIcons? Current => Engine.HasCurrent ? Engine.Current.Services.Shared<CarIcons>() : null;

    /// <summary>The picture of the car with this saveID, or null while none was taken.</summary>
    public static Texture2D? Of(int saveID) => Current is { } all && all.icons.TryGetValue(saveID, out var t) ? t : null;

    public static bool Has(int saveID) => Of(saveID) != null;

    public static void Keep(int saveID, Texture2D icon)
    {
        if (Current is { } all) all.icons[saveID] = icon;
    }
}
