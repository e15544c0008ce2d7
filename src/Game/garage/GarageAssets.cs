using Ruckmoor.Game.Shell;

namespace Ruckmoor.Game.Garage;

/// <summary>Hands the garage's data assets to the start-up loading (customization, catalogue, effects).</summary>
public static class GarageAssets
{
    public static void Register()
    {
        StartupAssets.Register(StartupAssets.CarCustomization, CarCustomization.InitializeFromDefault);
        StartupAssets.Register(StartupAssets.Cars, Cars.InitializeFromDefault);
        StartupAssets.Register(StartupAssets.CarEffects, CarEffects.InitializeFromDefault);
    }
}
