using Ruckmoor.Platform.Storage;

namespace Ruckmoor.Platform.Device;

/// <summary>
/// Where the player's data lives: RUCKMOOR_DATA_DIR, else $XDG_DATA_HOME/ruckmoor2, else
/// ~/.local/share/ruckmoor2. The running game claims the folder before anything logs
/// (<see cref="Claim"/>): the copy that gets its lock writes the log and the saves there; a second
/// copy on the same folder reads the saves, writes nothing and logs to the console only.
/// </summary>
public static class DataFolder
{
    public const string Variable = "RUCKMOOR_DATA_DIR";
    public const string LogFileName = "ruckmoor.log";

    static string? throwawayFolder;

    public static string Path
    {
        get
        {
            string? dir = Environment.GetEnvironmentVariable(Variable);
            if (!string.IsNullOrWhiteSpace(dir)) return System.IO.Path.GetFullPath(dir);
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
                return System.IO.Path.Combine(xdg, "ruckmoor2");
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return System.IO.Path.Combine(home, ".local", "share", "ruckmoor2");
        }
    }

    /// <summary>True when this run owns its data folder and so writes its log and saves there.</summary>
    public static bool Owned { get; private set; }

    /// <summary>
    /// Settles the data folder of this run, before anything logs. A <paramref name="throwaway"/> run
    /// (a measurement, a headless run) that wasn't given a folder gets a temporary one, removed
    /// again by <see cref="Release"/>, so it never touches the player's log or saves. Then the
    /// folder's lock is taken: with it the log file is opened there; without it (another copy
    /// owns the folder) the saves are read-only and the log stays on the console.
    /// </summary>
    public static void Claim(bool throwaway)
    {
        if (throwaway && string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(Variable)))
        {
            throwawayFolder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"ruckmoor-run-{Environment.ProcessId}");
            Environment.SetEnvironmentVariable(Variable, throwawayFolder);
        }
        string folder = Path;
        var held = FolderLock.TryTake(folder, out var outcome, out string? problem);
        Owned = held != null;
        if (outcome != FolderLock.Outcome.HeldElsewhere) Log.OpenFile(System.IO.Path.Combine(folder, LogFileName));
        if (outcome == FolderLock.Outcome.Unavailable) Log.Warning($"The data folder can't be claimed ({problem}); saving is tried all the same.");
        Prefs.UseClaimed(folder, held, outcome == FolderLock.Outcome.HeldElsewhere ? problem : null);
    }

    /// <summary>On quit: saves what is still unsaved, closes the log and lets go of the folder.</summary>
    public static void Release()
    {
        Prefs.CloseShared();
        Log.OpenFile(null);
        Owned = false;
        if (throwawayFolder == null) return;
        try { Directory.Delete(throwawayFolder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        throwawayFolder = null;
    }
}
