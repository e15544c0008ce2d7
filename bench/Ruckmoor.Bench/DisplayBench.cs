using System.Text.Json;
using Ruckmoor.Platform.Backends.Raylib;

namespace Ruckmoor.Bench;

/// <summary>
/// How often a connection to the X server is refused right after the display check. Each try
/// connects once as the windowing library does (no second try), either the way the window opens
/// now (the check's connection still held) or the way it used to (the check's connection closed
/// first, so the server, left with no client, starts over); a third way connects after a closed
/// check with the check's own tries, as a second check would. The three alternate in the same run.
/// Run it under xvfb-run with nothing else on the display. Argument: "tries N" (default 300 each).
/// </summary>
public static class DisplayBench
{
    public static int Run(string[] args)
    {
        int tries = int.TryParse(BenchFigures.Value(args, "tries"), out int t) ? Math.Clamp(t, 10, 5000) : 300;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.WriteLine(JsonSerializer.Serialize(new { error = problem }));
            return 1;
        }
        var refused = new int[3];
        for (int i = 0; i < tries * 3; i++)
        {
            Thread.Sleep(20); // the server starts over once the last try's connections are gone
            int way = i % 3;
            using var check = way == 0 ? DisplayCheck.Hold(out _) : null;
            if (way != 0) DisplayCheck.Problem();
            using var connection = DisplayCheck.Hold(display, null, out string? refusal, tries: way == 2 ? DisplayCheck.Tries : 1);
            if (refusal != null) refused[way]++;
        }
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            bench = "display",
            triesEach = tries,
            refusedWithCheckHeld = refused[0],
            refusedWithCheckClosedFirst = refused[1],
            refusedWithCheckClosedFirstTriedAgain = refused[2],
        }));
        return 0;
    }
}
