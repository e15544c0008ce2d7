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
        Hold(display, waylandDisplay, out string? problem)?.Dispose();
        return problem;
    }

    /// <summary>
    /// Checks the display as <see cref="Problem()"/> does and keeps the connection it opened until
    /// disposed. An X server starts over when its last client leaves, and a connection that
    /// arrives while it does is refused; the windowing library doesn't survive that refusal. So
    /// the check stays connected until the window has a connection of its own.
    /// </summary>
    public static HeldDisplay? Hold(out string? problem) =>
        Hold(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), out problem);

    /// <summary>
    /// The connection to <paramref name="display"/>, held open; null (and what is wrong) when it
    /// can't be made. A refused connection is tried again after a short pause (three tries in all):
    /// the server may be starting over because some other client was its last.
    /// </summary>
    public static HeldDisplay? Hold(string? display, string? waylandDisplay, out string? problem) =>
        Hold(display, waylandDisplay, out problem, Tries);

    internal const int Tries = 3;
    const int PauseBetweenTriesMs = 50;

    internal static HeldDisplay? Hold(string? display, string? waylandDisplay, out string? problem, int tries)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(display))
        {
            if (!string.IsNullOrEmpty(waylandDisplay))
                problem = "this Wayland session offers no X display (DISPLAY is not set); turn on XWayland, or " + Advice;
            else problem = "there is no display (DISPLAY is not set); " + Advice;
            return null;
        }
        try
        {
            for (int i = 0; i < tries; i++)
            {
                if (i > 0) Thread.Sleep(PauseBetweenTriesMs);
                nint connection = XOpenDisplay(display);
                if (connection != 0) return new HeldDisplay(connection);
            }
            problem = $"the display '{display}' couldn't be opened (is its X server running, and may this user use it?); " + Advice;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "the X client library libX11.so.6 is missing (Debian: apt-get install libx11-6), or " + Advice;
        }
        return null;
    }

    /// <summary>An open connection to the X server, closed on dispose.</summary>
    public sealed class HeldDisplay : IDisposable
    {
        nint connection;

        internal HeldDisplay(nint connection) { this.connection = connection; }

        public bool IsOpen => connection != 0;

        public void Dispose()
        {
            if (connection == 0) return;
            XCloseDisplay(connection);
            connection = 0;
        }
    }
}
