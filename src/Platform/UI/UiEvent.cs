namespace Ruckmoor.Platform.UI;

/// <summary>
/// A list of actions a widget runs (a button's click actions). Calling it allocates nothing; an
/// action that throws is logged and the others still run. Actions added or removed while it
/// runs take effect the next time.
/// </summary>
public sealed class UiEvent
{
    Action[] actions = [];

    public int Count => actions.Length;
    public void Add(Action action) => actions = [.. actions, action];
    public void Remove(Action action)
    {
        int i = Array.IndexOf(actions, action);
        if (i < 0) return;
        var list = new List<Action>(actions);
        list.RemoveAt(i);
        actions = list.ToArray();
    }
    public void Clear() => actions = [];
    /// <summary>Takes the other list's actions (cloning a widget keeps what it does).</summary>
    public void CopyFrom(UiEvent other) => actions = other.actions;

    public void Invoke()
    {
        var now = actions;
        for (int i = 0; i < now.Length; i++)
        {
            try { now[i](); }
            catch (Exception e) { Log.Error($"An interface action failed: {e}"); }
        }
    }
}

/// <summary>A list of actions that take the widget's new value (a slider's value, a field's text).</summary>
public sealed class UiEvent<T>
{
    Action<T>[] actions = [];

    public int Count => actions.Length;
    public void Add(Action<T> action) => actions = [.. actions, action];
    public void Remove(Action<T> action)
    {
        int i = Array.IndexOf(actions, action);
        if (i < 0) return;
        var list = new List<Action<T>>(actions);
        list.RemoveAt(i);
        actions = list.ToArray();
    }
    public void Clear() => actions = [];
    public void CopyFrom(UiEvent<T> other) => actions = other.actions;

    public void Invoke(T value)
    {
        var now = actions;
        for (int i = 0; i < now.Length; i++)
        {
            try { now[i](value); }
            catch (Exception e) { Log.Error($"An interface action failed: {e}"); }
        }
    }
}
