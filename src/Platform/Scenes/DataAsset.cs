using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ruckmoor.Platform.Scenes;

/// <summary>
/// A designer-authored data asset: a JSON file under content/ loaded by resource path. A broken file
/// gives a message that names the file and field, and the asset falls back to safe values.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The resource path the asset was loaded from ("ScriptableObjects/GameSettings").</summary>
    [JsonIgnore] public string ResourcePath { get; internal set; } = "";

    /// <summary>Fields in the file that the asset does not know (reported, then ignored).</summary>
    [JsonExtensionData] public Dictionary<string, JsonElement>? UnknownFields { get; set; }

    /// <summary>Checks values after loading; report each bad one and put a safe value in its place.</summary>
    public virtual void Validate(AssetReport report) { }
}

/// <summary>Collects what is wrong with a loaded asset, each with the file and field named.</summary>
public sealed class AssetReport
{
    readonly List<string> problems = new();
    public AssetReport(string file) { File = file; }
    public string File { get; }
    public IReadOnlyList<string> Problems => problems;
    public bool IsClean => problems.Count == 0;

    public void Problem(string field, string message)
    {
        string line = $"{File}: field '{field}': {message}";
        problems.Add(line);
        Log.Warning(line);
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
