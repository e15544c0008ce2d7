using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.UI;

/// <summary>
/// A component that can be copied onto a cloned object: it adds a blank one of its kind, then
/// copies its settings across, turning references into the original subtree into references
/// into the copy.
/// </summary>
public interface ICopyable
{
    Component AddBlankTo(SceneObject target);
    void CopySettingsTo(Component copy, CloneMap map);
}

/// <summary>Originals to copies, for the objects and components of one cloned subtree.</summary>
public sealed class CloneMap
{
    readonly Dictionary<object, object> copies = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<object> made = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) { copies[original] = copy; made.Add(copy); }
    internal bool IsCopy(object o) => made.Contains(o);

    /// <summary>The copy of something inside the cloned subtree; anything outside stays as it was.</summary>
    public T? Map<T>(T? original) where T : class =>
        original != null && copies.TryGetValue(original, out var c) ? (T)c : original;
}

/// <summary>Deep copies of interface subtrees: a list row from its template, a screen from its layout.</summary>
public static class Cloning
{
    /// <summary>
    /// Copies <paramref name="template"/> and everything below it under <paramref name="parent"/>
    /// (or beside the template when null): names, tags, layers, active flags, local poses and every
    /// copyable component with its settings. Components that can't be copied are left out and logged.
    /// The copy is active when the template is.
    /// </summary>
    public static SceneObject Clone(SceneObject template, Transform? parent = null)
    {
        parent ??= template.Transform.Parent;
        var map = new CloneMap();
        var root = new SceneObject(template.Name, parent);
        root.SetActive(false); // components wake up only once their settings are in
        CopyObjects(template, root, map);
        CopyComponents(template, map);
        CopySettings(template, map);
        root.SetActive(template.ActiveSelf);
        return root;
    }

    static void CopyObjects(SceneObject from, SceneObject to, CloneMap map)
    {
        map.Add(from, to);
        map.Add(from.Transform, to.Transform);
        to.Tag = from.Tag;
        to.Layer = from.Layer;
        to.Transform.LocalPosition = from.Transform.LocalPosition;
        to.Transform.LocalRotation = from.Transform.LocalRotation;
        to.Transform.LocalScale = from.Transform.LocalScale;
        foreach (var child in from.Transform.Children)
        {
            var copy = new SceneObject(child.SceneObject.Name, to.Transform);
            copy.SetActive(child.SceneObject.ActiveSelf);
            CopyObjects(child.SceneObject, copy, map);
        }
    }

    static void CopyComponents(SceneObject from, CloneMap map)
    {
        var to = map.Map(from)!;
        foreach (var c in from.Components)
        {
            if (c.IsDestroyed) continue;
            if (c is ICopyable copyable)
            {
                // a component another one added on creation (a graphic's layout) is reused
                var existing = FindUnmapped(to, c.GetType(), map);
                map.Add(c, existing ?? copyable.AddBlankTo(to));
            }
            else Log.Warning($"Cloning '{from.Name}': {c.GetType().Name} can't be copied and is left out.");
        }
        foreach (var child in from.Transform.Children) CopyComponents(child.SceneObject, map);
    }

    static Component? FindUnmapped(SceneObject obj, Type type, CloneMap map)
    {
        foreach (var c in obj.Components)
            if (c.GetType() == type && !map.IsCopy(c)) return c;
        return null;
    }

    static void CopySettings(SceneObject from, CloneMap map)
    {
        foreach (var c in from.Components)
            if (c is ICopyable copyable && map.Map(c) is Component copy && copy != c) copyable.CopySettingsTo(copy, map);
        foreach (var child in from.Transform.Children) CopySettings(child.SceneObject, map);
    }
}
