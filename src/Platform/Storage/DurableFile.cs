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

    /// <summary>
    /// Opens <paramref name="path"/> for reading without waiting on it: a named pipe with no writer
    /// opens at once (and reports that it can't seek) instead of holding the game up.
    /// </summary>
    public static FileStream OpenForReading(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        int flags = OperatingSystem.IsLinux() ? 0x800 | 0x80000 /* O_NONBLOCK | O_CLOEXEC */ : 0x4 | 0x1000000;
        int fd;
        try { fd = open(path, flags); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        }
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string why = Marshal.GetPInvokeErrorMessage(errno);
            if (errno == 2 /* ENOENT */) throw new FileNotFoundException(why, path);
            if (errno == 13 /* EACCES */) throw new UnauthorizedAccessException($"{path}: {why}");
            throw new IOException($"{path}: {why}");
        }
        return new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
    }

    [DllImport("libc", SetLastError = true)] static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", SetLastError = true)] static extern int fsync(int fd);
    [DllImport("libc", SetLastError = true)] static extern int close(int fd);
}
