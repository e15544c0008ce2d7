namespace Ruckmoor.Platform.Scenes;

/// <summary>
/// Marks a component as one of its engine's services: it joins <see cref="Engine.Services"/> when
/// it is added to an object and leaves when it is destroyed, and is reached through
/// <see cref="Services.Find{T}"/> (usually behind the type's own static <c>I</c>).
/// </summary>
public interface IService { }

/// <summary>
/// One engine's services and shared state. A service is a component marked <see cref="IService"/>;
/// the first one of a type that is live in a loaded scene is the one in use, and stays so until it
/// is destroyed. Shared state is one plain object per type for the engine's whole run (what would
/// otherwise be a process-wide static, so engines side by side don't see each other's).
/// </summary>
public sealed class Services
{
    readonly List<Component> registered = new();
    readonly Dictionary<Type, Component> inUse = new();
    readonly Dictionary<Type, object> shared = new();

    /// <summary>Adds a service (the engine does it for <see cref="IService"/> components); twice is once.</summary>
    public void Register(Component service)
    {
        if (!registered.Contains(service)) registered.Add(service);
    }

    /// <summary>Removes a service; the next lookup of its type finds another or none.</summary>
    public void Unregister(Component service)
    {
        registered.Remove(service);
        foreach (var (type, c) in inUse)
            if (c == service) { inUse.Remove(type); break; }
    }

    /// <summary>
    /// The service of a type in use: the one found last while it isn't destroyed, else the first
    /// registered one that is live (or, with <paramref name="includeInactive"/>, in a loaded scene
    /// at all); null when there is none.
    /// </summary>
    public T? Get<T>(bool includeInactive = false) where T : Component
    {
        if (inUse.TryGetValue(typeof(T), out var known) && !known.IsDestroyed) return (T)known;
        for (int i = 0; i < registered.Count; i++)
        {
            if (registered[i] is T c && ComponentRegistry.Qualifies(c, includeInactive))
            {
                inUse[typeof(T)] = c;
                return c;
            }
        }
        inUse.Remove(typeof(T));
        return null;
    }

    /// <summary>The engine's one object of a type, made on first use.</summary>
    public T Shared<T>() where T : class, new()
    {
        if (shared.TryGetValue(typeof(T), out var o)) return (T)o;
        var made = new T();
        shared[typeof(T)] = made;
        return made;
    }

    /// <summary>The service of a type on this thread's engine, or null without an engine or a service.</summary>
    public static T? Find<T>(bool includeInactive = false) where T : Component =>
        Engine.HasCurrent ? Engine.Current.Services.Get<T>(includeInactive) : null;
}
