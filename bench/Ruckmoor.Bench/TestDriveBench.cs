using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Ruckmoor.Game;
using Ruckmoor.Game.Content.Scenes;
using Ruckmoor.Game.Content.Proving;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Backends.Raylib;
using Ruckmoor.Platform.Hosting;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Bench;

/// <summary>
/// Whole-frame time of the proving-ground test drive in a 1280×720 window with the driving display
/// and the on-screen controls (under Xvfb this is software GL): a scripted lap of gas, steering,
/// nitro, the handbrake and camera changes, p50 and p99 over the timed frames.
/// Arguments: "shots DIR" saves a picture every 120 frames into DIR; "no-hud" hides the driving
/// display's canvas (the controls still answer), to see what drawing it costs.
/// </summary>
public static class TestDriveBench
{
    public static int Run(string[] args)
    {
        const int warmUp = 60, frames = 900;
        int shotsAt = Array.IndexOf(args, "shots");
        string? shots = shotsAt >= 0 && shotsAt + 1 < args.Length ? args[shotsAt + 1] : null;
        bool noHud = Array.IndexOf(args, "no-hud") >= 0;
        Log.ToConsole = false;
        if (!GameWindow.Open(1280, 720, "Ruckmoor 2 bench", resizable: false, targetFrameRate: 0))
        {
            Console.WriteLine(JsonSerializer.Serialize(new { error = "no window (is DISPLAY set? run under xvfb-run)" }));
            return 1;
        }
        var times = new double[frames];
        double metres;
        long allocated;
        using (var engine = new Engine(new RaylibRenderer()))
        {
            GameWindow.SyncScreen(engine);
            var input = new ScriptedInput();
            engine.Input.Device = input;
            if (!FrameLoop.Boot(engine, new RuckmoorGame(), new HostOptions { Scene = ProvingGroundScene.Name })) return 1;
            var car = SceneObject.FindFirstOfType<Ruckmoor.Game.Player.CarPlayer>()!.Transform;
            var start = car.Position;
            TestDriveScript.Hold(input, engine, warmUp);
            if (noHud) Ruckmoor.Game.UI.MobileControls.I!.Transform.Parent!.SceneObject.GetComponent<Ruckmoor.Platform.UI.Canvas>()!.Enabled = false;
            if (shots != null) Directory.CreateDirectory(shots);
            for (int i = 0; i < warmUp; i++) engine.RunFrame(1f / 60f);
            allocated = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                if (shots != null && i % 120 == 119)
                {
                    string path = Path.Combine(shots, $"drive-{i + 1:D4}.png");
                    engine.AtEndOfFrame(() => engine.Renderer.CaptureFrame()?.SavePng(path));
                }
                long t0 = Stopwatch.GetTimestamp();
                engine.RunFrame(1f / 60f);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            metres = Vector3.Distance(start, car.Position);
        }
        GameWindow.Close();
        Array.Sort(times);
        double sum = 0;
        foreach (var t in times) sum += t;
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            bench = "testdrive",
            width = 1280,
            height = 720,
            gl = "software under Xvfb unless a GPU display is used",
            frames,
            hud = !noHud,
            p50Ms = times[frames / 2],
            p99Ms = times[(int)(frames * 0.99)],
            meanMs = sum / frames,
            metresDriven = Math.Round(metres, 1),
            bytesAllocatedPerFrame = shots == null ? allocated / frames : -1,
        }));
        return 0;
    }
}
