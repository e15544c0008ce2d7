using System.Runtime.InteropServices;

namespace Ruckmoor.Platform.Storage;

/// <summary>
/// Replaces a file so that a reader finds either the old bytes or the new ones, never a mix, even
/// when the process dies or the machine loses power half-way: the bytes go to a temporary file in
/// the same folder, reach the disk, and the temporary file is renamed over the old one.
/// </summary>
public static class DurableFile
{
    /// <summary>
    /// Name of the temporary file that this process writes <paramref name="path"/> through (one per
    /// process, so two copies of the game never write into the same temporary file).
    /// </summary>
    public static string TemporaryOf(string path) => path + TemporaryMark + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>What follows the file's name in the name of every temporary file of it.</summary>
    public const string TemporaryMark = ".tmp-";

    /// <summary>Writes <paramref name="bytes"/> as the new content of <paramref name="path"/>.</summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes)
    {
        string tmp = TemporaryOf(path);
        using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
        SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>Makes the folder's entry list durable, so the rename survives a power cut.</summary>
    static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        try
        {
            int fd = open(folder, 0 /* O_RDONLY */);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // no C library to ask: the file itself reached the disk, the rename is up to the system
        }
    }

    [DllImport("libc", SetLastError = true)] static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", SetLastError = true)] static extern int fsync(int fd);
    [DllImport("libc", SetLastError = true)] static extern int close(int fd);
}
