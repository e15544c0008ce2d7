using System.Text.Json;
using Ruckmoor.Platform.Backends.Raylib;

namespace Ruckmoor.Bench;

/// <summary>
/// How often the window's connection to the X server would be refused right after the display
/// check, checked the way the window opens it (the check's connection held) and the way it used
/// to (the check's connection closed first, so the server, left with no client, starts over).
/// Run it under xvfb-run with nothing else on the display: each try connects as the window
/// would and counts refusals; the two ways alternate in the same run. Argument: "tries N"
/// (default 300).
/// </summary>
public static class DisplayBench
{
    public static int Run(string[] args)
    {
        int tries = int.TryParse(BenchFigures.Value(args, "tries"), out int t) ? Math.Clamp(t, 10, 5000) : 300;
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.WriteLine(JsonSerializer.Serialize(new { error = problem }));
            return 1;
        }
        Thread.Sleep(20);
        int refusedHeld = 0, refusedLetGo = 0;
        for (int i = 0; i < tries; i++)
        {
            if (!WindowConnects(holdCheck: (i & 1) == 0)) { if ((i & 1) == 0) refusedHeld++; else refusedLetGo++; }
            Thread.Sleep(20); // the server starts over once the try's last connection is gone
        }
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            bench = "display",
            triesEach = tries / 2,
            refusedWithCheckHeld = refusedHeld,
            refusedWithCheckClosedFirst = refusedLetGo,
        }));
        return 0;
    }

    static bool WindowConnects(bool holdCheck)
    {
        using var check = holdCheck ? DisplayCheck.Hold(out _) : null;
        if (!holdCheck) DisplayCheck.Problem();
        using var window = DisplayCheck.Hold(out string? refused);
        return refused == null;
    }
}
