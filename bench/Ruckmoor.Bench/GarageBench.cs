using System.Diagnostics;
using System.Text.Json;
using Ruckmoor.Game;
using Ruckmoor.Game.Garage;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform;

namespace Ruckmoor.Bench;

/// <summary>
/// The main menu's garage, headless: the time from "Menu1" starting to load until the menu runs
/// its first frame (interactive, the selected car on the stand), until every display copy is
/// made, the longest frame while the copies are made, and the memory the copies take.
/// </summary>
public static class GarageBench
{
    public static int Run(string[] args)
    {
        Log.ToConsole = false;
        using var engine = new Engine();
        new RuckmoorGame().Register(engine);
        GC.Collect();
        long before = GC.GetTotalMemory(forceFullCollection: true);
        var clock = Stopwatch.StartNew();
        engine.Scenes.LoadNow(SceneNames.Menu);
        engine.RunFrame(1f / 60f);
        double interactive = clock.Elapsed.TotalMilliseconds;
        double longest = 0;
        int frames = 1;
        while (CarsGarage.I is { AllCopiesMade: false } && frames < 10_000)
        {
            var f = Stopwatch.StartNew();
            engine.RunFrame(1f / 60f);
            longest = Math.Max(longest, f.Elapsed.TotalMilliseconds);
            frames++;
        }
        double allCopies = clock.Elapsed.TotalMilliseconds;
        long after = GC.GetTotalMemory(forceFullCollection: true);
        var garage = CarsGarage.I;
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            cars = garage?.garageCars.Length ?? 0,
            interactiveMs = Math.Round(interactive, 1),
            allCopiesMadeMs = Math.Round(allCopies, 1),
            framesToAllCopies = frames,
            longestFrameWhileCopyingMs = Math.Round(longest, 1),
            managedBytesOfMenuWithCopies = after - before,
        }));
        return 0;
    }
}
