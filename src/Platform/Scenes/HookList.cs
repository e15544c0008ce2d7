namespace Ruckmoor.Platform.Scenes;

/// <summary>
/// Behaviours that receive one hook, in the order they joined. Safe to change while it is being
/// walked: removals leave a hole that is closed after the walk, additions wait for the next walk.
/// </summary>
internal sealed class HookList
{
    Behaviour?[] items = new Behaviour?[64];
    int count;
    int holes;
    int walking;

    public int Count => count - holes;

    /// <summary>When set and on, each call is timed in the section of its behaviour's type under <see cref="ProfileGroup"/>.</summary>
    public Ruckmoor.Platform.Timing.StepProfile? Profile;
    public int ProfileGroup;

    public void Add(Behaviour b)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = b;
    }

    public void Remove(Behaviour b)
    {
        for (int i = count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(items[i], b)) continue;
            items[i] = null;
            holes++;
            if (walking == 0) Compact();
            return;
        }
    }

    /// <summary>Calls <paramref name="call"/> for each member present when the walk began; one failure never stops the others.</summary>
    public void Walk(Action<Behaviour> call, string hookName)
    {
        walking++;
        int n = count;
        var profile = Profile is { On: true } p ? p : null;
        // the group's own time is the walk itself (and the timing's cost)
        profile?.Begin(ProfileGroup);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var b = items[i];
                if (b == null) continue;
                profile?.Begin(profile.SectionFor(ProfileGroup, b.GetType()));
                try { call(b); }
                catch (Exception e) { Lifecycle.ReportHookFailure(b, hookName, e); }
                finally { profile?.End(); }
            }
        }
        finally
        {
            profile?.End();
            walking--;
            if (walking == 0 && holes > 0) Compact();
        }
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
            if (items[r] != null) items[w++] = items[r];
        for (int i = w; i < count; i++) items[i] = null;
        count = w;
        holes = 0;
    }
}
