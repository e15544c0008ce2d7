using Ruckmoor.Platform;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Shell;

/// <summary>
/// Base of a service that exists once for the whole game (advertising, analytics, remote settings):
/// found in the loaded scenes, or made on first use, and kept across scene loads. Nothing is made
/// once the application is quitting.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    static readonly object gate = new();
    [ThreadStatic] static T? instance;

    /// <summary>Logs an error when more than one instance is found.</summary>
    public static bool debugThis;

    /// <summary>True once the application is quitting (set by the engine's quit, never by a scene unload).</summary>
    public static bool applicationIsQuitting => Engine.HasCurrent && Engine.Current.QuitRequested;

    public static T? Instance
    {
        get
        {
            if (!Engine.HasCurrent || applicationIsQuitting) return null;
            lock (gate)
            {
                if (instance != null && !instance.IsDestroyed && instance.SceneObject.Engine == Engine.Current) return instance;
                var found = SceneObject.FindAllOfType<T>(includeInactive: true);
                if (found.Count > 1 && debugThis)
                    Log.Error($"[Singleton] Something went really wrong: there are {found.Count} of {typeof(T).Name}.");
                if (found.Count > 0)
                {
                    instance = found[0];
                    SceneObject.KeepAcrossLoads(instance.SceneObject);
                    return instance;
                }
                var holder = new SceneObject("(singleton) " + typeof(T).Name);
                SceneObject.KeepAcrossLoads(holder);
                instance = holder.AddComponent<T>();
                return instance;
            }
        }
    }

    /// <summary>Sets up the service; the base does nothing.</summary>
    public virtual void Init() { }
}
