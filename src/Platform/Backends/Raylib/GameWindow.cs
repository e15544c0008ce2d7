using Raylib_cs;

namespace Ruckmoor.Platform.Backends.Raylib;

/// <summary>
/// The one game window of the process (Raylib allows one). Hosts, window tests and benchmarks
/// open it here, then drive an <see cref="Engine"/> with a <see cref="RaylibRenderer"/>.
/// </summary>
public static class GameWindow
{
    public static bool IsOpen => Raylib_cs.Raylib.IsWindowReady();

    /// <summary>
    /// Opens the window; false (and a log line) when there is no display. The renderer multisamples
    /// off-screen as the graphics quality asks, so the window itself normally isn't.
    /// </summary>
    public static bool Open(int width, int height, string title = "Ruckmoor 2", bool resizable = true, int targetFrameRate = 60, bool multisample = false)
    {
        if (IsOpen) return true;
        // the check's connection stays open until the window has its own (see DisplayCheck.Hold)
        using var display = DisplayCheck.Hold(out string? problem);
        if (problem != null)
        {
            Log.Error("The window couldn't be opened: " + problem);
            return false;
        }
        NativeLog.Install();
        var flags = ConfigFlags.VSyncHint;
        if (resizable) flags |= ConfigFlags.ResizableWindow;
        if (multisample) flags |= ConfigFlags.Msaa4xHint;
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(width, height, title);
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            Log.Error("The window couldn't be opened (is there a display?).");
            return false;
        }
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib_cs.Raylib.SetTargetFPS(targetFrameRate);
        return true;
    }

    public static void Close()
    {
        if (IsOpen) Raylib_cs.Raylib.CloseWindow();
    }

    /// <summary>The player closed the window.</summary>
    public static bool CloseRequested => Raylib_cs.Raylib.WindowShouldClose();

    /// <summary>Length of the last frame in seconds (1/60 before the first).</summary>
    public static float FrameTime => Raylib_cs.Raylib.GetFrameTime() is var dt && dt > 0 ? dt : 1f / 60f;

    /// <summary>Tells the engine the drawable size of the window.</summary>
    public static void SyncScreen(Engine engine) =>
        engine.Screen.Resize(Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
}
