using Ruckmoor.Platform;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Damage;

/// <summary>
/// What the match running in a scene wants to hear from the damage model, and the one rule it sets
/// for it. The demolition and race managers implement it; the damage model never knows them.
/// </summary>
public interface IMatchReferee
{
    /// <summary>A car has died and become a wreck (reported once per car).</summary>
    void DestroyedCar(Health car);

    /// <summary>The player's car won an exchange; the amount is the opponent's weighted damage.</summary>
    void AddPlayerDealtDamage(float amount);

    /// <summary>True while a race runs: worn engines keep their power and wheels stay on.</summary>
    bool PartsKeepWorking { get; }
}

/// <summary>Finds the scene's referee: the first live component that implements <see cref="IMatchReferee"/>.</summary>
public static class MatchReferee
{
    [ThreadStatic] static IMatchReferee? cached;
    [ThreadStatic] static Engine? cachedFor;

    /// <summary>The scene's referee, or null in a scene without a match.</summary>
    public static IMatchReferee? I
    {
        get
        {
            if (!Engine.HasCurrent) return null;
            if (cached != null && cachedFor == Engine.Current && !(cached is Component { IsDestroyed: true })) return cached;
            cached = SceneObject.FindFirstOfType<IMatchReferee>();
            cachedFor = cached != null ? Engine.Current : null;
            return cached;
        }
    }

    /// <summary>True when a race runs (parts keep working).</summary>
    public static bool PartsKeepWorking => I?.PartsKeepWorking ?? false;
}
