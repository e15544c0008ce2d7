namespace Ruckmoor.Game.Vehicle;

/// <summary>How the player steers on a touch screen; stored as an int under "Steering".</summary>
public enum SteerType
{
    /// <summary>Left and right buttons.</summary>
    TouchSteer = 0,
    /// <summary>Tilting the device.</summary>
    TiltToSteer = 1,
    /// <summary>An on-screen steering wheel.</summary>
    Wheel = 2,
}
