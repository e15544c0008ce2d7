namespace Ruckmoor.Platform.Hosting;

/// <summary>A file a run will write (a screenshot), checked before the run starts so a bad path fails at once.</summary>
public static class OutputFile
{
    /// <summary>
    /// Null when the file can be written; otherwise why not, in a few words. Makes missing folders
    /// on the way, as the writers do, but leaves no file behind.
    /// </summary>
    public static string? Problem(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{path}' is not a usable file name ({Plain(e.Message)})";
        }
        if (Directory.Exists(full)) return $"{full} is a folder";
        bool existed = File.Exists(full);
        try
        {
            // the writers make missing folders, so the check does too
            if (Path.GetDirectoryName(full) is { } folder) Directory.CreateDirectory(folder);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{full} can't be written ({Plain(e.Message)})";
        }
    }

    static string Plain(string message) => message.TrimEnd('.', ' ');
}
