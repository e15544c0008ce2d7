using static Ruckmoor.Game.Content.SceneParts;
using System.Numerics;
using Ruckmoor.Game.Cameras;
using Ruckmoor.Game.Content.Arenas;
using Ruckmoor.Game.Match;
using Ruckmoor.Game.Match.Replay;
using Ruckmoor.Game.Content.Cars;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.UI;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Scenes;

/// <summary>
/// The demolition scene: every arena built once, the chosen one shown by the track loader, and
/// the objects of the mode added by the scene loader. In free drive the player's car starts at
/// the arena's first spawn point; in demolition mode the objects of a match come with the
/// demolition manager.
/// </summary>
public static class TracksDemolitionScene
{
    public const string Name = SceneNames.TracksDemolition;

    /// <summary>The cars a full match puts into an arena; every arena is checked for them.</summary>
    public const int MatchCars = 12;

    /// <summary>The arena set of a scene: the loader, the spawn-point container, the arena shown.</summary>
    public sealed record Stage(TrackLoader Loader, Spawnpoints Spawnpoints, Track Track, int Index);

    public static void Build(Scene scene)
    {
        var stage = BuildStage(scene, UtilityData.demoTrack);
        var points = TrackCheck.SpawnPoints(stage.Track);

        var loader = new SceneObject("SceneLoader");
        loader.SetActive(false);
        var modes = loader.AddComponent<SceneLoader>();
        modes.freeDriveSpawn = points.Count > 0 ? points[0] : null;
        modes.objectsFreeDrive = root =>
        {
            PlayerCameraRig.Build().Transform.SetParent(root.Transform, false);
            DrivingHud.Build().Transform.Root.SetParent(root.Transform, false);
        };
        modes.objectsDemolition = root => Demolition(root, stage);
        loader.SetActive(true);
    }

    /// <summary>
    /// Builds every arena below a spawn-point container, checks them all for a full match, shows
    /// arena <paramref name="track"/> (clamped), and gives the scene a sun when the arena brings
    /// no light of its own. Also the skid marks and the scene's flat sound source.
    /// </summary>
    public static Stage BuildStage(Scene scene, int track)
    {
        var spawnpoints = new SceneObject("Spawnpoints").AddComponent<Spawnpoints>();
        var loader = new SceneObject("TrackLoader").AddComponent<TrackLoader>();
        loader.tracks = DemolitionArenas.Build(spawnpoints);
        TrackCheck.CheckAll(scene.Name, loader.tracks, MatchCars);
        var shown = loader.LoadTrack(track);

        if (!BringsLight(shown))
        {
            Sun(48f, -35f, 1.1f, new Color(1f, 0.95f, 0.86f), 0.8f);
            scene.Lighting.FogStart = 120f;
            scene.Lighting.FogEnd = 500f;
        }
        var marks = new SceneObject("Skidmarks");
        marks.AddComponent<MeshRenderer>().SharedMaterial =
            new Material(ShaderKind.Transparent, "Skid") { Color = new Color(0.05f, 0.05f, 0.05f, 1f) };
        marks.AddComponent<Zefo_Skidmarks>();
        AudioManager.Create();
        return new Stage(loader, spawnpoints, shown, loader.Clamp(track));
    }

    static bool BringsLight(Track track)
    {
        foreach (var part in track.parts)
            if (part != null && part.GetComponentInChildren<Light>(includeInactive: true) != null) return true;
        return false;
    }

    /// <summary>
    /// The demolition match: the player's cameras and driving display, the in-match display, the
    /// recorder, the crash judge, the demolition display and the manager. With no screen (a
    /// headless run) the player's seat gets a computer driver and the result is written out.
    /// </summary>
    static void Demolition(SceneObject root, Stage stage)
    {
        PlayerCameraRig.Build().Transform.SetParent(root.Transform, false);
        DrivingHud.Build().Transform.Root.SetParent(root.Transform, false);
        UIIngameBase.Build(withPauseButton: false).Transform.Root.SetParent(root.Transform, false);
        new SceneObject("Replay", root.Transform).AddComponent<ReplayBase>();
        CarDamageKit.AddCollisionManager(new SceneObject("CollisionManager", root.Transform));
        UIDemolitionMode.Build().Transform.Root.SetParent(root.Transform, false);
        var holder = new SceneObject("GameManager", root.Transform);
        holder.SetActive(false);
        var match = holder.AddComponent<GameManager>();
        match.trackLoader = stage.Loader;
        match.spawnpointContainer = stage.Spawnpoints;
        match.autoPilot = Ruckmoor.Platform.Engine.Current.Renderer is NullRenderBackend;
        if (match.autoPilot) holder.AddComponent<DemolitionRun>().match = match;
        holder.AddComponent<StuckCars>().match = match;
        holder.SetActive(true);
    }
}
