using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Shell;

/// <summary>What a game-wide data asset tells its base: where its file is and what stands in when it can't be read.</summary>
public interface IGameAssetFile<TSelf>
{
    /// <summary>The resource path of the asset's file ("ScriptableObjects/Cars").</summary>
    static abstract string ResourceFile { get; }
    /// <summary>The asset used when the file can't be loaded at all.</summary>
    static abstract TSelf Fallback();
}

/// <summary>
/// A data asset the whole game reads through one instance, <c>I</c>: found among the loaded
/// resources, else loaded from its file on first use, else its fallback. It unloads itself when
/// the application quits. One instance per running engine thread, so engines side by side in
/// tests keep their own.
/// </summary>
public abstract class GameAsset<T> : DataAsset where T : GameAsset<T>, IGameAssetFile<T>
{
    [ThreadStatic] static T? current;

    /// <summary>The loaded asset; loads it on first use when nothing did yet.</summary>
    public static T I
    {
        get
        {
            if (current != null) return current;
            current = Resources.FindLoaded<T>();
            if (current != null) return current;
            InitializeFromDefault();
            return current!;
        }
    }

    /// <summary>Unloads the asset held, loads it from its resource path and unloads it again on quit.</summary>
    public static void InitializeFromDefault()
    {
        UnloadCurrent();
        current = Resources.Load<T>(T.ResourceFile) ?? T.Fallback();
        Utility.onQuit -= UnloadCurrent;
        Utility.onQuit += UnloadCurrent;
    }

    /// <summary>Makes an asset the loaded one (tests, tools).</summary>
    public static void Use(T? asset) => current = asset;

    static void UnloadCurrent()
    {
        if (current == null) return;
        Resources.Unload(current);
        current = null;
    }
}
