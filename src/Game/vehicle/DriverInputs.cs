namespace Ruckmoor.Game.Vehicle;

/// <summary>
/// What a driver asks of a car: throttle, brake and handbrake from 0 to 1, steering from -1 (left)
/// to 1 (right) and the boost factor (1 without nitro, <see cref="DriverPedals.NitroBoost"/> with
/// it). Every driver of a car — the player, a computer driver, a replay, a script — fills one and
/// hands it to the car's controller, so a car can change drivers without anything else knowing.
/// </summary>
public readonly record struct DriverInputs(float Gas = 0f, float Brake = 0f, float Steer = 0f, float Handbrake = 0f, float Boost = DriverPedals.NoBoost);
