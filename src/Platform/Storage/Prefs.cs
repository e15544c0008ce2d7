using Ruckmoor.Platform.Device;

namespace Ruckmoor.Platform.Storage;

/// <summary>
/// The preference store for game code: <c>Prefs.GetInt("Coins", 0)</c>. Backed by the store in the
/// player's data folder, opened on first use; a thread can point it at another store (tests).
/// </summary>
public static class Prefs
{
    static readonly object gate = new();
    static PreferenceStore? shared;
    [ThreadStatic] static PreferenceStore? own;
    static (string Folder, FolderLock? Held, string? ReadOnlyBecause)? claim;

    /// <summary>The store in use on this thread.</summary>
    public static PreferenceStore Store
    {
        get
        {
            if (own != null) return own;
            lock (gate)
            {
                if (shared != null) return shared;
                var c = claim;
                claim = null;
                return shared = c != null ? PreferenceStore.Open(c.Value.Folder, c.Value.Held, c.Value.ReadOnlyBecause) : PreferenceStore.Open(DataFolder.Path);
            }
        }
    }

    /// <summary>
    /// Sets how the shared store opens on first use: in <paramref name="folder"/>, with the lock
    /// the running game took on it (or read-only, saying why). The store open before is closed.
    /// </summary>
    public static void UseClaimed(string folder, FolderLock? held, string? readOnlyBecause)
    {
        lock (gate)
        {
            CloseSharedLocked();
            claim = (folder, held, readOnlyBecause);
        }
    }

    /// <summary>Saves what is still unsaved in the shared store and lets go of its folder (on quit).</summary>
    public static void CloseShared()
    {
        lock (gate) CloseSharedLocked();
    }

    static void CloseSharedLocked()
    {
        shared?.Dispose();
        shared = null;
        claim?.Held?.Dispose();
        claim = null;
    }

    /// <summary>Uses <paramref name="store"/> on this thread until the result is disposed.</summary>
    public static IDisposable Use(PreferenceStore store)
    {
        var previous = own;
        own = store;
        return new Restore(previous);
    }

    sealed class Restore : IDisposable
    {
        readonly PreferenceStore? previous;
        bool done;
        public Restore(PreferenceStore? previous) { this.previous = previous; }
        public void Dispose() { if (done) return; done = true; own = previous; }
    }

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
    /// <summary>Writes the changes made until disposal in one durable write.</summary>
    public static ChangeBatch Together() => Store.Together();
}
