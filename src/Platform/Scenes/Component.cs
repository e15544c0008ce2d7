using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Platform.Scenes;

/// <summary>A piece of a scene object. Components are made by <see cref="SceneObject.AddComponent{T}"/> only.</summary>
public abstract class Component
{
    SceneObject? owner;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    public Transform Transform => SceneObject.Transform;
    public string Name => owner?.Name ?? GetType().Name;
    public string Tag => SceneObject.Tag;
    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>True once the component (or its object) has been destroyed; it stays readable.</summary>
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending { get; set; }
    internal bool CreatedCalled { get; set; }
    internal HookMask Hooks { get; private set; }

    internal void Attach(SceneObject obj)
    {
        owner = obj;
        Hooks = HookTable.For(GetType());
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Runs once, when the object is first active in the hierarchy (at once for a component added to an active object).</summary>
    protected internal virtual void OnCreated() { }
    /// <summary>Runs when the component or its object is destroyed.</summary>
    protected internal virtual void OnDestroyed() { }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

/// <summary>A component that can be switched on and off and receives the frame's hooks.</summary>
public abstract class Behaviour : Component
{
    bool enabled = true;
    internal bool Started;
    internal bool InLists;
    internal bool PendingStart;
    internal bool EnabledCalled;

    /// <summary>The component's own switch. Hooks run only while it is on and the object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!IsDestroyed && SceneObject.ActiveInHierarchy) SceneObject.Engine.Lifecycle.Refresh(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    /// <summary>Runs once before the first frame hook in which the component is enabled.</summary>
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnAfterFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnContactBegin(Physics.Contact contact) { }
    protected internal virtual void OnContactStay(Physics.Contact contact) { }
    protected internal virtual void OnContactEnd(Physics.Contact contact) { }
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }
    protected internal virtual void OnApplicationQuit() { }

    // Timed routines -----------------------------------------------------------------------

    public Routine StartRoutine(IEnumerator<object?> routine) => SceneObject.Engine.Routines.Start(this, routine);
    public Routine StartRoutine(System.Collections.IEnumerator routine) => SceneObject.Engine.Routines.Start(this, routine);
    public void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopAllRoutines() => SceneObject.Engine.Routines.StopAll(this, invokesToo: false);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(Action action, float delay) => SceneObject.Engine.Routines.Invoke(this, action, delay, -1f);
    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds, then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(Action action, float delay, float rate) => SceneObject.Engine.Routines.Invoke(this, action, delay, rate);
    public void CancelInvoke() => SceneObject.Engine.Routines.CancelInvokes(this, null);
    public void CancelInvoke(Action action) => SceneObject.Engine.Routines.CancelInvokes(this, action);
    public bool IsInvoking() => SceneObject.Engine.Routines.IsInvoking(this, null);
    public bool IsInvoking(Action action) => SceneObject.Engine.Routines.IsInvoking(this, action);
}
