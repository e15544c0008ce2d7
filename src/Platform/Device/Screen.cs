namespace Ruckmoor.Platform.Device;

/// <summary>The window's drawable size in pixels (a fixed size when headless).</summary>
public sealed class ScreenInfo
{
    public int Width { get; internal set; } = 1280;
    public int Height { get; internal set; } = 720;
    public float Dpi { get; internal set; } = 96f;
    public bool FullScreen { get; set; }
    public int TargetFrameRate { get; set; } = 60;
    public bool VSync { get; set; } = true;
    /// <summary>
    /// No frame of this engine is ever drawn or captured (the headless host): work that only feeds
    /// the picture — skinning, skid-mark meshes, smoke — may be skipped. Game rules never read it.
    /// </summary>
    public bool Headless { get; set; }

    internal void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}

/// <summary>Screen facts for game code.</summary>
public static class Screen
{
    public static int Width => Engine.Current.Screen.Width;
    public static int Height => Engine.Current.Screen.Height;
    public static float Dpi => Engine.Current.Screen.Dpi;
}
