using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Shell;

/// <summary>What kind of scene the next or current scene is.</summary>
public enum SceneMode { FreeDrive = 0, Demolition = 1, Racing = 2 }

/// <summary>
/// The run state that the menus fill in and the match scenes read: mode, track, difficulty, laps,
/// race type, the test-drive car. It lives for the process and is never saved. The component (on
/// the game-wide service) only clears <see cref="freeDriveSceneTransition"/> after each scene load.
/// </summary>
public sealed class UtilityData : Behaviour
{
    public static int raceTrack;
    public static int demoTrack;
    public static int difficultyRace;
    public static int difficultyDemo;
    public static int laps = 1;
    public static int raceType;
    /// <summary>The saveID of the car taken into free drive; <see cref="NoCar"/> drives the selected car (0 is a real car).</summary>
    public static int freeDriveCar = NoCar;
    /// <summary>No car named: the run state's value for "the selected car" (never stored).</summary>
    public const int NoCar = -1;
    public static string raceTrackName = "";
    public static string raceTrackNameScene = "";
    public static string demoTrackName = "";
    public static string demoTrackNameScene = "";
    public static SceneMode sceneMode = SceneMode.FreeDrive;
    /// <summary>Set by a city gate that loads another scene; tells the main menu to go straight into the test drive.</summary>
    public static bool freeDriveSceneTransition;
    /// <summary>The player's car, for systems that work around the player.</summary>
    public static Transform? playerTransform;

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
