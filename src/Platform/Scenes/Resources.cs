using System.Text.Json;
using Ruckmoor.Platform.Serialization;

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
        DataAsset? asset = null;
        if (!File.Exists(file)) Log.Error($"{shown}: data asset '{path}' is missing; using defaults.");
        else
        {
            try
            {
                using var stream = File.OpenRead(file);
                asset = (DataAsset?)JsonSerializer.Deserialize(stream, type, AssetJson.Options);
                if (asset == null) Log.Error($"{shown}: the file holds no asset; using defaults.");
            }
            catch (JsonException e)
            {
                string field = string.IsNullOrEmpty(e.Path) ? "(top)" : e.Path.TrimStart('$', '.');
                Log.Error($"{shown}: field '{field}': {AssetJson.Describe(e)}; using defaults.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
            {
                Log.Error($"{shown}: couldn't be read ({e.Message}); using defaults.");
            }
        }
        asset ??= (DataAsset)Activator.CreateInstance(type)!;
        asset.ResourcePath = path;
        var report = new AssetReport(shown);
        if (asset.UnknownFields != null)
            foreach (var name in asset.UnknownFields.Keys) report.Problem(name, "unknown field, ignored");
        try { asset.Validate(report); }
        catch (Exception e) { Log.Error($"{shown}: validation failed: {e}"); }
        return asset;
    }

    /// <summary>Reads an asset from text (tests, tools); same rules as loading a file.</summary>
    public static T ParseAsset<T>(string json, string fileName, out AssetReport report) where T : DataAsset, new()
    {
        T? asset = null;
        report = new AssetReport(fileName);
        try { asset = JsonSerializer.Deserialize<T>(json, AssetJson.Options); }
        catch (JsonException e)
        {
            string field = string.IsNullOrEmpty(e.Path) ? "(top)" : e.Path.TrimStart('$', '.');
            report.Problem(field, AssetJson.Describe(e) + "; using defaults");
        }
        asset ??= new T();
        if (asset.UnknownFields != null)
            foreach (var name in asset.UnknownFields.Keys) report.Problem(name, "unknown field, ignored");
        asset.Validate(report);
        return asset;
    }
}
