using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Match;

/// <summary>
/// Marks the spawn points of an arena or a track: every active object below it is one spawn
/// point (its position and rotation). A scene has one; a scene with several tracks keeps one group
/// of points per track below it, listed among that track's parts, so only the loaded track's
/// points are active. Such a group (an object right below the container with points of its own)
/// only holds points and is not one itself.
/// </summary>
public sealed class Spawnpoints : Behaviour
{
    /// <summary>The active spawn points in hierarchy order, depth first; empty when there are none.</summary>
    public SceneObject[] GetSpawnpointsTransformOrder()
    {
        var found = new List<SceneObject>();
        foreach (var child in Transform.Children)
        {
            if (!child.SceneObject.ActiveSelf) continue;
            bool group = child.Children.Count > 0;
            if (!group) found.Add(child.SceneObject);
            Collect(child, found);
        }
        return found.ToArray();
    }

    /// <summary>The active spawn points shuffled from the seeded random source (every order equally likely).</summary>
    public SceneObject[] GetSpawnpointsRandomOrder()
    {
        var points = GetSpawnpointsTransformOrder();
        for (int i = 0; i < points.Length; i++)
        {
            int j = RandomSource.Range(i, points.Length);
            (points[i], points[j]) = (points[j], points[i]);
        }
        return points;
    }

    static void Collect(Transform parent, List<SceneObject> into)
    {
        foreach (var child in parent.Children)
        {
            if (!child.SceneObject.ActiveSelf) continue;
            into.Add(child.SceneObject);
            Collect(child, into);
        }
    }
}
