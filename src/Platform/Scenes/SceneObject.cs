using System.Numerics;

namespace Ruckmoor.Platform.Scenes;

/// <summary>A thing in a scene: a name, tag, layer, active flag, transform and components.</summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    readonly List<Component> components = new();
    bool activeSelf = true;
    bool activeInHierarchy;
    int layer;

    /// <summary>Makes an object at the root of the scene being built, else the active scene.</summary>
    public SceneObject(string name = "Object") : this(name, null) { }

    public SceneObject(string name, Transform? parent)
    {
        Engine = Engine.Current;
        Name = name;
        Transform = new Transform(this);
        if (parent != null)
        {
            Scene = parent.SceneObject.Scene;
            Transform.SetParent(parent, keepWorldPose: false);
        }
        else
        {
            Engine.Scenes.SceneForNewObjects.AddRoot(this);
            activeInHierarchy = ComputeActiveInHierarchy();
        }
    }

    public Engine Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public Transform Transform { get; }
    public Scene? Scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending { get; set; }

    /// <summary>Layer 0 to 31; names are in <see cref="Layers"/>.</summary>
    public int Layer
    {
        get => layer;
        set => layer = value is >= 0 and < 32 ? value : 0;
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public bool CompareTag(string tag) => Tag == tag;
    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        bool was = activeInHierarchy;
        activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    internal bool ComputeActiveInHierarchy()
    {
        if (!activeSelf || IsDestroyed) return false;
        var p = Transform.Parent;
        if (p != null) return p.SceneObject.activeInHierarchy;
        return Scene != null && Scene.IsActivated;
    }

    /// <summary>Re-derives the active-in-hierarchy flag of this subtree and runs the hooks it changes.</summary>
    internal void OnHierarchyActiveMaybeChanged(bool was)
    {
        bool now = ComputeActiveInHierarchy();
        if (now == was && now == activeInHierarchy)
        {
            // the subtree's flags may still be stale (children of a re-parented object)
            foreach (var c in Transform.Children) c.SceneObject.OnHierarchyActiveMaybeChanged(c.SceneObject.activeInHierarchy);
            return;
        }
        activeInHierarchy = now;
        if (now)
        {
            Engine.Lifecycle.ObjectActivated(this);
            foreach (var c in Transform.Children) c.SceneObject.OnHierarchyActiveMaybeChanged(c.SceneObject.activeInHierarchy);
        }
        else
        {
            // children go down before their parent, as when destroying
            foreach (var c in Transform.Children) c.SceneObject.OnHierarchyActiveMaybeChanged(c.SceneObject.activeInHierarchy);
            Engine.Lifecycle.ObjectDeactivated(this);
        }
    }

    internal void MoveToScene(Scene? scene)
    {
        if (Scene == scene) return;
        Scene = scene;
        foreach (var c in Transform.Children) c.SceneObject.MoveToScene(scene);
    }

    // Components ---------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    /// <summary>Adds a component made by the caller (used where a constructor takes settings).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"Can't add {typeof(T).Name} to destroyed object '{Name}'.");
        component.Attach(this);
        components.Add(component);
        Engine.Lifecycle.ComponentAdded(component);
        return component;
    }

    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var found = GetComponent<T>();
        component = found!;
        return found != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>This object first, then its descendants depth-first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.Children) child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>This object first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    // Finding and destroying ---------------------------------------------------------------

    /// <summary>The first live component of type T (or derived) in the loaded scenes, active ones unless asked.</summary>
    public static T? FindFirstOfType<T>(bool includeInactive = false) where T : class => Engine.Current.Registry.FindFirst<T>(includeInactive);

    public static List<T> FindAllOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Engine.Current.Registry.FindAll(list, includeInactive);
        return list;
    }

    public static SceneObject? FindWithTag(string tag) => Engine.Current.Scenes.FindObject(o => o.Tag == tag);
    public static List<SceneObject> FindAllWithTag(string tag) => Engine.Current.Scenes.FindObjects(o => o.Tag == tag);
    public static SceneObject? Find(string name) => Engine.Current.Scenes.FindObject(o => o.Name == name);

    /// <summary>Destroys the object and its children at the end of the frame (or after a delay in scaled seconds).</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.Engine.Lifecycle.ScheduleDestroy(obj, null, delay);
    }

    public static void Destroy(Component? component, float delay = 0f)
    {
        if (component == null || component.IsDestroyed) return;
        component.SceneObject.Engine.Lifecycle.ScheduleDestroy(null, component, delay);
    }

    /// <summary>Destroys at once; for builders and tests, not for game code in the middle of a frame.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.Engine.Lifecycle.DestroyNow(obj);
    }

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        root.Engine.Scenes.MoveToPersistent(root);
    }

    public static SceneObject Create(string name, Transform? parent = null, Vector3? localPosition = null)
    {
        var o = new SceneObject(name, parent);
        if (localPosition.HasValue) o.Transform.LocalPosition = localPosition.Value;
        return o;
    }

    public override string ToString() => Name;
}
