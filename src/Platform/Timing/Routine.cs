/*
 * Runs iterator bodies in slices across frames, each resumed when the wait it last yielded is
 * over. Start runs a body to its first yield, SetWait stores that wait in the Routine, and each
 * Resume call tests it with Due and steps the body on. Stopping only marks a Routine; the
 * scheduler drops it from its list at the end of a Resume. Timed and frame waits compare against
 * the Clock, so its frame must have begun before Resume is called with the Frame phase.
 */
using System.Collections;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.Timing;

/// <summary>A running timed routine. It ends when its body ends, when stopped, or with its object.</summary>
public sealed class Routine
{
    /// <summary>
    /// Nested bodies, innermost on top; only the top one is advanced, and the routine ends when the
    /// stack is empty.
    /// </summary>
    internal readonly Stack<IEnumerator> Frames = new();
    internal readonly Behaviour Owner;
    internal RoutineScheduler? Scheduler;
    /// <summary>
    /// Selects which of the wait fields below counts; the others may hold values left from earlier
    /// waits.
    /// </summary>
    internal WaitKind Kind;
    internal double Until;
    internal int YieldFrame;
    internal Func<bool>? Condition;
    internal bool ConditionUntil;
    internal Routine? Awaited;
    internal Action? InvokeAction;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Frames.Push(body);
    }

    public bool IsRunning { get; internal set; } = true;
    internal bool IsInvoke => InvokeAction != null;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Frames.Clear();
    }
}

/// <summary>
/// Frame, PhysicsStep and EndOfFrame are also the phases passed to Resume; the remaining kinds are
/// checked in the Frame phase.
/// </summary>
internal enum WaitKind { Frame, PhysicsStep, EndOfFrame, ScaledUntil, RealUntil, Condition, Routine }

/// <summary>Runs the timed routines at their points in the frame.</summary>
internal sealed class RoutineScheduler
{
    readonly Clock clock;
    readonly List<Routine> routines = new();
    /// <summary>
    /// Holds routines started during a Resume walk, so that the walk doesn't reach them and resume
    /// them in the phase that started them.
    /// </summary>
    readonly List<Routine> added = new();
    bool walking;

    public RoutineScheduler(Clock clock) { this.clock = clock; }

    public int Count => routines.Count + added.Count;

    public Routine Start(Behaviour owner, IEnumerator<object?> body) => Start(owner, (IEnumerator)body);

    /// <summary>
    /// A refused start still returns a Routine, already stopped, so callers get no null. One that
    /// finishes in its first step is never listed.
    /// </summary>
    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body) { Scheduler = this };
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"{owner.Name}: a routine can't start while the object is inactive.");
            r.Stop();
            return r;
        }
        Step(r); // runs to its first wait at once
        if (r.IsRunning) (walking ? added : routines).Add(r);
        return r;
    }

    public void Invoke(Behaviour owner, Action action, float delay, float repeatRate)
    {
        var r = Start(owner, InvokeBody(action, delay, repeatRate));
        // Setting this after Start is early enough: the body yields its delay before it calls the
        // action, even for a delay of 0.
        r.InvokeAction = action;
    }

    static IEnumerator InvokeBody(Action action, float delay, float rate)
    {
        yield return Wait.Seconds(delay);
        action();
        if (rate < 0f) yield break;
        // One wait object serves all repeats because SetWait works out the end time afresh at each
        // yield. A negative rate has already ended the body after one call; 0 repeats every frame.
        var wait = Wait.Seconds(rate);
        while (true)
        {
            yield return rate > 0f ? wait : null;
            action();
        }
    }

    public void CancelInvokes(Behaviour owner, Action? action)
    {
        foreach (var r in All())
            if (r.Owner == owner && r.IsInvoke && (action == null || r.InvokeAction == action)) r.Stop();
    }

    public bool IsInvoking(Behaviour owner, Action? action)
    {
        foreach (var r in All())
            if (r.IsRunning && r.Owner == owner && r.IsInvoke && (action == null || r.InvokeAction == action)) return true;
        return false;
    }

    public void StopAll(Behaviour owner, bool invokesToo)
    {
        foreach (var r in All())
            if (r.Owner == owner && (invokesToo || !r.IsInvoke)) r.Stop();
    }

    public void ObjectDeactivated(SceneObject obj)
    {
        foreach (var r in All()) if (r.Owner.SceneObject == obj) r.Stop();
    }

    public void ObjectDestroyed(SceneObject obj) => ObjectDeactivated(obj);

    /// <summary>
    /// Walks by index because a caller may stop routines meanwhile; Stop leaves both lists
    /// unchanged.
    /// </summary>
    IEnumerable<Routine> All()
    {
        for (int i = 0; i < routines.Count; i++) yield return routines[i];
        for (int i = 0; i < added.Count; i++) yield return added[i];
    }

    /// <summary>Resumes the routines whose wait ends at this point of the frame.</summary>
    public void Resume(WaitKind phase)
    {
        walking = true;
        try
        {
            for (int i = 0; i < routines.Count; i++)
            {
                var r = routines[i];
                if (!r.IsRunning) continue;
                if (r.Owner.IsDestroyed) { r.Stop(); continue; }
                if (Due(r, phase)) Step(r);
            }
        }
        finally { walking = false; }
        // Removal waits until the walk is over, since removing earlier would shift the indexes and
        // skip routines.
        routines.RemoveAll(static r => !r.IsRunning);
        if (added.Count > 0) { routines.AddRange(added); added.Clear(); }
    }

    bool Due(Routine r, WaitKind phase)
    {
        switch (r.Kind)
        {
            case WaitKind.PhysicsStep: return phase == WaitKind.PhysicsStep;
            case WaitKind.EndOfFrame: return phase == WaitKind.EndOfFrame;
            default:
                // Requires a later frame than the yield, so even a zero-second wait lasts one
                // frame. Physics and end-of-frame waits skip this test and can end in the frame
                // they began.
                if (phase != WaitKind.Frame || r.YieldFrame >= clock.FrameCount) return false;
                return r.Kind switch
                {
                    WaitKind.Frame => true,
                    WaitKind.ScaledUntil => clock.FrameTime >= r.Until,
                    WaitKind.RealUntil => clock.RealSinceStart >= r.Until,
                    WaitKind.Condition => SafeCondition(r) == r.ConditionUntil,
                    WaitKind.Routine => r.Awaited == null || !r.Awaited.IsRunning,
                    _ => true,
                };
        }
    }

    static bool SafeCondition(Routine r)
    {
        try { return r.Condition!(); }
        catch (Exception e)
        {
            Lifecycle.ReportHookFailure(r.Owner, "routine condition", e);
            r.Stop();
            // Returns the opposite of the awaited value, so Due gives false and the stopped
            // routine isn't stepped.
            return !r.ConditionUntil;
        }
    }

    /// <summary>Runs the routine's body to its next wait.</summary>
    void Step(Routine r)
    {
        while (r.IsRunning && r.Frames.Count > 0)
        {
            var top = r.Frames.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Lifecycle.ReportHookFailure(r.Owner, "routine", e);
                r.Stop();
                return;
            }
            // The body may have stopped its own routine, which empties the stack; going on to Pop
            // would then throw.
            if (!r.IsRunning) return;
            // A finished nested body hands control back to its parent at once, without waiting a
            // frame.
            if (!more) { r.Frames.Pop(); continue; }
            if (SetWait(r, top.Current)) return;
        }
        r.IsRunning = false;
    }

    /// <summary>Records what the routine waits for; false when it went straight into a nested body.</summary>
    bool SetWait(Routine r, object? yielded)
    {
        r.YieldFrame = clock.FrameCount;
        switch (yielded)
        {
            case null: r.Kind = WaitKind.Frame; return true;
            case Wait.FrameWait: r.Kind = WaitKind.Frame; return true;
            case Wait.PhysicsStepWait: r.Kind = WaitKind.PhysicsStep; return true;
            case Wait.EndOfFrameWait: r.Kind = WaitKind.EndOfFrame; return true;
            case Wait.SecondsWait s:
                // Real waits go on while the time scale is 0; scaled ones stand still. At a
                // FrameTime of 2.0, a 0.5 second wait ends in the first frame whose FrameTime
                // reaches 2.5.
                if (s.Real) { r.Kind = WaitKind.RealUntil; r.Until = clock.RealSinceStart + s.Length; }
                else { r.Kind = WaitKind.ScaledUntil; r.Until = clock.FrameTime + s.Length; }
                return true;
            case Wait.ConditionWait c:
                r.Kind = WaitKind.Condition; r.Condition = c.Condition; r.ConditionUntil = c.WaitsUntil;
                return true;
            case Routine other:
                r.Kind = WaitKind.Routine; r.Awaited = other;
                return true;
            case IEnumerator nested:
                r.Frames.Push(nested);
                // False keeps Step looping, so the nested body runs to its own first wait right
                // away.
                return false;
            default:
                r.Kind = WaitKind.Frame;
                return true;
        }
    }
}
