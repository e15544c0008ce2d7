using Ruckmoor.Platform;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Shell;

/// <summary>What kind of scene the next or current scene is.</summary>
public enum SceneMode { FreeDrive = 0, Demolition = 1, Racing = 2 }

/// <summary>
/// The run state that the menus fill in and the match scenes read: mode, track, difficulty, laps,
/// race type, the test-drive car. Each engine (one per running game) has its own, for as long as
/// it runs; it is never saved. The component (on the game-wide service) only clears
/// <see cref="freeDriveSceneTransition"/> after each scene load.
/// </summary>
public sealed class UtilityData : Behaviour
{
    public static int raceTrack { get => Run.raceTrack; set => Run.raceTrack = value; }
    public static int demoTrack { get => Run.demoTrack; set => Run.demoTrack = value; }
    public static int difficultyRace { get => Run.difficultyRace; set => Run.difficultyRace = value; }
    public static int difficultyDemo { get => Run.difficultyDemo; set => Run.difficultyDemo = value; }
    public static int laps { get => Run.laps; set => Run.laps = value; }
    public static int raceType { get => Run.raceType; set => Run.raceType = value; }
    /// <summary>The saveID of the car taken into free drive; <see cref="NoCar"/> drives the selected car (0 is a real car).</summary>
    public static int freeDriveCar { get => Run.freeDriveCar; set => Run.freeDriveCar = value; }
    /// <summary>No car named: the run state's value for "the selected car" (never stored).</summary>
    public const int NoCar = -1;
    public static string raceTrackName { get => Run.raceTrackName; set => Run.raceTrackName = value; }
    public static string raceTrackNameScene { get => Run.raceTrackNameScene; set => Run.raceTrackNameScene = value; }
    public static string demoTrackName { get => Run.demoTrackName; set => Run.demoTrackName = value; }
    public static string demoTrackNameScene { get => Run.demoTrackNameScene; set => Run.demoTrackNameScene = value; }
    public static SceneMode sceneMode { get => Run.sceneMode; set => Run.sceneMode = value; }
    /// <summary>Set by a city gate that loads another scene; tells the main menu to go straight into the test drive.</summary>
    public static bool freeDriveSceneTransition { get => Run.freeDriveSceneTransition; set => Run.freeDriveSceneTransition = value; }
    /// <summary>The player's car, for systems that work around the player.</summary>
    public static Transform? playerTransform { get => Run.playerTransform; set => Run.playerTransform = value; }

    /// <summary>One engine's run state (each engine has its own, so engines side by side don't share it).</summary>
    public sealed class RunState
    {
        public int raceTrack;
        public int demoTrack;
        public int difficultyRace;
        public int difficultyDemo;
        public int laps = 1;
        public int raceType;
        public int freeDriveCar = NoCar;
        public string raceTrackName = "";
        public string raceTrackNameScene = "";
        public string demoTrackName = "";
        public string demoTrackNameScene = "";
        public SceneMode sceneMode = SceneMode.FreeDrive;
        public bool freeDriveSceneTransition;
        public Transform? playerTransform;
    }

    [ThreadStatic] static RunState? withoutEngine;

    /// <summary>The run state of this thread's engine (a thread's own while no engine runs).</summary>
    static RunState Run => Engine.HasCurrent ? Engine.Current.Services.Shared<RunState>() : withoutEngine ??= new RunState();

    SceneManager? scenes;

    protected override void OnCreated()
    {
        scenes = SceneObject.Engine.Scenes;
        scenes.SceneLoaded += AfterSceneLoad;
    }

    protected override void OnDestroyed()
    {
        if (scenes != null) scenes.SceneLoaded -= AfterSceneLoad;
    }

    static void AfterSceneLoad(Scene scene, SceneLoadMode mode) => freeDriveSceneTransition = false;
}
