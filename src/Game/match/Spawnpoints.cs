using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Match;

/// <summary>
/// Marks the spawn points of an arena or a track: every active object below it is one spawn
/// point (its position and rotation). A scene has one; a scene with several tracks keeps one group
/// of points per track below it, listed among that track's parts, so only the loaded track's
/// points are active.
/// </summary>
public sealed class Spawnpoints : Behaviour
{
}
