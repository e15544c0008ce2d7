using Ruckmoor.Game.Garage;
using Ruckmoor.Platform.Physics;

namespace Ruckmoor.Game.Menus;

/// <summary>
/// The four performance bars of a car (speed, durability, weight, handling) in 0..1, read from
/// the garage car, which already carries its upgrade.
/// </summary>
public static class CarPerformance
{
    public const float MIN_SPEED = 2500f, MAX_SPEED = 5000f, MIN_STRENGTH = 0.5f, MAX_STRENGTH = 1.7f;
    public const float MIN_WEIGHT = 1000f, MAX_WEIGHT = 4700f, MIN_HANDLING = 20f, MAX_HANDLING = 45f;
    /// <summary>The mass the speed bar is measured against, kg.</summary>
    public const float ReferenceMass = 2300f;

    public readonly record struct Bars(float Speed, float Durability, float Weight, float Handling);

    /// <summary>
    /// The bars of a car whose torque and mass already include its upgrade (the garage applies it
    /// to the car), so the upgrade counts once.
    /// </summary>
    public static Bars Of(float engineTorque, float mass, float carStrength, float steerAngle)
    {
        float speed = Clamp(MathF.Max(engineTorque - MIN_SPEED - (mass - ReferenceMass), 200f) / MAX_SPEED);
        float durability = Clamp((carStrength - MIN_STRENGTH) / MAX_STRENGTH);
        float weight = Clamp((mass - MIN_WEIGHT) / MAX_WEIGHT);
        float handling = Clamp((steerAngle - MIN_HANDLING - 5f * speed + 5f * weight) / MAX_HANDLING);
        return new Bars(speed, durability, weight, handling);
    }

    public static Bars Of(CarInfo car)
    {
        var c = car.cc;
        float mass = car.GetComponent<Rigidbody>()?.Mass ?? ReferenceMass;
        return Of(c?.engineTorque ?? MIN_SPEED, mass, car.carStrength, c?.steerAngle ?? MIN_HANDLING);
    }

    static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
