using System.Text;
using Ruckmoor.Platform.AssetFiles;

namespace Ruckmoor.Platform.Scenes;

/// <summary>
/// Resources by path. Data assets are JSON files under the content folder
/// ("ScriptableObjects/Cars" is content/ScriptableObjects/Cars.json); other resources are made by
/// code registered under a path (meshes, textures, sounds).
/// </summary>
public static class Resources
{
    static readonly object gate = new();
    static readonly Dictionary<string, Func<object>> makers = new(StringComparer.Ordinal);
    static string? contentRoot;

    [ThreadStatic] static Dictionary<string, object>? loaded;

    static Dictionary<string, object> Loaded => loaded ??= new Dictionary<string, object>(StringComparer.Ordinal);

    /// <summary>
    /// The content folder beside the binaries, where the build copies it. Never the source tree:
    /// a game running from stale or half-built output says so instead of reading other files.
    /// </summary>
    public static string ContentRoot
    {
        get
        {
            lock (gate)
            {
                if (contentRoot != null) return contentRoot;
                contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
                if (!File.Exists(Path.Combine(contentRoot, "ScriptableObjects", "GameSettings.json")))
                    Log.Error($"The content folder {contentRoot} is missing or incomplete; build the game again (dotnet build) so its content is copied beside it.");
                return contentRoot;
            }
        }
        set { lock (gate) contentRoot = value; }
    }

    public static string PathOf(string resourcePath, string extension) =>
        Path.Combine(ContentRoot, resourcePath.Replace('/', Path.DirectorySeparatorChar) + extension);

    /// <summary>Registers code that makes the resource at a path on first load.</summary>
    public static void Register<T>(string path, Func<T> make) where T : class
    {
        lock (gate) makers[path] = make;
    }

    /// <summary>Whether code is registered to make the resource at a path.</summary>
    public static bool IsRegistered(string path)
    {
        lock (gate) return makers.ContainsKey(path);
    }

    /// <summary>Whether any resource is registered under a folder ("Sounds/"): only then can a name in it be judged.</summary>
    public static bool AnyRegisteredUnder(string folder)
    {
        lock (gate)
            foreach (var k in makers.Keys) if (k.StartsWith(folder, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// Loads (once per thread) the resource at a path. A data asset that is missing or broken loads
    /// as its defaults with a log line; an unknown non-asset resource is null.
    /// </summary>
    public static T? Load<T>(string path) where T : class
    {
        if (Loaded.TryGetValue(path, out var cached) && cached is T hit) return hit;
        T? made = null;
        Func<object>? maker;
        lock (gate) makers.TryGetValue(path, out maker);
        if (maker != null) made = maker() as T;
        else if (typeof(DataAsset).IsAssignableFrom(typeof(T))) made = (T)(object)LoadAsset(typeof(T), path);
        else Log.Error($"Resource '{path}' couldn't be found.");
        if (made != null) Loaded[path] = made;
        return made;
    }

    /// <summary>The first loaded resource of a type, or null.</summary>
    public static T? FindLoaded<T>() where T : class
    {
        foreach (var v in Loaded.Values) if (v is T t) return t;
        return null;
    }

    public static void Unload(object resource)
    {
        string? key = null;
        foreach (var (k, v) in Loaded) if (ReferenceEquals(v, resource)) { key = k; break; }
        if (key != null) Loaded.Remove(key);
    }

    public static void UnloadAll() => Loaded.Clear();

    static DataAsset LoadAsset(Type type, string path)
    {
        string file = PathOf(path, ".json");
        string shown = Path.GetFileName(file);
        var report = new AssetReport(shown);
        byte[]? text = null;
        if (!File.Exists(file)) Log.Error($"{shown}: data asset '{path}' is missing; using defaults.");
        else
        {
            try { text = File.ReadAllBytes(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Log.Error($"{shown}: couldn't be read ({e.Message}); using defaults.");
            }
        }
        var asset = text != null ? (DataAsset)AssetReader.Read(type, text, report) : (DataAsset)Activator.CreateInstance(type)!;
        asset.ResourcePath = path;
        Check(asset, report);
        return asset;
    }

    /// <summary>Reads an asset from text (tests, tools); same rules as loading a file.</summary>
    public static T ParseAsset<T>(string json, string fileName, out AssetReport report) where T : DataAsset, new()
    {
        report = new AssetReport(fileName);
        var asset = AssetReader.Read<T>(Encoding.UTF8.GetBytes(json), report);
        Check(asset, report);
        return asset;
    }

    static void Check(DataAsset asset, AssetReport report)
    {
        asset.Report = report;
        try { asset.Validate(report); }
        catch (Exception e) { Log.Error($"{report.File}: checking the values failed: {e}"); }
        AssetReader.ReportMissing(asset, report);
    }
}
