using System.Text;

namespace Ruckmoor.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine log: information, warnings and errors go to the console and to a log file in the
/// data folder. Tests capture what a piece of code logged with <see cref="Capture"/>.
/// </summary>
public static class Log
{
    static readonly object gate = new();
    static StreamWriter? file;
    static bool console = true;

    [ThreadStatic] static List<LogCapture>? captures;

    /// <summary>Also write every line to this file (appended). Null closes the file.</summary>
    public static void OpenFile(string? path)
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            if (path == null) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
                { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"[warning] Couldn't open log file {path}: {e.Message}");
            }
        }
    }

    /// <summary>Console output can be silenced (tests and benchmarks keep the output readable).</summary>
    public static bool ToConsole { get => console; set => console = value; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (captures != null)
            foreach (var c in captures) c.Add(new LogEntry(level, message));
        string tag = level switch { LogLevel.Warning => "[warning] ", LogLevel.Error => "[error] ", _ => "" };
        lock (gate)
        {
            if (console)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(tag + message);
                else Console.WriteLine(tag + message);
            }
            file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {tag}{message}");
        }
    }

    /// <summary>Collects what this thread logs until the capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var c = new LogCapture();
        (captures ??= new List<LogCapture>()).Add(c);
        return c;
    }

    internal static void EndCapture(LogCapture c) => captures?.Remove(c);
}

public sealed class LogCapture : IDisposable
{
    readonly List<LogEntry> entries = new();
    public IReadOnlyList<LogEntry> Entries => entries;
    internal void Add(LogEntry e) => entries.Add(e);
    public bool Contains(string fragment, LogLevel? level = null)
    {
        foreach (var e in entries)
            if ((level == null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }
    public void Dispose() => Log.EndCapture(this);
    public override string ToString() => string.Join("\n", entries.Select(e => $"{e.Level}: {e.Message}"));
}
