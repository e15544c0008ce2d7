/*
 * Indexes components by exact type and answers searches for a class or interface by walking the
 * lists of the types that fit it. Add and Remove keep the lists, TypesFor works out and caches
 * which types fit a request, and Qualifies filters what the two searches return.
 */
namespace Ruckmoor.Platform.Scenes;

/// <summary>Every live component by its exact type, so that find-first-of-type needs no scene walk.</summary>
internal sealed class ComponentRegistry
{
    readonly Dictionary<Type, List<Component>> byType = new();
    readonly Dictionary<Type, Type[]> assignable = new();

    public void Add(Component c)
    {
        var t = c.GetType();
        if (!byType.TryGetValue(t, out var list))
        {
            byType[t] = list = new List<Component>();
            // A type seen for the first time may fit requests already cached, so those answers are
            // dropped.
            assignable.Clear();
        }
        list.Add(c);
    }

    public void Remove(Component c)
    {
        // An emptied list stays in byType, so the cached type arrays still name valid keys.
        if (byType.TryGetValue(c.GetType(), out var list)) list.Remove(c);
    }

    Type[] TypesFor(Type wanted)
    {
        if (assignable.TryGetValue(wanted, out var types)) return types;
        var found = new List<Type>();
        foreach (var t in byType.Keys) if (wanted.IsAssignableFrom(t)) found.Add(t);
        types = found.ToArray();
        assignable[wanted] = types;
        return types;
    }

    public T? FindFirst<T>(bool includeInactive) where T : class
    {
        // Types come in dictionary order, so with several fitting types the result need not be the
        // component added first.
        foreach (var t in TypesFor(typeof(T)))
            foreach (var c in byType[t])
                if (Qualifies(c, includeInactive)) return (T)(object)c;
        return null;
    }

    public void FindAll<T>(List<T> results, bool includeInactive) where T : class
    {
        foreach (var t in TypesFor(typeof(T)))
            foreach (var c in byType[t])
                if (Qualifies(c, includeInactive)) results.Add((T)(object)c);
    }

    /// <summary>Live in a loaded scene (or, with <paramref name="includeInactive"/>, in a loaded scene at all).</summary>
    internal static bool Qualifies(Component c, bool includeInactive)
    {
        if (c.IsDestroyed || c.SceneObject.Scene == null) return false;
        // This path ignores both the object's active state and the behaviour's own Enabled switch.
        if (includeInactive) return c.SceneObject.Scene.IsActivated || c.SceneObject.Scene.IsPersistent;
        if (!c.SceneObject.ActiveInHierarchy) return false;
        return c is not Behaviour b || b.Enabled;
    }
}
