using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Ruckmoor.Platform.Backends.Raylib;

/// <summary>
/// Keeps the chatter of the native libraries out of the console: the drawing library's
/// information lines are dropped and its warnings and errors go to the game's log; the sound
/// library's complaints about a missing sound card are dropped (the sound output says in one line
/// of its own that the game runs silent).
/// </summary>
public static unsafe class NativeLog
{
    static bool installed;

    /// <summary>Installs the handlers; call before the window or the sound device is opened.</summary>
    public static void Install()
    {
        if (installed) return;
        installed = true;
        Raylib_cs.Raylib.SetTraceLogCallback(&OnRaylibLine);
        QuietSoundLibrary();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnRaylibLine(int level, sbyte* format, sbyte* args)
    {
        try
        {
            if (level < (int)TraceLogLevel.Warning) return;
            string text = Format(format, args);
            // the sound output reports a missing or failed device in the game's own words
            if (level == (int)TraceLogLevel.Warning && text.StartsWith("AUDIO:", StringComparison.Ordinal)) return;
            Log.Write(level == (int)TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Error, "Raylib: " + text);
        }
        catch (Exception) { } // nothing may escape into native code
    }

    [DllImport("libc", EntryPoint = "vsnprintf")] static extern int FormatNative(byte* buffer, nuint size, sbyte* format, sbyte* args);

    static string Format(sbyte* format, sbyte* args)
    {
        const int Size = 1024;
        byte* buffer = stackalloc byte[Size];
        try
        {
            int n = FormatNative(buffer, Size, format, args);
            if (n >= 0) return Encoding.UTF8.GetString(buffer, Math.Min(n, Size - 1));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        return Marshal.PtrToStringUTF8((nint)format) ?? "";
    }

    // The sound library goes through ALSA, which prints every step of its failed search for a
    // card to the error stream unless it is given a handler of its own.
    static void QuietSoundLibrary()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out nint alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out nint setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&OnAlsaMessage);
    }

    // variadic in C; the extra arguments are simply not read
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnAlsaMessage(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }
}
