/*
 * Keeps a table of named scene builders, turns one into a live scene over several frames, and
 * tears down the scenes it replaces. LoadAsync only queues a SceneLoad; AdvanceLoads then moves
 * each queued load on by one build step per call, and LoadNow runs the same steps in a loop. While
 * a step runs, the scene under construction receives new root objects, and they stay inactive
 * until the build ends. Activate then unloads the old scenes in single mode, switches the new
 * objects on and raises the events. The persistent scene sits outside the loaded list, so single
 * loads leave it alone.
 */
namespace Ruckmoor.Platform.Scenes;

/// <summary>Builds a scene, in steps. Each yielded value is the fraction of the build done so far.</summary>
public delegate IEnumerable<float> SceneBuild(Scene scene);

public enum SceneLoadMode { Single, Additive }

/// <summary>A scene load in progress. Progress stops at 0.9 until activation is allowed.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name, Scene scene, IEnumerator<float> steps, SceneLoadMode mode)
    {
        SceneName = name;
        Scene = scene;
        Steps = steps;
        Mode = mode;
    }

    public string SceneName { get; }
    public Scene Scene { get; }
    public SceneLoadMode Mode { get; }
    internal IEnumerator<float> Steps { get; }
    internal bool Built { get; set; }
    public bool AllowActivation { get; set; } = true;
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public event Action<SceneLoad>? Completed;
    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>Scenes by name and build index; loading, activation and unloading.</summary>
public sealed class SceneManager
{
    readonly Engine engine;
    readonly Dictionary<string, (int Index, SceneBuild Build)> registry = new(StringComparer.Ordinal);
    readonly List<Scene> loaded = new();
    readonly List<SceneLoad> loads = new();
    /// <summary>
    /// Set only while a build step runs, so root objects made by that step join the scene being
    /// built. Outside a step it is null and new roots go to the active scene.
    /// </summary>
    Scene? building;
    int emptyScenes;

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        // Activated from the start because no load ever activates it, and a root object counts as
        // active only in an activated scene.
        Persistent = new Scene("KeptAcrossLoads", -1, persistent: true) { IsActivated = true };
        ActiveScene = new Scene("Untitled", -1) { IsActivated = true };
        loaded.Add(ActiveScene);
    }

    public Scene ActiveScene { get; private set; }
    public Scene Persistent { get; }
    public IReadOnlyList<Scene> LoadedScenes => loaded;
    public bool IsLoading => loads.Count > 0;

    /// <summary>Raised when a scene has been activated, with the scene and how it was loaded.</summary>
    public event Action<Scene, SceneLoadMode>? SceneLoaded;
    /// <summary>Raised when the active scene changes: (old, new).</summary>
    public event Action<Scene, Scene>? ActiveSceneChanged;
    public event Action<Scene>? SceneUnloaded;

    internal Scene SceneForNewObjects => building ?? ActiveScene;

    public void Register(string name, int buildIndex, SceneBuild build) => registry[name] = (buildIndex, build);

    /// <summary>Registers a builder that makes the whole scene in one step.</summary>
    public void Register(string name, int buildIndex, Action<Scene> build) =>
        Register(name, buildIndex, scene => { build(scene); return OneStep(); });

    /// <summary>
    /// The single value gives a one-step build the same shape as a stepped one: the first advance
    /// does the work and sets progress to 0.9, the second finds no more steps and can activate.
    /// </summary>
    static IEnumerable<float> OneStep() { yield return 1f; }

    public bool Exists(string name) => registry.ContainsKey(name);
    public int BuildIndexOf(string name) => registry.TryGetValue(name, out var r) ? r.Index : -1;

    public string? NameOfBuildIndex(int index)
    {
        foreach (var (name, r) in registry) if (r.Index == index) return name;
        return null;
    }

    public IEnumerable<string> RegisteredNames => registry.Keys;

    /// <summary>Starts loading a scene; the build runs one step a frame. Null (and a log line) for an unknown name.</summary>
    public SceneLoad? LoadAsync(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        if (!registry.TryGetValue(name, out var r))
        {
            Log.Error($"Scene '{name}' couldn't be loaded: no scene of that name is registered.");
            return null;
        }
        var scene = new Scene(name, r.Index);
        // Steps is an iterator, so no builder code runs here. The builder is first called inside
        // Advance, when the building scene is already set.
        var load = new SceneLoad(name, scene, Steps(scene, r.Build).GetEnumerator(), mode);
        loads.Add(load);
        return load;
    }

    public SceneLoad? LoadAsync(int buildIndex, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var name = NameOfBuildIndex(buildIndex);
        if (name == null) { Log.Error($"No scene has build index {buildIndex}."); return null; }
        return LoadAsync(name, mode);
    }

    /// <summary>Loads and activates a scene at once (start-up, tests). Returns the scene, or null for an unknown name.</summary>
    public Scene? LoadNow(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var load = LoadAsync(name, mode);
        if (load == null) return null;
        while (!load.IsDone) Advance(load, allowAllSteps: true);
        loads.Remove(load);
        return load.Scene;
    }

    /// <summary>Loads the active scene again.</summary>
    public SceneLoad? ReloadActive() => LoadAsync(ActiveScene.Name);

    /// <summary>Makes an empty scene and activates it (tests and tools).</summary>
    public Scene CreateEmpty(string name = "")
    {
        var scene = new Scene(name.Length > 0 ? name : $"Empty{++emptyScenes}", -1);
        Activate(scene, SceneLoadMode.Single);
        return scene;
    }

    /// <summary>
    /// Runs the builder and turns an exception into a log line and an early end. Advance can't tell
    /// that from a normal finish, so a scene whose build failed is still activated with the objects
    /// made so far. The yield stands outside the try because C# forbids yielding inside a try that
    /// has a catch.
    /// </summary>
    IEnumerable<float> Steps(Scene scene, SceneBuild build)
    {
        IEnumerator<float>? inner = null;
        try { inner = build(scene).GetEnumerator(); }
        catch (Exception e) { Log.Error($"Scene '{scene.Name}' failed to build: {e}"); }
        if (inner == null) yield break;
        while (true)
        {
            bool more;
            try { more = inner.MoveNext(); }
            catch (Exception e) { Log.Error($"Scene '{scene.Name}' failed to build: {e}"); yield break; }
            if (!more) yield break;
            yield return inner.Current;
        }
    }

    /// <summary>One frame of every load in progress.</summary>
    internal void AdvanceLoads()
    {
        // An index loop, because a build step or a Completed handler may queue another load, which
        // would break a foreach. Stepping back after a removal keeps the next load from being
        // skipped.
        for (int i = 0; i < loads.Count; i++)
        {
            var load = loads[i];
            Advance(load, allowAllSteps: false);
            if (load.IsDone) { loads.RemoveAt(i); i--; }
        }
    }

    void Advance(SceneLoad load, bool allowAllSteps)
    {
        if (!load.Built)
        {
            // Restored rather than cleared, since a build step may itself call LoadNow, and the
            // outer build must get its target scene back.
            var previous = building;
            building = load.Scene;
            try
            {
                // Building fills the first 0.9 of the progress, so a yielded 0.5 shows as 0.45.
                // Values outside 0 to 1 are clamped.
                if (load.Steps.MoveNext()) load.Progress = 0.9f * Math.Clamp(load.Steps.Current, 0f, 1f);
                else { load.Built = true; load.Progress = 0.9f; }
            }
            finally { building = previous; }
            if (!load.Built) return;
        }
        if (!load.AllowActivation && !allowAllSteps) return;
        Activate(load.Scene, load.Mode);
        load.Progress = 1f;
        load.IsDone = true;
        load.RaiseCompleted();
    }

    void Activate(Scene scene, SceneLoadMode mode)
    {
        var old = ActiveScene;
        if (mode == SceneLoadMode.Single)
        {
            // The old scenes go before the new one is listed, so SceneUnloaded handlers still see
            // the old ActiveScene.
            for (int i = loaded.Count - 1; i >= 0; i--) Unload(loaded[i]);
            loaded.Clear();
        }
        loaded.Add(scene);
        // Must come before the loop below: a root works out its active state from this flag, and
        // with it unset everything would stay inactive.
        scene.IsActivated = true;
        if (mode == SceneLoadMode.Single) ActiveScene = scene;
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            var o = roots[i];
            o.OnHierarchyActiveMaybeChanged(false);
        }
        Log.Info(LoadedLine(scene));
        SceneLoaded?.Invoke(scene, mode);
        if (mode == SceneLoadMode.Single && old != scene) ActiveSceneChanged?.Invoke(old, scene);
    }

    /// <summary>The log line of a finished load: <c>Scene "Menu1" (1) loaded</c>.</summary>
    public static string LoadedLine(Scene scene) => $"Scene \"{scene.Name}\" ({scene.BuildIndex}) loaded";

    void Unload(Scene scene)
    {
        if (scene.IsPersistent) return;
        // A copy, so the loop holds even when destroying an object changes the root list.
        var roots = scene.RootObjects.ToArray();
        foreach (var r in roots) engine.Lifecycle.DestroyNow(r);
        scene.IsActivated = false;
        scene.IsUnloaded = true;
        SceneUnloaded?.Invoke(scene);
    }

    public void SetActiveScene(Scene scene)
    {
        // The persistent scene isn't in the loaded list, so it can't be made active.
        if (!loaded.Contains(scene) || scene == ActiveScene) return;
        var old = ActiveScene;
        ActiveScene = scene;
        ActiveSceneChanged?.Invoke(old, scene);
    }

    internal void MoveToPersistent(SceneObject root)
    {
        if (root.Scene == Persistent) return;
        // Has to come before AddRoot, which changes root.Scene; in the other order the object
        // would be taken out of the persistent list and stay in its old one.
        root.Scene?.RemoveRoot(root);
        Persistent.AddRoot(root);
    }

    /// <summary>Every scene whose objects can be found: the loaded ones and the kept-across-loads one.</summary>
    internal IEnumerable<Scene> SearchScenes()
    {
        foreach (var s in loaded) yield return s;
        yield return Persistent;
    }

    /// <summary>
    /// Searches depth-first, scenes in load order and the persistent one last, and stops at the
    /// first active match.
    /// </summary>
    internal SceneObject? FindObject(Func<SceneObject, bool> match)
    {
        foreach (var s in SearchScenes())
            foreach (var r in s.RootObjects)
            {
                var found = Find(r.Transform, match);
                if (found != null) return found;
            }
        return null;
    }

    static SceneObject? Find(Transform t, Func<SceneObject, bool> match)
    {
        var o = t.SceneObject;
        if (o.ActiveInHierarchy && match(o)) return o;
        // An inactive parent makes its whole subtree inactive, so the children needn't be
        // searched.
        if (!o.ActiveInHierarchy) return null;
        foreach (var c in t.Children)
        {
            var f = Find(c, match);
            if (f != null) return f;
        }
        return null;
    }

    internal List<SceneObject> FindObjects(Func<SceneObject, bool> match)
    {
        var list = new List<SceneObject>();
        // Unlike Find, this walks inactive branches too, so the active flag is tested on each
        // object.
        foreach (var s in SearchScenes()) s.ForEachObject(o => { if (o.ActiveInHierarchy && match(o)) list.Add(o); });
        return list;
    }
}
