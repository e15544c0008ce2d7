using Ruckmoor.Platform.Mathematics;

namespace Ruckmoor.Platform.Hosting;

/// <summary>The part of running a game that both hosts share: start-up, the stop rules, shut-down.</summary>
public static class FrameLoop
{
    /// <summary>Registers the game and loads its first scene. False when the scene does not exist.</summary>
    public static bool Boot(Engine engine, IGame game, HostOptions options)
    {
        if (options.Seed.HasValue) RandomSource.Seed(options.Seed.Value);
        game.Register(engine);
        options.ApplyGameValues();
        string scene = options.Scene ?? game.StartScene;
        if (!engine.Scenes.Exists(scene))
        {
            Log.Error($"Scene '{scene}' doesn't exist. Scenes: {string.Join(", ", engine.Scenes.RegisteredNames.OrderBy(n => n, StringComparer.Ordinal))}");
            return false;
        }
        engine.Scenes.LoadNow(scene);
        return true;
    }

    /// <summary>
    /// True when the frame about to run, <paramref name="realDelta"/> long, is the last one the
    /// frame or seconds limit allows (what <see cref="Done"/> will say after it, barring a quit).
    /// </summary>
    public static bool IsLastFrame(Engine engine, HostOptions options, int framesRun, float realDelta)
    {
        if (options.Frames.HasValue && framesRun + 1 >= options.Frames.Value) return true;
        if (options.Seconds.HasValue && engine.Clock.RealSinceStart + realDelta >= options.Seconds.Value) return true;
        return false;
    }

    /// <summary>True when the run should stop before another frame.</summary>
    public static bool Done(Engine engine, HostOptions options, int framesRun)
    {
        if (engine.QuitRequested) return true;
        if (options.Frames.HasValue && framesRun >= options.Frames.Value) return true;
        if (options.Seconds.HasValue && engine.Clock.RealSinceStart >= options.Seconds.Value) return true;
        return false;
    }
}
