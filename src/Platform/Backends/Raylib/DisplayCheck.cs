using System.Runtime.InteropServices;

namespace Ruckmoor.Platform.Backends.Raylib;

/// <summary>
/// Asks the X server for a connection before the window is made: the windowing library crashes
/// the process when there is no display, so the game checks first and says what to do.
/// </summary>
public static class DisplayCheck
{
    const string Advice = "run the game under a virtual screen (xvfb-run -a COMMAND) or without a window (--headless).";

    [DllImport("libX11.so.6")] static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(nint display);

    /// <summary>Null when a window can be opened on this machine's display; otherwise what is wrong and what to do.</summary>
    public static string? Problem() =>
        Problem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Null when the X display <paramref name="display"/> can be opened; otherwise what is wrong and what to do.</summary>
    public static string? Problem(string? display, string? waylandDisplay)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(display))
        {
            if (!string.IsNullOrEmpty(waylandDisplay))
                return "this Wayland session offers no X display (DISPLAY is not set); turn on XWayland, or " + Advice;
            return "there is no display (DISPLAY is not set); " + Advice;
        }
        try
        {
            nint connection = XOpenDisplay(display);
            if (connection == 0) return $"the display '{display}' couldn't be opened (is its X server running, and may this user use it?); " + Advice;
            XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X client library libX11.so.6 is missing (Debian: apt-get install libx11-6), or " + Advice;
        }
    }
}
