using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Platform.Scenes;

/// <summary>A loaded scene: its root objects and its lighting.</summary>
public sealed class Scene
{
    readonly List<SceneObject> roots = new();

    internal Scene(string name, int buildIndex, bool persistent = false)
    {
        Name = name;
        BuildIndex = buildIndex;
        IsPersistent = persistent;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    /// <summary>The scene that holds objects kept across loads; never unloaded.</summary>
    public bool IsPersistent { get; }
    /// <summary>True from activation until it is unloaded; objects in it are live only then.</summary>
    public bool IsActivated { get; internal set; }
    public bool IsUnloaded { get; internal set; }
    public SceneLighting Lighting { get; } = new();

    public IReadOnlyList<SceneObject> RootObjects => roots;
    public int RootCount => roots.Count;

    internal void AddRoot(SceneObject obj)
    {
        if (!roots.Contains(obj)) roots.Add(obj);
        obj.MoveToScene(this);
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);
    internal int IndexOfRoot(SceneObject obj) => roots.IndexOf(obj);

    /// <summary>Calls <paramref name="visit"/> for every object in the scene, parents before children.</summary>
    public void ForEachObject(Action<SceneObject> visit)
    {
        for (int i = 0; i < roots.Count; i++) Visit(roots[i].Transform, visit);
    }

    static void Visit(Transform t, Action<SceneObject> visit)
    {
        visit(t.SceneObject);
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), visit);
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}
