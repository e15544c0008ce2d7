namespace Ruckmoor.Game.Vehicle;

/// <summary>Which wheels the engine drives.</summary>
public enum DriveType
{
    FWD = 0,
    RWD = 1,
    AWD = 2,
}
