namespace Ruckmoor.Game.Vehicle;

/// <summary>How a player's driver writes one set of inputs into a car controller.</summary>
public static class DriverPedals
{
    /// <summary>The boost multiplier while nitro is asked for, and without it.</summary>
    public const float NitroBoost = 2.5f, NoBoost = 1f;

    /// <summary>
    /// Throttle, brake, steering and nitro into the controller. Braking cancels the throttle, so
    /// holding both pedals brakes only.
    /// </summary>
    public static void Write(Zefo_CarControllerV3 car, float gas, float brake, float steer, bool nitro, float handbrake = 0f)
    {
        car.brakeInput = brake;
        car.steerInput = steer;
        car.gasInput = brake <= 0f ? gas : 0f;
        car.boostInput = nitro ? NitroBoost : NoBoost;
        car.handbrakeInput = handbrake;
    }
}
