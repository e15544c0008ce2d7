using Ruckmoor.Platform.Hosting;
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Platform.Backends.Headless;

/// <summary>Runs the game with no window, sound or GPU, with a fixed frame time, as fast as it can.</summary>
public static class HeadlessHost
{
    public static int Run(IGame game, HostOptions options)
    {
        using var engine = new Engine(new NullRenderBackend());
        engine.Screen.Headless = true;
        if (options.RecordAudio != null) engine.Audio.StartRecording(options.RecordAudio);
        if (!FrameLoop.Boot(engine, game, options)) return 1;
        int frames = 0;
        // with no limit a headless run stops after a minute of game time
        if (!options.Frames.HasValue && !options.Seconds.HasValue) options.Seconds = 60;
        while (!FrameLoop.Done(engine, options, frames))
        {
            engine.RunFrame(options.HeadlessFrameTime);
            frames++;
        }
        Log.Info($"Headless run ended after {frames} frames ({engine.Clock.RealSinceStart:0.00} s of game time).");
        engine.Audio.StopRecording();
        int exit = engine.ExitCode ?? 0;
        return exit == 0 && engine.Audio.RecordingFailed ? 1 : exit;
    }
}
