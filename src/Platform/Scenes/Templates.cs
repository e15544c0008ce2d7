using System.Numerics;

namespace Ruckmoor.Platform.Scenes;

/// <summary>
/// Template objects by resource name ("Utility", "Canvas_PhotoMode", …). A template is a C# builder
/// that fills a fresh root; the root goes live only when it is finished, so every component sees its
/// settings in its created hook.
/// </summary>
public sealed class Templates
{
    readonly Engine engine;
    readonly Dictionary<string, Action<SceneObject>> builders = new(StringComparer.Ordinal);
    SceneObject? workshop;

    internal Templates(Engine engine) { this.engine = engine; }

    public void Register(string name, Action<SceneObject> build) => builders[name] = build;
    public bool Exists(string name) => builders.ContainsKey(name);
    public IEnumerable<string> Names => builders.Keys;

    /// <summary>A fresh instance of the template, or null with a log line when there is none.</summary>
    public SceneObject? Instantiate(string name, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        if (!builders.TryGetValue(name, out var build))
        {
            Log.Error($"Template '{name}' couldn't be found.");
            return null;
        }
        return Build(name, build, position, rotation, parent);
    }

    /// <summary>Builds an object the same way from a builder that is not registered.</summary>
    public SceneObject Build(string name, Action<SceneObject> build, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        workshop ??= MakeWorkshop();
        var root = new SceneObject(name, workshop.Transform);
        try { build(root); }
        catch (Exception e) { Log.Error($"Template '{name}' failed to build: {e}"); }
        // the pose is set while still parked, so created hooks already see it
        var parentPose = parent?.LocalToWorld ?? Matrix4x4.Identity;
        if (position.HasValue) root.Transform.LocalPosition = position.Value;
        if (rotation.HasValue) root.Transform.LocalRotation = rotation.Value;
        if (parent != null && (position.HasValue || rotation.HasValue))
        {
            // a pose given with a parent is a world pose
            Matrix4x4.Invert(parentPose, out var inv);
            if (position.HasValue) root.Transform.LocalPosition = Vector3.Transform(position.Value, inv);
            if (rotation.HasValue) root.Transform.LocalRotation = Quaternion.Inverse(parent.Rotation) * rotation.Value;
        }
        root.Transform.SetParent(parent, keepWorldPose: false, parent == null ? engine.Scenes.SceneForNewObjects : null);
        return root;
    }

    SceneObject MakeWorkshop()
    {
        var w = new SceneObject("TemplateWorkshop");
        SceneObject.KeepAcrossLoads(w);
        w.SetActive(false);
        return w;
    }
}
