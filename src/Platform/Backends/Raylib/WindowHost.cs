using Ruckmoor.Platform.Hosting;

namespace Ruckmoor.Platform.Backends.Raylib;

/// <summary>Runs the game in a resizable window at 60 frames a second.</summary>
public static class WindowHost
{
    public static int Run(IGame game, HostOptions options)
    {
        if (!GameWindow.Open(options.Width, options.Height)) return 1;
        int exit;
        using (var engine = new Engine(new RaylibRenderer()))
        {
            using var sound = RaylibAudioOutput.Start(engine.Audio, options.RecordAudio);
            engine.Input.Device = new RaylibInputDevice();
            GameWindow.SyncScreen(engine);
            if (!FrameLoop.Boot(engine, game, options)) { GameWindow.Close(); return 1; }
            int frames = 0;
            bool shot = false;
            while (!FrameLoop.Done(engine, options, frames))
            {
                if (GameWindow.CloseRequested) { engine.Quit(); break; }
                GameWindow.SyncScreen(engine);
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
                engine.RunFrame(GameWindow.FrameTime);
                frames++;
                if (shot) break;
            }
            exit = engine.ExitCode ?? 0;
            engine.Audio.StopRecording();
            if (exit == 0 && engine.Audio.RecordingFailed) exit = 1;
            if (options.Screenshot != null && !shot) { Log.Error("No screenshot was saved."); exit = 1; }
        }
        GameWindow.Close();
        return exit;
    }
}
