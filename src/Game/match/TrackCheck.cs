using Ruckmoor.Game.Shell;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Match;

/// <summary>
/// Checks the tracks of a scene when it is built, so a data error shows in the log with the
/// track's name and what is missing instead of failing when a match starts: too few spawn points
/// for the cars, no roaming or racing points, a car group with no cars.
/// </summary>
public static class TrackCheck
{
    /// <summary>The spawn points of a track: every object below those of its parts that sit right under the spawn-point container.</summary>
    public static List<SceneObject> SpawnPoints(Track track)
    {
        var points = new List<SceneObject>();
        foreach (var part in track.parts)
            if (part?.Transform.Parent?.SceneObject.GetComponent<Spawnpoints>() != null) Collect(part.Transform, points);
        return points;
    }

    static void Collect(Transform parent, List<SceneObject> into)
    {
        foreach (var child in parent.Children)
        {
            into.Add(child.SceneObject);
            Collect(child, into);
        }
    }

    /// <summary>The number of roaming or racing points of a track (0 without a path or its group).</summary>
    public static int Waypoints(Track track) =>
        track.pathContainer?.GetComponent<WaypointGroup>()?.GetWaypoints().Length ?? 0;

    /// <summary>What is wrong with one track for a match of <paramref name="cars"/> cars; empty when nothing is.</summary>
    public static List<string> Problems(Track track, int cars)
    {
        var problems = new List<string>();
        int points = SpawnPoints(track).Count;
        if (points < cars) problems.Add($"{points} spawn points for {cars} cars");
        if (track.pathContainer == null) problems.Add("no path container");
        else if (Waypoints(track) == 0) problems.Add("no waypoints");
        return problems;
    }

    /// <summary>What is wrong with the car group a demolition match of a difficulty draws from; null when nothing is.</summary>
    public static string? CarGroupProblem(int difficulty)
    {
        var settings = GameSettings.I;
        int group = GameSettings.GetDemolitionCarGroup(difficulty);
        if (group >= settings.racingCarGroups.Count) return $"car group {group} of difficulty {difficulty} doesn't exist";
        if (settings.racingCarGroups[group].cars.Length == 0) return $"car group {group} of difficulty {difficulty} has no cars";
        return null;
    }

    /// <summary>
    /// Checks every track of a scene for matches of <paramref name="cars"/> cars and logs an error
    /// for each track with a problem, and for each difficulty whose car group has no cars. True
    /// when all are fine.
    /// </summary>
    public static bool CheckAll(string scene, IReadOnlyList<Track> tracks, int cars)
    {
        bool fine = true;
        for (int i = 0; i < tracks.Count; i++)
        {
            var problems = Problems(tracks[i], cars);
            if (problems.Count == 0) continue;
            fine = false;
            Log.Error($"{scene}: track {i} '{tracks[i].name}' has {string.Join(", ", problems)}.");
        }
        if (tracks.Count == 0)
        {
            fine = false;
            Log.Error($"{scene}: there are no tracks.");
        }
        for (int d = 0; d < GameSettings.I.difficulties.Length; d++)
        {
            if (CarGroupProblem(d) is not { } group) continue;
            fine = false;
            Log.Error($"{scene}: {group}.");
        }
        return fine;
    }
}
