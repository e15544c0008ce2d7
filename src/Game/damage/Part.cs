namespace Ruckmoor.Game.Damage;

/// <summary>Which breakable part of a car a <see cref="CarPart"/> is.</summary>
public enum Part
{
    Body = 0,
    Engine = 1,
    Wheel_FL = 2,
    Wheel_FR = 3,
    Wheel_RL = 4,
    Wheel_RR = 5,
}
