using Ruckmoor.Platform.Storage;

namespace Ruckmoor.Tests.Shell;

/// <summary>A folder of its own for one test, with a store in it that the Prefs facade uses on this thread.</summary>
sealed class TempStore : IDisposable
{
    readonly IDisposable use;

    public TempStore()
    {
        Folder = Path.Combine(Path.GetTempPath(), "ruckmoor-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Store = PreferenceStore.Open(Folder);
        use = Prefs.Use(Store);
    }

    public string Folder { get; }
    public PreferenceStore Store { get; }
    public string FilePath => Store.FilePath;

    /// <summary>A fresh store over the same folder, as the next start of the game would open it.</summary>
    public PreferenceStore Reopen() => PreferenceStore.Open(Folder);

    public string[] AsideFiles() => Directory.GetFiles(Folder, PreferenceStore.FileName + ".corrupt-*");

    public void Dispose()
    {
        use.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
