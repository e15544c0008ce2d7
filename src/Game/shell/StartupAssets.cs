using Ruckmoor.Platform;

namespace Ruckmoor.Game.Shell;

/// <summary>
/// The data assets the game-wide service loads at start, in this order: customization, car
/// catalogue, car effects, game settings. Each asset's code registers its loader under its name
/// (the garage's assets join when they exist); names without a loader are passed over.
/// </summary>
public static class StartupAssets
{
    public const string CarCustomization = "CarCustomization";
    public const string Cars = "Cars";
    public const string CarEffects = "CarEffects";
    public const string GameSettings = "GameSettings";

    /// <summary>The loading order.</summary>
    public static readonly string[] Order = { CarCustomization, Cars, CarEffects, GameSettings };

    static readonly object gate = new();
    static readonly Dictionary<string, Action> loaders = new(StringComparer.Ordinal)
    {
        [GameSettings] = Shell.GameSettings.InitializeFromDefault,
    };

    /// <summary>Sets the loader of one of the names in <see cref="Order"/>.</summary>
    public static void Register(string name, Action load)
    {
        if (Array.IndexOf(Order, name) < 0) { Log.Error($"'{name}' is not one of the start-up assets ({string.Join(", ", Order)})."); return; }
        lock (gate) loaders[name] = load;
    }

    public static bool IsRegistered(string name)
    {
        lock (gate) return loaders.ContainsKey(name);
    }

    /// <summary>Runs every registered loader in order; a loader that fails is logged and the rest still run.</summary>
    public static void LoadAll()
    {
        foreach (var name in Order)
        {
            Action? load;
            lock (gate) loaders.TryGetValue(name, out load);
            if (load == null) continue;
            try { load(); }
            catch (Exception e) { Log.Error($"Loading the data asset {name} failed: {e}"); }
        }
    }
}
