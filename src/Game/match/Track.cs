using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Match;

/// <summary>
/// One track or arena of a track scene: the objects it is made of (switched on together by the
/// track loader), the parent of its racing line or roaming points, and the parent of its
/// checkpoints. Every track of a scene shares the scene's one spawn-point component.
/// </summary>
public sealed class Track
{
    /// <summary>The objects this track is made of; the loader activates them and deactivates every other track's.</summary>
    public SceneObject[] parts = Array.Empty<SceneObject>();

    /// <summary>Parent of the racing line (races) or of the roaming points (demolition); carries a <see cref="WaypointGroup"/>.</summary>
    public SceneObject? pathContainer;

    /// <summary>Parent of the checkpoints (races only).</summary>
    public SceneObject? checkpointContainer;

    /// <summary>Shown in the menus and the end screen.</summary>
    public string name = "";

    /// <summary>The scene object carrying the scene's one <see cref="Spawnpoints"/> component, or null when it has none.</summary>
    public SceneObject? SpawnpointContainer() => SceneObject.FindFirstOfType<Spawnpoints>()?.SceneObject;
}
