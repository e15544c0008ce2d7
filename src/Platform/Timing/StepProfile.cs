using System.Diagnostics;

namespace Ruckmoor.Platform.Timing;

/// <summary>
/// Where a frame's time goes: named sections timed in stopwatch ticks, off unless a bench or a
/// tool turns it on. Sections nest; a section's own time leaves out the sections timed inside it,
/// so the own times of all sections add up to the time spent inside any of them. The engine times
/// its phases and every behaviour hook by the behaviour's type; game code marks its own sections
/// (<c>using (profile.Time(id)) { … }</c>). Registering a section allocates; timing never does.
/// </summary>
public sealed class StepProfile
{
    const int MaxDepth = 32;

    string[] names = new string[64];
    long[] own = new long[64];
    long[] total = new long[64];
    long[] calls = new long[64];
    int count;
    readonly Dictionary<string, int> byName = new(StringComparer.Ordinal);
    readonly Dictionary<(int group, Type type), int> byType = new();

    readonly int[] openSection = new int[MaxDepth];
    readonly long[] openStart = new long[MaxDepth];
    readonly long[] openInner = new long[MaxDepth];
    int depth;

    /// <summary>The engine's own sections (the hook groups are split further by behaviour type).</summary>
    public readonly int Frame, PhysicsHooks, PhysicsStep, Wheels, WorldStep, Contacts, ContactHooks,
        Routines, DrawnPoses, Starts, Interface, FrameHooks, AfterFrameHooks, Particles, Audio, Render, Destroys;

    public StepProfile()
    {
        Frame = Section("frame (rest)");
        PhysicsHooks = Section("physics hooks");
        PhysicsStep = Section("physics step (rest)");
        Wheels = Section("bodies and wheels");
        WorldStep = Section("world step");
        Contacts = Section("contacts found");
        ContactHooks = Section("contact hooks");
        Routines = Section("routines");
        DrawnPoses = Section("drawn poses");
        Starts = Section("first frames");
        Interface = Section("interface");
        FrameHooks = Section("frame hooks");
        AfterFrameHooks = Section("after-frame hooks");
        Particles = Section("particles");
        Audio = Section("audio");
        Render = Section("drawing");
        Destroys = Section("destroys");
    }

    /// <summary>Timing on; while off, <see cref="Time"/> and <see cref="Begin"/> do nothing.</summary>
    public bool On { get; set; }

    /// <summary>Number of sections registered so far.</summary>
    public int Count => count;

    /// <summary>The section of this name, registered on first use.</summary>
    public int Section(string name)
    {
        if (byName.TryGetValue(name, out int id)) return id;
        if (count == names.Length)
        {
            int n = count * 2;
            Array.Resize(ref names, n);
            Array.Resize(ref own, n);
            Array.Resize(ref total, n);
            Array.Resize(ref calls, n);
        }
        id = count++;
        names[id] = name;
        byName[name] = id;
        return id;
    }

    /// <summary>The section for hooks of one kind (its prefix, e.g. "frame") on one behaviour type.</summary>
    public int SectionFor(int group, Type type)
    {
        if (byType.TryGetValue((group, type), out int id)) return id;
        id = Section(names[group] + ": " + type.Name);
        byType[(group, type)] = id;
        return id;
    }

    /// <summary>Starts timing <paramref name="section"/> until the scope is disposed.</summary>
    public Scope Time(int section)
    {
        if (!On) return default;
        Begin(section);
        return new Scope(this);
    }

    /// <summary>Starts timing a section; pair with <see cref="End"/>. Nothing while off.</summary>
    public void Begin(int section)
    {
        if (!On) return;
        if (depth >= MaxDepth) { depth++; return; }
        openSection[depth] = section;
        openInner[depth] = 0;
        openStart[depth] = Stopwatch.GetTimestamp();
        depth++;
    }

    /// <summary>Ends the section begun last.</summary>
    public void End()
    {
        if (depth == 0) return;
        depth--;
        if (depth >= MaxDepth) return;
        long spent = Stopwatch.GetTimestamp() - openStart[depth];
        int s = openSection[depth];
        total[s] += spent;
        own[s] += spent - openInner[depth];
        calls[s]++;
        if (depth > 0) openInner[depth - 1] += spent;
    }

    /// <summary>Clears the times (the sections stay registered).</summary>
    public void Reset()
    {
        Array.Clear(own);
        Array.Clear(total);
        Array.Clear(calls);
    }

    public string NameOf(int section) => names[section];
    /// <summary>Ticks inside the section, less the sections timed inside it.</summary>
    public long OwnTicks(int section) => own[section];
    /// <summary>Ticks inside the section, everything in it included.</summary>
    public long TotalTicks(int section) => total[section];
    public long Calls(int section) => calls[section];

    /// <summary>Ends its section when disposed (a default one does nothing).</summary>
    public readonly ref struct Scope
    {
        readonly StepProfile? profile;
        internal Scope(StepProfile profile) { this.profile = profile; }
        public void Dispose() => profile?.End();
    }
}
