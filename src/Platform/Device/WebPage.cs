using System.Diagnostics;

namespace Ruckmoor.Platform.Device;

/// <summary>
/// Opens a web address in the desktop's browser through the desktop's opener (xdg-open). Only
/// absolute http and https addresses are opened; the address is handed over as one argument, never
/// through a shell.
/// </summary>
public static class WebPage
{
    /// <summary>The program that hands addresses to the browser.</summary>
    public const string Opener = "xdg-open";

    /// <summary>What actually starts the opener; tests put a recorder here.</summary>
    [ThreadStatic] static Action<ProcessStartInfo>? launch;

    public static Action<ProcessStartInfo> Launch
    {
        get => launch ?? StartProcess;
        set => launch = value;
    }

    /// <summary>Opens <paramref name="address"/>; an empty one opens nothing. True when the opener was started.</summary>
    public static bool Open(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"'{address}' is not a web address; nothing was opened.");
            return false;
        }
        var info = new ProcessStartInfo(Opener)
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            Launch(info);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"The browser couldn't be opened for {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    static void StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
    }
}
