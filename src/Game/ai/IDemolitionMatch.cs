using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.AI;

/// <summary>
/// What a demolition driver needs from the match it fights in: the cars still running (itself
/// among them), the arena's roaming points, and whether the countdown still holds everybody.
/// The demolition manager implements it; a test scene can stand in for it.
/// </summary>
public interface IDemolitionMatch
{
    /// <summary>Every car still running, the player's included; wrecked cars leave the list.</summary>
    IReadOnlyList<SceneObject> ActiveCars { get; }

    /// <summary>The arena's roaming points.</summary>
    IReadOnlyList<SceneObject> Waypoints { get; }

    /// <summary>True while the start countdown runs: the drivers wait.</summary>
    bool Countdown { get; }

    /// <summary>A driver's first frame: the match can put up its car's health bar.</summary>
    void DriverStarted(CarAI driver);
}
