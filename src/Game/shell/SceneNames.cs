namespace Ruckmoor.Game.Shell;

/// <summary>
/// Every scene of the game by name, and its build index: its place in <see cref="Order"/>. The
/// start-up scene and the menu ("Menu1") take 0 and 1 (music plays in those two); the game's own
/// scenes follow, then the showcase and test scenes.
/// </summary>
public static class SceneNames
{
    /// <summary>The start-up scene: a bar while the menu loads.</summary>
    public const string StartUp = "Startup";
    public const int StartUpIndex = 0;
    public const string Menu = "Menu1";
    public const int MenuIndex = 1;

    // the game's own scenes
    public const string TracksDemolition = "TracksDemolition";

    // the showcase and test scenes
    public const string Sandbox = "Sandbox";
    public const string UiDemo = "UiDemo";
    public const string ProvingGround = "ProvingGround";
    public const string SoundCheck = "SoundCheck";
    public const string Showroom = "Showroom";
    public const string Effects = "Effects";
    public const string ArenaPreview = "ArenaPreview";
    public const string ArenaLook = "ArenaLook";
    public const string CrashLab = "CrashLab";
    public const string DriverLab = "DriverLab";
    public const string PrizeCrates = "PrizeCrates";
    public const string TestDriveYard = "TestDriveYard";

    /// <summary>The scenes in build-index order.</summary>
    public static readonly string?[] Order =
    {
        StartUp, Menu, TracksDemolition,
        Sandbox, UiDemo, ProvingGround, SoundCheck, Showroom, Effects, ArenaPreview, ArenaLook, CrashLab, DriverLab,
        PrizeCrates, TestDriveYard,
    };

    /// <summary>A scene's build index, or -1 for a name that isn't in <see cref="Order"/>.</summary>
    public static int BuildIndex(string name) => name.Length == 0 ? -1 : Array.IndexOf(Order, name);
}
