using System.Numerics;
using Ruckmoor.Game.Match;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Arenas;

/// <summary>
/// The arenas of the demolition scene, all built at the origin into the scene being built; the
/// track loader shows one of them at a time.
/// </summary>
public static class DemolitionArenas
{
    /// <summary>Spawn points every arena offers (a full match is twelve cars).</summary>
    public const int SpawnPointsPerArena = 16;

    static readonly string[] names = { "Flat Yard" };

    /// <summary>How many arenas there are.</summary>
    public static int Count => names.Length;

    /// <summary>The arena's name as the menus and the end screen show it.</summary>
    public static string Name(int index) => names[Math.Clamp(index, 0, names.Length - 1)];

    /// <summary>
    /// Builds every arena, all parts inactive, and one group of spawn points per arena below the
    /// scene's spawn-point container (listed among that arena's parts). The tracks come back in
    /// arena order, ready for the track loader.
    /// </summary>
    public static Track[] Build(Spawnpoints spawnpoints)
    {
        var tracks = new Track[names.Length];
        for (int k = 0; k < names.Length; k++) tracks[k] = BuildFlatYard(k, spawnpoints);
        return tracks;
    }

    // a stand-in until the real arenas arrive: a flat square with roaming points and a ring of spawn points
    static Track BuildFlatYard(int k, Spawnpoints spawnpoints)
    {
        var root = new SceneObject(names[k]);
        var ground = new SceneObject("Ground") { Layer = Layers.Ground };
        ground.Transform.SetParent(root.Transform, false);
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var c = ground.AddComponent<BoxCollider>();
        c.Size = new Vector3(120f, 1f, 120f);
        c.Material = PhysicsMaterial.Named("Asphalt");
        var look = new SceneObject("Ground look");
        look.Transform.SetParent(root.Transform, false);
        var r = look.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Plane(120f, 120f, 12, 12f);
        r.SharedMaterial = new Material(ShaderKind.Lit) { Color = new Color(0.45f, 0.43f, 0.4f) };

        var points = new SceneObject(names[k] + " spawn points");
        points.Transform.SetParent(spawnpoints.Transform, false);
        for (int i = 0; i < SpawnPointsPerArena; i++)
        {
            float heading = i * 360f / SpawnPointsPerArena;
            var p = new SceneObject("Spawn " + i);
            p.Transform.SetParent(points.Transform, false);
            var outward = Vector3.Transform(Vector3.UnitZ, Maths.Euler(0f, heading, 0f));
            p.Transform.Position = outward * 30f + new Vector3(0f, 0.5f, 0f);
            p.Transform.Rotation = Maths.Euler(0f, heading + 180f, 0f); // facing the middle
        }

        var path = new SceneObject(names[k] + " roaming points");
        path.Transform.SetParent(root.Transform, false);
        path.AddComponent<WaypointGroup>();
        for (int i = 0; i < 8; i++)
        {
            var w = new SceneObject("Waypoint " + i);
            w.Transform.SetParent(path.Transform, false);
            w.Transform.Position = Vector3.Transform(Vector3.UnitZ, Maths.Euler(0f, i * 45f, 0f)) * 20f;
        }

        root.SetActive(false);
        points.SetActive(false);
        return new Track { name = names[k], parts = new[] { root, points }, pathContainer = path };
    }
}
