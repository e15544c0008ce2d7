using System.Numerics;

namespace Ruckmoor.Platform.Scenes;

/// <summary>A component that puts itself back to its first state when its object goes back into the object pool.</summary>
public interface IPooledObject
{
    void ResetForReuse();
}

/// <summary>
/// Instances of templates handed out and taken back, so short effects (sparks, explosions) are
/// built once and reused. A returned instance is switched off, its <see cref="IPooledObject"/>
/// components are reset, and it waits, parented under the pool's hidden shelf, for the next
/// <see cref="Take"/>. The shelf is kept across scene loads.
/// </summary>
public static class ObjectPool
{
    [ThreadStatic] static PoolShelf? shelf;
    [ThreadStatic] static List<IPooledObject>? resets;

    /// <summary>An instance of the template at a pose, reused when one is waiting; null (and a log line) for an unknown template.</summary>
    public static SceneObject? Take(string template, Vector3 position, Quaternion rotation)
    {
        var s = Shelf;
        var engine = s.SceneObject.Engine;
        if (s.TryPop(template, out var reused))
        {
            reused.Transform.SetParent(null, keepWorldPose: false, engine.Scenes.SceneForNewObjects);
            reused.Transform.SetPositionAndRotation(position, rotation);
            reused.SetActive(true);
            return reused;
        }
        var made = engine.Templates.Instantiate(template, position, rotation);
        if (made == null) return null;
        made.AddComponent(new PooledInstance(template));
        return made;
    }

    /// <summary>Puts an instance back. Returning one twice is harmless; an object that didn't come from the pool is destroyed.</summary>
    public static void Return(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        var tag = obj.GetComponent<PooledInstance>();
        if (tag == null)
        {
            Log.Warning($"'{obj.Name}' didn't come from the object pool; it is destroyed instead.");
            SceneObject.Destroy(obj);
            return;
        }
        var s = Shelf;
        if (tag.OnShelf) return;
        obj.SetActive(false);
        var list = resets ??= new List<IPooledObject>();
        list.Clear();
        obj.GetComponentsInChildren(list, includeInactive: true);
        foreach (var r in list)
        {
            try { r.ResetForReuse(); }
            catch (Exception e) { Log.Error($"{obj.Name}: resetting {r.GetType().Name} for the pool failed: {e}"); }
        }
        list.Clear();
        obj.Transform.SetParent(s.Transform, keepWorldPose: false);
        s.Push(tag, obj);
    }

    /// <summary>Instances waiting on the shelf for a template (tests and diagnostics).</summary>
    public static int Waiting(string template) => Shelf.CountOf(template);

    static PoolShelf Shelf
    {
        get
        {
            var engine = Engine.Current;
            if (shelf != null && !shelf.IsDestroyed && shelf.SceneObject.Engine == engine) return shelf;
            var holder = new SceneObject("ObjectPool");
            SceneObject.KeepAcrossLoads(holder);
            holder.SetActive(false);
            shelf = holder.AddComponent<PoolShelf>();
            return shelf;
        }
    }

    /// <summary>Marks an instance with the template it was made from.</summary>
    internal sealed class PooledInstance(string template) : Component
    {
        public string Template { get; } = template;
        public bool OnShelf { get; set; }
    }

    /// <summary>The waiting instances by template.</summary>
    internal sealed class PoolShelf : Component
    {
        readonly Dictionary<string, Stack<SceneObject>> waiting = new(StringComparer.Ordinal);

        public void Push(PooledInstance tag, SceneObject obj)
        {
            if (!waiting.TryGetValue(tag.Template, out var stack)) waiting[tag.Template] = stack = new Stack<SceneObject>();
            tag.OnShelf = true;
            stack.Push(obj);
        }

        public bool TryPop(string template, out SceneObject obj)
        {
            obj = null!;
            if (!waiting.TryGetValue(template, out var stack)) return false;
            while (stack.Count > 0)
            {
                var o = stack.Pop();
                if (o.IsDestroyed) continue;
                var tag = o.GetComponent<PooledInstance>();
                if (tag != null) tag.OnShelf = false;
                obj = o;
                return true;
            }
            return false;
        }

        public int CountOf(string template) => waiting.TryGetValue(template, out var s) ? s.Count : 0;
    }
}
