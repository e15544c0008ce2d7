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
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;

        var options = HostOptions.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine($"Ruckmoor: {error}");
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }

        DataFolder.Claim(throwaway: options.Bench != null || options.Headless);
        try
        {
            var game = new RuckmoorGame();
            if (options.Bench != null) return Benches.Run(game, options);
            return options.Headless ? HeadlessHost.Run(game, options) : WindowHost.Run(game, options);
        }
        finally { DataFolder.Release(); }
    }
}
