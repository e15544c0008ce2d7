/*
 * Entry point: parses the command line, rejects bad scenes and screenshot paths, then runs a
 * bench, the headless host or the window host. These checks come before the data folder is
 * claimed, so a refused start claims nothing. The exit code is 2 for a usage error, 1 for an
 * unusable screenshot path, and otherwise the runner's own.
 */
using System.Globalization;
using Ruckmoor.Game;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Backends.Headless;
using Ruckmoor.Platform.Backends.Raylib;
using Ruckmoor.Platform.Device;
using Ruckmoor.Platform.Hosting;

namespace Ruckmoor;

public static class Program
{
    public static int Main(string[] args)
    {
        // The defaults cover threads started later, the other two this thread; numbers then read
        // and print alike on every machine.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;

        var game = new RuckmoorGame();
        var options = HostOptions.Parse(args, out string? error, ((IGame)game).Options);
        if (options == null) return UsageError(error!);
        if (options.Help)
        {
            Console.WriteLine(UsageText.Full(game, UsageText.SceneNames(game)));
            return 0;
        }
        if (options.Scene != null && options.CheckScene(UsageText.SceneNames(game)) is { } sceneError)
            return UsageError(sceneError);
        if (options.Screenshot != null && OutputFile.Problem(options.Screenshot) is { } shotError)
        {
            Console.Error.WriteLine($"Ruckmoor: can't save the screenshot: {shotError}.");
            return 1;
        }

        // a headless match plays to its end and prints its result as the only line on stdout
        if (options.Headless && options.Scene == Ruckmoor.Game.Shell.SceneNames.TracksDemolition && !options.Frames.HasValue && !options.Seconds.HasValue)
        {
            // Caps the match at 15 minutes, only when the caller gave no limit in frames or
            // seconds.
            options.Seconds = 900;
            Log.ToConsole = false;
        }
        DataFolder.Claim(throwaway: options.Bench != null || options.Headless);
        try
        {
            // Tested first, so --bench wins over --headless.
            if (options.Bench != null) return Benches.Run(game, options);
            return options.Headless ? HeadlessHost.Run(game, options) : WindowHost.Run(game, options);
        }
        finally { DataFolder.Release(); }
    }

    static int UsageError(string error)
    {
        Console.Error.WriteLine($"Ruckmoor: {error}");
        Console.Error.WriteLine(UsageText.Short);
        return 2;
    }
}
