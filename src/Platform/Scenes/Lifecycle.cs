/*
 * Drives components from creation to destruction and decides which behaviours the per-frame lists
 * hold. Adding a component to an active object, or activating its object, leads through Activate
 * to OnCreated and then Refresh, which runs OnEnabled or OnDisabled when the state has changed. A
 * behaviour joins the lists only once RunPendingStarts has marked it started. ScheduleDestroy
 * queues destruction, PromoteDelayedDestroys moves due requests into that queue, and
 * FlushDestroyQueue carries them out. Hooks can re-enter these methods, so flags are set before a
 * hook runs and checked again after it.
 */
namespace Ruckmoor.Platform.Scenes;

/// <summary>
/// Runs the hooks of components as they are created, enabled, started, disabled and destroyed,
/// and keeps the per-hook lists that the frame walks.
/// </summary>
internal sealed class Lifecycle
{
    readonly Engine engine;
    public readonly HookList Frame = new();
    public readonly HookList AfterFrame = new();
    public readonly HookList PhysicsStep = new();
    public readonly HookList Quit = new();
    readonly List<Behaviour> pendingStart = new();
    /// <summary>
    /// Reused copy of pendingStart, so that hooks can add to that list while the batch is walked.
    /// </summary>
    readonly List<Behaviour> startBatch = new();
    readonly List<(SceneObject? Obj, Component? Comp)> destroyQueue = new();
    readonly List<(double At, SceneObject? Obj, Component? Comp)> delayedDestroy = new();

    public Lifecycle(Engine engine) { this.engine = engine; }

    public static void ReportHookFailure(Component c, string hook, Exception e)
    {
        // one that fails every frame is told with its stack once, then only counted
        int n = Log.CountFailure(c, hook, e);
        if (n == 1) Log.Error($"{c.Name}: {c.GetType().Name}.{hook} failed: {e}");
        else if (Log.IsTold(n)) Log.Error($"{c.Name}: {c.GetType().Name}.{hook} has failed {n} times so far ({e.GetType().Name}: {e.Message}).");
    }

    // Creation and activation ----------------------------------------------------------------

    public void ComponentAdded(Component c)
    {
        // Registration comes before activation, so the component is already in the registry when
        // its OnCreated runs.
        engine.Registry.Add(c);
        if (c is IService) engine.Services.Register(c);
        if (c.SceneObject.ActiveInHierarchy) Activate(c);
    }

    public void ObjectActivated(SceneObject obj)
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++) Activate(list[i]);
    }

    public void ObjectDeactivated(SceneObject obj)
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b) Refresh(b);
        engine.Routines.ObjectDeactivated(obj);
    }

    void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.CreatedCalled)
        {
            // Set before the call, so a re-entrant activation can't run OnCreated twice and a hook
            // that throws is not tried again.
            c.CreatedCalled = true;
            if ((c.Hooks & HookMask.Created) != 0) Call(c, static x => x.OnCreated(), nameof(Component.OnCreated));
            // OnCreated may have destroyed the component or deactivated its object, and then it
            // must not be enabled.
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        }
        if (c is Behaviour b) Refresh(b);
    }

    /// <summary>Brings a behaviour's hooks in line with whether it is now active and enabled.</summary>
    public void Refresh(Behaviour b)
    {
        // CreatedCalled keeps OnEnabled from running ahead of OnCreated.
        bool live = b.IsActiveAndEnabled && b.CreatedCalled;
        if (live == b.EnabledCalled) return;
        // Stored before the hooks, so a nested Refresh compares with the new state and a repeated
        // call does nothing.
        b.EnabledCalled = live;
        if (live)
        {
            if ((b.Hooks & HookMask.Enabled) != 0) Call(b, static x => ((Behaviour)x).OnEnabled(), nameof(Behaviour.OnEnabled));
            if (!b.EnabledCalled) return; // switched itself off again
            // A behaviour that has started joins at once when enabled again; a new one waits for
            // its first-frame hook. PendingStart keeps it from being queued twice.
            if (b.Started) Join(b);
            else if (!b.PendingStart) { b.PendingStart = true; pendingStart.Add(b); }
        }
        else
        {
            // Leaving comes before OnDisabled, so if that hook enables the behaviour again, the
            // nested Join is not undone afterwards.
            Leave(b);
            if ((b.Hooks & HookMask.Disabled) != 0) Call(b, static x => ((Behaviour)x).OnDisabled(), nameof(Behaviour.OnDisabled));
        }
    }

    void Join(Behaviour b)
    {
        // Needed when OnFirstFrame switches its behaviour off and on: the nested Refresh joins it,
        // then RunPendingStarts calls Join again.
        if (b.InLists) return;
        b.InLists = true;
        var h = b.Hooks;
        if ((h & HookMask.Frame) != 0) Frame.Add(b);
        if ((h & HookMask.AfterFrame) != 0) AfterFrame.Add(b);
        if ((h & HookMask.PhysicsStep) != 0) PhysicsStep.Add(b);
        if ((h & HookMask.ApplicationQuit) != 0) Quit.Add(b);
    }

    void Leave(Behaviour b)
    {
        if (!b.InLists) return;
        b.InLists = false;
        var h = b.Hooks;
        if ((h & HookMask.Frame) != 0) Frame.Remove(b);
        if ((h & HookMask.AfterFrame) != 0) AfterFrame.Remove(b);
        if ((h & HookMask.PhysicsStep) != 0) PhysicsStep.Remove(b);
        if ((h & HookMask.ApplicationQuit) != 0) Quit.Remove(b);
    }

    /// <summary>First-frame hooks of behaviours that became live since the last call.</summary>
    public void RunPendingStarts()
    {
        // Repeats until the list is empty, because a first-frame hook may bring further behaviours
        // to life; they start in this same call.
        while (pendingStart.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var b in startBatch)
            {
                // Cleared first, so a behaviour skipped below because it is disabled can be queued
                // again later.
                b.PendingStart = false;
                if (b.IsDestroyed || b.Started) continue;
                if (!b.EnabledCalled) continue; // joins again when it is enabled
                b.Started = true;
                if ((b.Hooks & HookMask.FirstFrame) != 0) Call(b, static x => ((Behaviour)x).OnFirstFrame(), nameof(Behaviour.OnFirstFrame));
                if (b.EnabledCalled && !b.IsDestroyed) Join(b);
            }
        }
        startBatch.Clear(); // don't keep the last batch alive after it is destroyed
    }

    static void Call(Component c, Action<Component> hook, string name)
    {
        try { hook(c); }
        catch (Exception e) { ReportHookFailure(c, name, e); }
    }

    // Destruction ---------------------------------------------------------------------------

    public void ScheduleDestroy(SceneObject? obj, Component? comp, float delay)
    {
        if (delay > 0f)
        {
            // Stored as an absolute time: a delay of 2.5 asked for at 10 falls due at 12.5.
            // DestroyPending stays unset until then, so an immediate destroy can still come first.
            delayedDestroy.Add((engine.Clock.SinceStart + delay, obj, comp));
            return;
        }
        if (obj != null) { if (obj.DestroyPending) return; obj.DestroyPending = true; }
        if (comp != null) { if (comp.DestroyPending) return; comp.DestroyPending = true; }
        destroyQueue.Add((obj, comp));
    }

    /// <summary>Moves delayed destructions whose time has come into this frame's queue.</summary>
    public void PromoteDelayedDestroys()
    {
        // Walks backwards because RemoveAt shifts the later entries down.
        for (int i = delayedDestroy.Count - 1; i >= 0; i--)
        {
            var d = delayedDestroy[i];
            if (d.At > engine.Clock.SinceStart) continue;
            delayedDestroy.RemoveAt(i);
            ScheduleDestroy(d.Obj, d.Comp, 0f);
        }
    }

    public void FlushDestroyQueue()
    {
        // Count is read on each turn, so destructions queued by OnDisabled or OnDestroyed hooks
        // are carried out in this same flush.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var (obj, comp) = destroyQueue[i];
            if (obj != null) DestroyNow(obj);
            else if (comp != null) DestroyComponentNow(comp);
        }
        destroyQueue.Clear();
    }

    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // the whole subtree goes quiet first, then every component hears it is destroyed
        bool was = obj.ActiveInHierarchy;
        obj.IsDestroyed = true;
        obj.OnHierarchyActiveMaybeChanged(was);
        DestroySubtree(obj);
        // Detached only after the subtree is finished, so OnDestroyed hooks run before the object
        // leaves its parent.
        obj.Transform.DetachFromParentForDestroy();
        obj.Scene?.RemoveRoot(obj);
    }

    void DestroySubtree(SceneObject obj)
    {
        obj.IsDestroyed = true;
        // Children are finished before their parent's components, and each object's components go
        // from last to first.
        foreach (var child in obj.Transform.Children) DestroySubtree(child.SceneObject);
        var list = obj.Components;
        for (int i = list.Count - 1; i >= 0; i--) FinishComponent(list[i]);
        engine.Routines.ObjectDestroyed(obj);
    }

    void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            // Marking it destroyed makes IsActiveAndEnabled false, so Refresh takes the disabling
            // path and OnDisabled runs before OnDestroyed.
            c.IsDestroyed = true;
            Refresh(b);
        }
        FinishComponent(c);
        c.SceneObject.RemoveComponentEntry(c);
    }

    void FinishComponent(Component c)
    {
        // Leave does nothing for a behaviour that Refresh has already taken off the lists.
        if (c is Behaviour b) { Leave(b); engine.Routines.StopAll(b, invokesToo: true); }
        c.IsDestroyed = true;
        engine.Registry.Remove(c);
        if (c is IService) engine.Services.Unregister(c);
        // A component whose object was never active had no OnCreated stage, so it gets no
        // OnDestroyed either.
        if (c.CreatedCalled && (c.Hooks & HookMask.Destroyed) != 0) Call(c, static x => x.OnDestroyed(), nameof(Component.OnDestroyed));
    }

    /// <summary>Application quit: every live behaviour that listens hears it once.</summary>
    public void RunQuit() => Quit.Walk(static b => b.OnApplicationQuit(), nameof(Behaviour.OnApplicationQuit));
}
