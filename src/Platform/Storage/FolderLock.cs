namespace Ruckmoor.Platform.Storage;

/// <summary>
/// The claim one running game holds on a data folder: an exclusive lock on a small file in it,
/// kept until it is disposed (or the process ends, when the system lets go of it). A second copy
/// of the game on the same folder can't take it, and so knows not to write there.
/// </summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = "ruckmoor.lock";

    FileStream? stream;

    FolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        this.stream = stream;
    }

    public string Folder { get; }
    public bool IsHeld => stream != null;

    /// <summary>How taking the lock went.</summary>
    public enum Outcome { Taken, HeldElsewhere, Unavailable }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/> (made if missing). Null when another holder has
    /// it (<see cref="Outcome.HeldElsewhere"/>) or the folder can't keep a lock file at all
    /// (<see cref="Outcome.Unavailable"/>: a read-only folder, say); <paramref name="problem"/> says why.
    /// </summary>
    public static FolderLock? TryTake(string folder, out Outcome outcome, out string? problem)
    {
        folder = Path.GetFullPath(folder);
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            FileStream s;
            try { s = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1); }
            catch (UnauthorizedAccessException) when (File.Exists(path))
            {
                // a folder we may not write in can still be claimed through the file left in it
                s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None, 1);
            }
            outcome = Outcome.Taken;
            problem = null;
            return new FolderLock(folder, s);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            outcome = Outcome.HeldElsewhere;
            problem = $"another running copy of the game is using {folder}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            outcome = Outcome.Unavailable;
            problem = $"{path} can't be made or opened ({e.Message})";
        }
        return null;
    }

    // the lock taken by another open of the file (in this process or another); the code is the
    // one the runtime gives on every system
    static bool IsSharingViolation(IOException e) => (e.HResult & 0xFFFF) is 32 or 33 or 11;

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
