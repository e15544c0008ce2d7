using Raylib_cs;
using Ruckmoor.Platform.Hosting;

namespace Ruckmoor.Platform.Backends.Raylib;

/// <summary>Runs the game in a resizable window at 60 frames a second.</summary>
public static class WindowHost
{
    public static int Run(IGame game, HostOptions options)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib_cs.Raylib.InitWindow(options.Width, options.Height, "Ruckmoor 2");
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            Log.Error("The window couldn't be opened (is there a display?).");
            return 1;
        }
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib_cs.Raylib.SetTargetFPS(60);
        int exit;
        var renderer = new RaylibRenderer();
        using (var engine = new Engine(renderer))
        {
            using var sound = RaylibAudioOutput.Start(engine.Audio, options.RecordAudio);
            engine.Screen.Resize(Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
            engine.Input.Device = new RaylibInputDevice();
            if (!FrameLoop.Boot(engine, game, options)) { Raylib_cs.Raylib.CloseWindow(); return 1; }
            int frames = 0;
            bool shot = false;
            while (!FrameLoop.Done(engine, options, frames))
            {
                if (Raylib_cs.Raylib.WindowShouldClose()) { engine.Quit(); break; }
                engine.Screen.Resize(Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
                bool lastFrame = options.Frames.HasValue && frames + 1 >= options.Frames.Value;
                if (options.Screenshot != null && (lastFrame || !options.Frames.HasValue && options.Seconds == null && frames + 1 >= 120))
                {
                    string path = options.Screenshot;
                    engine.AtEndOfFrame(() =>
                    {
                        var image = engine.Renderer.CaptureFrame();
                        if (image == null) { Log.Error("The frame couldn't be captured."); return; }
                        image.SavePng(path);
                        Log.Info($"Saved screenshot {Path.GetFullPath(path)} ({image.Width}x{image.Height}).");
                        shot = true;
                    });
                    lastFrame = true;
                }
                engine.RunFrame(Raylib_cs.Raylib.GetFrameTime() is var dt && dt > 0 ? dt : 1f / 60f);
                frames++;
                if (shot) break;
            }
            exit = engine.ExitCode ?? 0;
            if (options.Screenshot != null && !shot) { Log.Error("No screenshot was saved."); exit = 1; }
        }
        Raylib_cs.Raylib.CloseWindow();
        return exit;
    }
}
