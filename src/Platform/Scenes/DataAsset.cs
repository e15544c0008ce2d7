using System.Text.Json.Serialization;

namespace Ruckmoor.Platform.Scenes;

/// <summary>
/// A designer-authored data asset: a JSON file under content/ loaded by resource path. A bad value
/// gives a message that names the file, the field and its line, and only that value falls back.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The resource path the asset was loaded from ("ScriptableObjects/GameSettings").</summary>
    [JsonIgnore] public string ResourcePath { get; internal set; } = "";

    /// <summary>What loading found wrong; checks that need another asset add to it later.</summary>
    [JsonIgnore] public AssetReport Report { get; internal set; } = new("");

    /// <summary>Checks values after loading; report each bad one and put a safe value in its place.</summary>
    public virtual void Validate(AssetReport report) { }
}

/// <summary>Collects what is wrong with a loaded asset, each with the file, the field and its line named.</summary>
public sealed class AssetReport
{
    readonly List<string> problems = new();
    readonly Dictionary<string, int> lines = new(StringComparer.Ordinal);
    readonly HashSet<string> named = new(StringComparer.Ordinal);
    readonly List<string> missing = new();

    // the lifecycle reloads an asset that was already loaded on first use; its problems are logged once
    [ThreadStatic] static HashSet<string>? logged;

    public AssetReport(string file) { File = file; }
    public string File { get; }
    public IReadOnlyList<string> Problems => problems;
    public bool IsClean => problems.Count == 0;

    /// <summary>Remembers the line a field (or list entry) was read from.</summary>
    public void NoteLine(string field, int line) => lines[field] = line;

    /// <summary>The line of a field, else of the nearest enclosing field read from the file; 0 when none was.</summary>
    /// <summary>Remembers a field of the asset that the file leaves out.</summary>
    public void NoteMissing(string field) => missing.Add(field);

    public bool IsMissing(string field) => missing.Contains(field);

    /// <summary>Fields the file leaves out and no check has reported yet.</summary>
    public IEnumerable<string> UnreportedMissing()
    {
        foreach (var f in missing) if (!named.Contains(f)) yield return f;
    }

    public int LineOf(string field)
    {
        while (field.Length > 0)
        {
            if (lines.TryGetValue(field, out int line)) return line;
            int cut = Math.Max(field.LastIndexOf('.'), field.LastIndexOf('['));
            if (cut <= 0) break;
            field = field[..cut];
        }
        return 0;
    }

    public void Problem(string field, string message) => ProblemAt(field, LineOf(field), message);

    /// <summary>Reports a problem as "file: field (line N): message" (the line left out when it isn't known).</summary>
    public void ProblemAt(string field, int line, string message)
    {
        string where = line > 0 ? $"{field} (line {line})" : field;
        string text = $"{File}: {where}: {message}";
        named.Add(field);
        problems.Add(text);
        if ((logged ??= new HashSet<string>(StringComparer.Ordinal)).Add(text)) Log.Warning(text);
    }

    /// <summary>Reports a required list that is missing or empty; true when it is.</summary>
    public bool Missing<T>(string field, ICollection<T>? list, string fallback)
    {
        if (list != null && list.Count > 0) return false;
        Problem(field, $"{(list == null || IsMissing(field) || LineOf(field) == 0 ? "missing" : "empty")}; {fallback}");
        return true;
    }

    /// <summary>Reports a value outside [min, max] and returns it clamped.</summary>
    public float InRange(string field, float value, float min, float max)
    {
        if (float.IsFinite(value) && value >= min && value <= max) return value;
        float fixedValue = float.IsFinite(value) ? Mathematics.Maths.Clamp(value, min, max) : min;
        Problem(field, $"{value} is outside [{min}, {max}]; using {fixedValue}");
        return fixedValue;
    }

    public int InRange(string field, int value, int min, int max)
    {
        if (value >= min && value <= max) return value;
        int fixedValue = Mathematics.Maths.Clamp(value, min, max);
        Problem(field, $"{value} is outside [{min}, {max}]; using {fixedValue}");
        return fixedValue;
    }
}
