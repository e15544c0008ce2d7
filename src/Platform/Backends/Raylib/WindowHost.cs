using Ruckmoor.Platform.Hosting;

namespace Ruckmoor.Platform.Backends.Raylib;

/// <summary>Runs the game in a resizable window at 60 frames a second.</summary>
public static class WindowHost
{
    /// <summary>The frame a screenshot is taken on when neither a frame nor a seconds limit is given.</summary>
    public const int DefaultScreenshotFrame = 120;

    public static int Run(IGame game, HostOptions options)
    {
        if (!GameWindow.Open(options.Width, options.Height)) return 1;
        // the engine lets go of its GPU copies and the sound device first, on every way out; the
        // window (and the GL context those copies live in) goes last
        try { return RunInOpenWindow(game, options); }
        finally { GameWindow.Close(); }
    }

    static int RunInOpenWindow(IGame game, HostOptions options)
    {
        int exit;
        using (var engine = new Engine(new RaylibRenderer()))
        {
            using var sound = RaylibAudioOutput.Start(engine.Audio, options.RecordAudio);
            engine.Input.Device = new RaylibInputDevice();
            GameWindow.SyncScreen(engine);
            if (!FrameLoop.Boot(engine, game, options)) return 1;
            var shot = options.Screenshot != null ? new Screenshot(engine, options.Screenshot) : null;
            int frames = 0;
            while (!FrameLoop.Done(engine, options, frames))
            {
                if (GameWindow.CloseRequested) { engine.Quit(); break; }
                GameWindow.SyncScreen(engine);
                float delta = GameWindow.FrameTime;
                if (shot != null && (FrameLoop.IsLastFrame(engine, options, frames, delta)
                    || options.Frames == null && options.Seconds == null && frames + 1 >= DefaultScreenshotFrame))
                    shot.TakeAtEndOfFrame();
                engine.RunFrame(delta);
                frames++;
                if (shot is { Taken: true }) break;
            }
            exit = engine.ExitCode ?? 0;
            if (shot != null && !shot.Saved)
            {
                if (!shot.Taken) Log.Error("No screenshot was saved: the game stopped before the frame it was to be taken on.");
                exit = 1;
            }
            engine.Audio.StopRecording();
            if (exit == 0 && engine.Audio.RecordingFailed) exit = 1;
        }
        return exit;
    }

    /// <summary>Saves the drawn frame once, at the end of the frame it was asked for.</summary>
    sealed class Screenshot(Engine engine, string path)
    {
        bool asked;
        public bool Taken { get; private set; }
        public bool Saved { get; private set; }

        public void TakeAtEndOfFrame()
        {
            if (asked) return;
            asked = true;
            engine.AtEndOfFrame(Save);
        }

        void Save()
        {
            Taken = true;
            var image = engine.Renderer.CaptureFrame();
            if (image == null) { Log.Error("The frame couldn't be captured for the screenshot."); return; }
            try { image.SavePng(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The screenshot couldn't be saved to {Path.GetFullPath(path)}: {e.Message}");
                return;
            }
            Saved = true;
            Log.Info($"Saved screenshot {Path.GetFullPath(path)} ({image.Width}x{image.Height}).");
        }
    }
}
