using System.Text;

namespace Ruckmoor.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine log: information, warnings and errors go to the console and to a log file in the
/// data folder (only the running copy that owns the folder writes it). Logging never throws: a
/// line the file or the console can't take is dropped. Tests capture what a piece of code logged
/// with <see cref="Capture"/>.
/// </summary>
public static class Log
{
    static readonly object gate = new();
    static LogFile? file;
    static bool console = true;

    [ThreadStatic] static List<LogCapture>? captures;
    [ThreadStatic] static Dictionary<(object, string, Type), int>? repeats;
    /// <summary>How many different repeating failures are followed before the count starts again.</summary>
    const int RepeatsFollowed = 1024;

    /// <summary>Also write every line to this file (appended, rotated when it grows). Null closes the file.</summary>
    public static void OpenFile(string? path)
    {
        lock (gate)
        {
            file?.Dispose();
            file = path == null ? null : new LogFile(path);
        }
    }

    /// <summary>The file lines go to, or null.</summary>
    public static string? FilePath { get { lock (gate) return file?.Path; } }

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
            if (console) ToConsoleQuietly(level == LogLevel.Error, tag + message);
            file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {tag}{message}");
        }
    }

    /// <summary>Writes a line to the console; a console that is gone takes nothing and says nothing.</summary>
    internal static void ToConsoleQuietly(bool error, string line)
    {
        try
        {
            if (error) Console.Error.WriteLine(line);
            else Console.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Counts a failure of <paramref name="place"/> in <paramref name="source"/> with the exception's
    /// type, so that one that repeats every frame is told once and then counted: the count so far,
    /// 1 the first time.
    /// </summary>
    public static int CountFailure(object source, string place, Exception e)
    {
        var seen = repeats ??= new Dictionary<(object, string, Type), int>();
        var key = (source, place, e.GetType());
        seen.TryGetValue(key, out int n);
        if (n == 0 && seen.Count >= RepeatsFollowed) seen.Clear();
        seen[key] = ++n;
        return n;
    }

    /// <summary>True for the counts at which a repeating failure is told again: 10, 100, 1000, …</summary>
    public static bool IsTold(int count)
    {
        if (count == 1) return true;
        while (count % 10 == 0) count /= 10;
        return count == 1;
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

/// <summary>
/// One log file with one writer: opened for appending with nobody else writing, rotated into
/// numbered older files when it grows past its size, and never throwing. A line the disk can't take
/// is dropped and counted; the first drop is said on the console, and the file is tried again a
/// little later.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const long DefaultMaxBytes = 2 * 1024 * 1024;
    /// <summary>How many older files are kept beside the current one.</summary>
    public const int DefaultKept = 3;
    const long RetryMilliseconds = 2000;

    readonly long maxBytes;
    readonly int kept;
    readonly byte[] newline = { (byte)'\n' };
    byte[] bytes = new byte[512];
    FileStream? stream;
    long length;
    long retryAt;
    bool toldDropping;

    public LogFile(string path, long maxBytes = DefaultMaxBytes, int kept = DefaultKept)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.maxBytes = maxBytes;
        this.kept = kept;
        Open();
    }

    public string Path { get; }
    /// <summary>Lines that couldn't be written.</summary>
    public int Dropped { get; private set; }
    public bool IsOpen => stream != null;

    /// <summary>The name of the <paramref name="n"/>-th older file (1 is the newest of them).</summary>
    public string Older(int n) => Path + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void WriteLine(string line)
    {
        if (stream == null)
        {
            if (Environment.TickCount64 < retryAt) { Dropped++; return; }
            Open();
            if (stream == null) { Dropped++; return; }
        }
        int count = Encoding.UTF8.GetMaxByteCount(line.Length);
        if (count > bytes.Length) bytes = new byte[Math.Max(count, bytes.Length * 2)];
        count = Encoding.UTF8.GetBytes(line, bytes);
        try
        {
            if (length + count + 1 > maxBytes && length > 0)
            {
                Rotate();
                if (stream == null) { Dropped++; return; }
            }
            stream.Write(bytes, 0, count);
            stream.Write(newline, 0, 1);
            length += count + 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            Failed(e);
        }
    }

    void Open()
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            if (File.Exists(Path) && new FileInfo(Path).Length >= maxBytes) Shift();
            // one writer: other copies may read the file but not write into it
            stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
            length = stream.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Failed(e);
        }
    }

    void Rotate()
    {
        Close();
        Open();
    }

    /// <summary>Moves the current file to .1, .1 to .2 and so on; the oldest goes.</summary>
    void Shift()
    {
        if (kept <= 0) { File.Delete(Path); return; }
        if (File.Exists(Older(kept))) File.Delete(Older(kept));
        for (int n = kept - 1; n >= 1; n--)
            if (File.Exists(Older(n))) File.Move(Older(n), Older(n + 1));
        File.Move(Path, Older(1));
    }

    void Failed(Exception e)
    {
        Dropped++;
        Close();
        retryAt = Environment.TickCount64 + RetryMilliseconds;
        if (toldDropping) return;
        toldDropping = true;
        if (Log.ToConsole) Log.ToConsoleQuietly(true, $"[warning] The log file {Path} can't be written ({e.Message}); log lines are dropped until it can.");
    }

    void Close()
    {
        try { stream?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        stream = null;
    }

    public void Dispose()
    {
        Close();
        if (Dropped > 0 && Log.ToConsole) Log.ToConsoleQuietly(true, $"[warning] {Dropped} log lines couldn't be written to {Path}.");
        retryAt = long.MaxValue;
    }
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
