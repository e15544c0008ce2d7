namespace Ruckmoor.Game.Vehicle;

/// <summary>How a player's driver turns its pedals into the car's <see cref="DriverInputs"/>.</summary>
public static class DriverPedals
{
    /// <summary>The boost multiplier while nitro is asked for, and without it.</summary>
    public const float NitroBoost = 2.5f, NoBoost = 1f;

    /// <summary>
    /// Throttle, brake, steering and nitro into the controller. Braking cancels the throttle, so
    /// holding both pedals brakes only.
    /// </summary>
    public static void Write(Zefo_CarControllerV3 car, float gas, float brake, float steer, bool nitro, float handbrake = 0f) =>
        car.Drive(Pedals(gas, brake, steer, nitro, handbrake));

    /// <summary>The record of one set of pedals, braking cancelling the throttle.</summary>
    public static DriverInputs Pedals(float gas, float brake, float steer, bool nitro, float handbrake = 0f) =>
        new(brake <= 0f ? gas : 0f, brake, steer, handbrake, nitro ? NitroBoost : NoBoost);
}
