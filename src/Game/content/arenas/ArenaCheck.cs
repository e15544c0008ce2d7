using System.Numerics;
using Ruckmoor.Game.Match;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Arenas;

/// <summary>
/// Looks an arena over before cars are put in it: enough spawn points, each on the ground,
/// upright, facing the middle, with room for a car round it and a car length from the next;
/// roaming points on ground a car can drive; the parts a match reads (name, bounds, spawn group).
/// The ground is tried with rays, so the arena's scene must be live; an arena that is switched
/// off is switched on for the look and back off after (with the scene's lighting kept), and any
/// other arena that is on is switched off meanwhile.
/// </summary>
public static class ArenaCheck
{
    /// <summary>Two spawn points closer than this would start cars inside each other.</summary>
    public const float CarLength = 4.8f;
    /// <summary>Spawn points face the middle within this many degrees.</summary>
    public const float FacingTolerance = 20f;
    /// <summary>The steepest ground a roaming point may sit on (the bowl's bank is less).</summary>
    public const float SteepestDegrees = 35f;
    public const int MinWaypoints = 4;

    public static List<string> Problems(Track track, int cars)
    {
        var problems = new List<string>();
        string who = string.IsNullOrEmpty(track.name) ? "An unnamed arena" : "Arena \"" + track.name + "\"";
        if (string.IsNullOrEmpty(track.name)) problems.Add(who + " has no name.");
        if (track.parts.Length == 0 || Array.IndexOf(track.parts, null) >= 0)
        {
            problems.Add(who + " has no parts or an empty part.");
            return problems;
        }

        ArenaBounds? bounds = null;
        SceneObject? group = null;
        foreach (var part in track.parts)
        {
            bounds ??= part.GetComponentInChildren<ArenaBounds>(includeInactive: true);
            if (part.Transform.Parent?.SceneObject.GetComponent<Spawnpoints>() != null) group = part;
        }
        if (bounds == null) problems.Add(who + " has no bounds (middle, reach, reset height).");
        if (group == null) problems.Add(who + " has no group of spawn points below the scene's spawn-point container among its parts.");
        var centre = bounds?.centre ?? Vector3.Zero;
        float reach = bounds?.radius ?? float.PositiveInfinity;

        var waypoints = track.pathContainer?.GetComponent<WaypointGroup>()?.GetWaypoints();
        if (waypoints == null) problems.Add(who + " has no group of roaming points.");
        else if (waypoints.Length < MinWaypoints) problems.Add($"{who} has {waypoints.Length} roaming points; the computer drivers need {MinWaypoints}.");

        var spawns = group != null ? Descendants(group) : new List<SceneObject>();
        if (spawns.Count < cars) problems.Add($"{who} has {spawns.Count} spawn points for {cars} cars.");
        for (int i = 0; i < spawns.Count; i++)
        {
            var t = spawns[i].Transform;
            var p = t.Position;
            var toMiddle = new Vector3(centre.X - p.X, 0f, centre.Z - p.Z);
            var forward = new Vector3(t.Forward.X, 0f, t.Forward.Z);
            if (Vector3.Dot(t.Up, Vector3.UnitY) < 0.99f) problems.Add($"{who}: {spawns[i].Name} is not upright.");
            else if (toMiddle.Length() > 2f && Maths.Angle(forward, toMiddle) > FacingTolerance)
                problems.Add($"{who}: {spawns[i].Name} faces {Maths.Angle(forward, toMiddle):0} degrees away from the middle.");
            for (int j = 0; j < i; j++)
            {
                float d = Vector3.Distance(p, spawns[j].Transform.Position);
                if (d < CarLength) problems.Add($"{who}: {spawns[i].Name} is {d:0.0} m from {spawns[j].Name}, less than a car length.");
            }
        }

        var scene = track.parts[0].Scene;
        if (scene == null || !scene.IsActivated) return problems; // the ground can't be tried before the scene is live
        WithArenaOn(track, scene, () =>
        {
            int ground = GameSettings.I.groundLayers;
            foreach (var s in spawns) SpawnGround(who, s, ground, problems);
            if (waypoints != null)
                foreach (var w in waypoints) WaypointGround(who, w, centre, reach, ground, problems);
        });
        return problems;
    }

    /// <summary>A spawn point must be found by the spawn snap (ground within a metre below it) with room for a car round it.</summary>
    static void SpawnGround(string who, SceneObject spawn, int groundMask, List<string> problems)
    {
        var t = spawn.Transform;
        var p = t.Position;
        if (!Physics.Raycast(p + Vector3.UnitY, -Vector3.UnitY, out var hit, 5f, groundMask))
        {
            problems.Add($"{who}: {spawn.Name} at {Format(p)} has no ground under it.");
            return;
        }
        float above = p.Y - hit.point.Y;
        if (above < 0f || above > 1f) problems.Add($"{who}: {spawn.Name} is {above:0.00} m above the ground (the spawn snap wants 0 to 1).");
        // three balls along the car's length, from a hand above the ground to its roof
        var forward = t.Forward;
        for (int k = -1; k <= 1; k++)
        {
            var at = hit.point + forward * (k * 1.5f) + Vector3.UnitY * 1.25f;
            var blocking = Physics.OverlapSphere(at, 1.1f);
            if (blocking.Length > 0)
            {
                problems.Add($"{who}: {spawn.Name} at {Format(p)} has no room for a car: {blocking[0].SceneObject.Name} is in the way.");
                return;
            }
        }
    }

    /// <summary>A roaming point must lie within the arena's reach on ground no steeper than a car can climb, out in the open.</summary>
    static void WaypointGround(string who, SceneObject waypoint, Vector3 centre, float reach, int groundMask, List<string> problems)
    {
        var p = waypoint.Transform.Position;
        if (new Vector2(p.X - centre.X, p.Z - centre.Z).Length() > reach)
            problems.Add($"{who}: {waypoint.Name} at {Format(p)} lies outside the arena's reach of {reach:0} m.");
        if (!Physics.Raycast(p + Vector3.UnitY * 1.5f, -Vector3.UnitY, out var hit, 4f, groundMask))
            problems.Add($"{who}: {waypoint.Name} at {Format(p)} has no ground under it.");
        else if (Maths.Angle(hit.normal, Vector3.UnitY) > SteepestDegrees)
            problems.Add($"{who}: {waypoint.Name} at {Format(p)} is on ground too steep to drive ({Maths.Angle(hit.normal, Vector3.UnitY):0} degrees).");
        else if (Physics.OverlapSphere(hit.point + Vector3.UnitY * 1.1f, 0.8f).Length > 0)
            problems.Add($"{who}: {waypoint.Name} at {Format(p)} is inside something solid.");
    }

    /// <summary>Runs <paramref name="look"/> with this arena's parts on and every other arena off, then puts all as they were.</summary>
    static void WithArenaOn(Track track, Scene scene, Action look)
    {
        var switched = new List<(SceneObject Part, bool Was)>();
        foreach (var part in track.parts)
            if (!part.ActiveSelf) { switched.Add((part, false)); part.SetActive(true); }
        foreach (var other in SceneObject.FindAllOfType<ArenaBounds>())
        {
            var root = other.SceneObject;
            if (Array.IndexOf(track.parts, root) < 0 && root.ActiveSelf) { switched.Add((root, true)); root.SetActive(false); }
        }
        var kept = new Platform.Rendering.SceneLighting();
        ArenaMood.CopyLighting(scene.Lighting, kept);
        try { look(); }
        finally
        {
            for (int i = switched.Count - 1; i >= 0; i--) switched[i].Part.SetActive(switched[i].Was);
            ArenaMood.CopyLighting(kept, scene.Lighting);
        }
    }

    static List<SceneObject> Descendants(SceneObject parent)
    {
        var found = new List<SceneObject>();
        Collect(parent.Transform, found);
        return found;
    }

    static void Collect(Transform t, List<SceneObject> into)
    {
        foreach (var child in t.Children)
        {
            into.Add(child.SceneObject);
            Collect(child, into);
        }
    }

    static string Format(Vector3 p) => $"({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0})";
}
