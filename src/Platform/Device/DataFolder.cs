namespace Ruckmoor.Platform.Device;

/// <summary>Where the player's data lives: RUCKMOOR_DATA_DIR, else $XDG_DATA_HOME/ruckmoor2, else ~/.local/share/ruckmoor2.</summary>
public static class DataFolder
{
    public const string Variable = "RUCKMOOR_DATA_DIR";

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
}
