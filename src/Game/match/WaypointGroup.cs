using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Match;

/// <summary>Marks a parent whose descendants are points to drive to (the roaming points of an arena).</summary>
public sealed class WaypointGroup : Behaviour
{
    /// <summary>Every object below the group, all depths, in hierarchy order (depth first); the group itself left out.</summary>
    public SceneObject[] GetWaypoints()
    {
        var found = new List<SceneObject>();
        Collect(Transform, found);
        return found.ToArray();
    }

    static void Collect(Transform parent, List<SceneObject> into)
    {
        foreach (var child in parent.Children)
        {
            into.Add(child.SceneObject);
            Collect(child, into);
        }
    }
}
