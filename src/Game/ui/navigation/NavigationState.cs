using Ruckmoor.Platform;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.UI;

/// <summary>
/// What all navigation elements of one running game share: the real time of the last move (one
/// repeat delay for every element) and the element that holds the selection, so that selecting
/// one clears the other. One engine runs on one thread, so the state is kept per thread and
/// starts afresh when a new engine runs there.
/// </summary>
static class NavigationState
{
    [ThreadStatic] static Engine? owner;
    [ThreadStatic] static float lastNav;
    [ThreadStatic] static UINavigationElement? current;

    static void Sync()
    {
        if (owner == Engine.Current) return;
        owner = Engine.Current;
        lastNav = 0f;
        current = null;
    }

    public static float LastNav
    {
        get { Sync(); return lastNav; }
        set { Sync(); lastNav = value; }
    }

    /// <summary>Seconds of real time since the last move of any element.</summary>
    public static float SinceLastNav => Time.RealSinceStart - LastNav;

    public static UINavigationElement? Current
    {
        get { Sync(); return current is { IsDestroyed: false } ? current : null; }
    }

    /// <summary>Makes the element the one selected, clearing the one before.</summary>
    public static void TakeSelection(UINavigationElement element)
    {
        Sync();
        if (current != null && current != element && !current.IsDestroyed) current.DropSelection();
        current = element;
    }

    public static void Release(UINavigationElement element)
    {
        Sync();
        if (current == element) current = null;
    }
}
