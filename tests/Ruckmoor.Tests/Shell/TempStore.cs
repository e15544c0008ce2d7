using Ruckmoor.Platform.Storage;

namespace Ruckmoor.Tests.Shell;

/// <summary>
/// A folder of its own for one test, with a store in it that the Prefs facade uses on this thread.
/// Its stores don't take the folder's lock, so a test can open the next start's store beside them
/// and a child process can claim the folder; tests of the lock open stores of their own.
/// </summary>
sealed class TempStore : IDisposable
{
    readonly IDisposable use;

    public TempStore()
    {
        Folder = Path.Combine(Path.GetTempPath(), "ruckmoor-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Store = Unlocked(Folder);
        use = Prefs.Use(Store);
    }

    public string Folder { get; }
    public PreferenceStore Store { get; }
    public string FilePath => Store.FilePath;

    /// <summary>A fresh store over the same folder, as the next start of the game would open it.</summary>
    public PreferenceStore Reopen() => Unlocked(Folder);

    static PreferenceStore Unlocked(string folder) => PreferenceStore.Open(folder, held: null, readOnlyBecause: null);

    public string[] AsideFiles() => Directory.GetFiles(Folder, PreferenceStore.FileName + ".corrupt-*");

    public void Dispose()
    {
        use.Dispose();
        Store.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
