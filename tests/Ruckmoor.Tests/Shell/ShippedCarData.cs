using Ruckmoor.Game.Content.Cars;
using Ruckmoor.Game.Garage;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform.Scenes;
using Catalogue = Ruckmoor.Game.Garage.Cars;

namespace Ruckmoor.Tests.Shell;

/// <summary>
/// The shipped car catalogue, customization and effects, freshly read and in use for one test,
/// with the kit cars registered on its engine; disposing puts the data out of use again.
/// </summary>
public sealed class ShippedCarData : IDisposable
{
    public ShippedCarData(Templates templates)
    {
        CarKit.Register(templates);
        CarCustomization.Use(Read<CarCustomization>("CarCustomization"));
        CarEffects.Use(Read<CarEffects>("CarEffects"));
        Catalogue.Use(Read<Catalogue>("Cars"));
    }

    public static T Read<T>(string name) where T : DataAsset, new() =>
        Resources.ParseAsset<T>(File.ReadAllText(Resources.PathOf("ScriptableObjects/" + name, ".json")), name + ".json", out _);

    public void Dispose()
    {
        CarCustomization.Use(null);
        CarEffects.Use(null);
        Catalogue.Use(null);
    }
}
