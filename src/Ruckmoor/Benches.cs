/*
 * Finds a measurement by its exact, case-sensitive name and runs it with the data folder variable
 * pointing to a temporary folder, returning its exit code.
 */
using Ruckmoor.Platform;
using Ruckmoor.Platform.Hosting;

namespace Ruckmoor;

/// <summary>Built-in measurements started with --bench NAME; each prints one JSON object.</summary>
public static class Benches
{
    static readonly Dictionary<string, Func<IGame, HostOptions, int>> all = new(StringComparer.Ordinal)
    {
        ["drive"] = (_, _) =>
        {
            Log.ToConsole = false;
            var result = Ruckmoor.Game.Content.Proving.DrivingReport.Measure();
            Console.WriteLine(System.Text.Json.JsonSerializer.Serialize(result));
            return 0;
        },
    };

    /// <summary>
    /// A name already in the table is replaced. Add before Run, which reads the table once.
    /// </summary>
    public static void Add(string name, Func<IGame, HostOptions, int> run) => all[name] = run;

    public static int Run(IGame game, HostOptions options)
    {
        if (all.TryGetValue(options.Bench!, out var run))
        {
            // a measurement never touches the player's saved data
            string dir = Path.Combine(Path.GetTempPath(), $"ruckmoor-bench-{Environment.ProcessId}");
            Directory.CreateDirectory(dir);
            Environment.SetEnvironmentVariable(Ruckmoor.Platform.Device.DataFolder.Variable, dir);
            // The folder is removed even when the measurement throws. An IOException while
            // deleting is swallowed, so a file still in use leaves the folder behind but does not
            // change the result.
            try { return run(game, options); }
            finally { try { Directory.Delete(dir, recursive: true); } catch (IOException) { } }
        }
        Console.Error.WriteLine($"Ruckmoor: unknown bench '{options.Bench}'. Benches: {string.Join(", ", all.Keys)}");
        return 2;
    }
}
