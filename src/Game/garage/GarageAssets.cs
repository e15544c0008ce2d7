using Ruckmoor.Game.Shell;

namespace Ruckmoor.Game.Garage;

/// <summary>Hands the garage's data assets to the start-up loading (customization, catalogue, effects) and checks the settings against the catalogue.</summary>
public static class GarageAssets
{
    public static void Register()
    {
        StartupAssets.Register(StartupAssets.CarCustomization, CarCustomization.InitializeFromDefault);
        StartupAssets.Register(StartupAssets.Cars, Cars.InitializeFromDefault);
        StartupAssets.Register(StartupAssets.CarEffects, CarEffects.InitializeFromDefault);
        // the cars' effects asset names the particle pools' template
        ParticleManager.TemplateNameSource = () => CarEffects.I.particleManagerPrefab;
        // the settings' race groups name catalogue cars: they are checked once both are loaded
        StartupAssets.Register(StartupAssets.GameSettings, () =>
        {
            GameSettings.InitializeFromDefault();
            Cars.I.CheckCarGroups(GameSettings.I);
        });
    }
}
