using Ruckmoor.Platform;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Garage;

/// <summary>A car template: the builder of a drivable car and the saveID its identity carries.</summary>
public sealed class CarTemplate
{
    public CarTemplate(string name, int saveID, Action<SceneObject> build)
    {
        Name = name;
        SaveID = saveID;
        Build = build;
    }

    public string Name { get; }
    public int SaveID { get; }
    public Action<SceneObject> Build { get; }
}

/// <summary>
/// The car templates by name. The car kit registers its cars here; the catalogue reads their
/// saveIDs without building them and builds them when a car is spawned.
/// </summary>
public static class CarTemplates
{
    static readonly object gate = new();
    static readonly Dictionary<string, CarTemplate> byName = new(StringComparer.Ordinal);

    public static void Register(CarTemplate template)
    {
        lock (gate) byName[template.Name] = template;
    }

    /// <summary>Every registered car by saveID, as catalogue entries (the stand-in for a catalogue that lists none).</summary>
    public static PlayerCar[] AllAsEntries()
    {
        List<CarTemplate> all;
        lock (gate) all = new List<CarTemplate>(byName.Values);
        all.Sort((a, b) => a.SaveID.CompareTo(b.SaveID));
        var entries = new PlayerCar[all.Count];
        for (int i = 0; i < entries.Length; i++) entries[i] = new PlayerCar { car = all[i].Name };
        return entries;
    }

    public static CarTemplate? Find(string name)
    {
        lock (gate) return byName.TryGetValue(name, out var t) ? t : null;
    }
}

/// <summary>A catalogue entry: the name of the car's template.</summary>
public sealed class PlayerCar
{
    public string car = "";

    CarTemplate? template;

    /// <summary>The template behind the name, or null when no car of that name is registered.</summary>
    public CarTemplate? Template => template ??= CarTemplates.Find(car);

    /// <summary>The car's saveID, or -1 when its template is unknown.</summary>
    public int saveID => Template?.SaveID ?? -1;

    /// <summary>Builds the car at a pose; null (with a log line) when the template is unknown.</summary>
    public CarInfo? Spawn(System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
    {
        var t = Template;
        if (t == null)
        {
            Log.Error($"The car template '{car}' couldn't be found.");
            return null;
        }
        var root = Engine.Current.Templates.Build(t.Name, t.Build, position, rotation);
        var info = root.GetComponent<CarInfo>();
        if (info == null) Log.Error($"The car template '{car}' has no CarInfo.");
        return info;
    }

    public override string ToString() => car;
}
