using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Mathematics;

namespace Ruckmoor.Game.Damage;

/// <summary>The engine: as it wears, the car loses up to a fifth of its power (not in a race).</summary>
public sealed class CarPartEngine : CarPart
{
    /// <summary>The least share of its power a worn engine keeps.</summary>
    public const float LeastPower = 0.8f;

    public Zefo_CarControllerV3? car;

    protected override void OnCreated()
    {
        base.OnCreated();
        car ??= CarRoot.GetComponent<Zefo_CarControllerV3>();
    }

    public override void Hit(float damage, bool isPlayer)
    {
        base.Hit(damage, false);
        if (car != null && !MatchReferee.PartsKeepWorking) car.engineFactor = Maths.Clamp(f, LeastPower, 1f);
    }
}
