using Ruckmoor.Game.Vehicle;

namespace Ruckmoor.Game.Garage;

/// <summary>The car catalogue. For now it carries the handling presets that every car takes on creation.</summary>
public sealed partial class Cars
{
    /// <summary>Applies a handling preset to a car and its wheels.</summary>
    public static void ApplyCarBehaviourSetting(Zefo_CarControllerV3 car, CarBehaviourType type) => HandlingPresets.Apply(car, type);
}
