using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Cameras;

/// <summary>
/// The camera mounting points of the player's car, as the player cameras see them. The player's
/// car set-up (above the cameras) implements it; the cameras never name it.
/// </summary>
public interface ICarCameraMounts
{
    bool IsDestroyed { get; }
    /// <summary>At the driver's eyes (the cockpit camera).</summary>
    SceneObject? FirstPersonMount { get; }
    /// <summary>Beside the left front wheel (the wheel camera).</summary>
    SceneObject? WheelMount { get; }
    /// <summary>What the chase camera follows, when the car has one.</summary>
    SceneObject? ChaseMount { get; }
}
