using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Vehicle;

/// <summary>
/// The match's side of a car's life, as the car sees it: how low a car may fall, what happens to a
/// car that fell below that, and who hears of a wreck. The scene's match manager implements it (a
/// component found by the car on its first frame); a scene without one is free driving: the fall
/// limit is <see cref="Zefo_CarControllerV3.FreeDriveResetHeight"/>, a fallen car stays where it
/// is and a wreck reports to nobody.
/// </summary>
public interface ICarMatch
{
    /// <summary>A car below this height has fallen out of the match.</summary>
    float ResetHeight { get; }

    /// <summary>
    /// A car fell below <see cref="ResetHeight"/>: a demolition match puts it on its first spawn
    /// point standing still (<see cref="Zefo_CarControllerV3.PutBack"/>), a race respawns the racer
    /// at its progress, anything else may leave it.
    /// </summary>
    void CarFell(Zefo_CarControllerV3 car);

    /// <summary>A car became a wreck; <paramref name="hasPlayer"/> when it was the player's.</summary>
    void DestroyedCar(SceneObject car, bool hasPlayer);
}
