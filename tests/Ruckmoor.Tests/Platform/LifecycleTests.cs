/*
 * Checks when component hooks run, and how activation, destruction, lookup and scene loads affect
 * objects. Most tests attach a Recorder, which writes "label:hook" entries into a journal, then
 * advance the engine by whole frames and compare the entries in order. Where start-up hooks don't
 * matter, the journal is cleared after a first frame, so what remains belongs to the change under
 * test.
 */
using Ruckmoor.Platform;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Tests.Platform;

public class LifecycleTests
{
    /// <summary>Writes every hook it hears into a shared journal.</summary>
    sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Stays null until a test sets it; Add then writes nothing, so a Recorder can also serve
        /// as a plain component.
        /// </summary>
        public List<string> journal = null!;
        public string label = "";
        /// <summary>
        /// Runs after the "frame" entry is written, so whatever it causes appears later in the
        /// journal, and a throw still leaves the entry behind.
        /// </summary>
        public Action<Recorder>? onFrame;
        /// <summary>
        /// Steps stay out of the journal unless a test asks for them, because their number depends
        /// on the frame length.
        /// </summary>
        public bool skipSteps = true;
        void Add(string hook) => journal?.Add($"{label}:{hook}");
        protected internal override void OnCreated() => Add("created");
        protected internal override void OnEnabled() => Add("enabled");
        protected internal override void OnDisabled() => Add("disabled");
        protected internal override void OnFirstFrame() => Add("first");
        protected internal override void OnFrame() { Add("frame"); onFrame?.Invoke(this); }
        protected internal override void OnAfterFrame() => Add("after");
        protected internal override void OnPhysicsStep() { if (!skipSteps) Add("step"); }
        protected internal override void OnDestroyed() => Add("destroyed");
    }

    /// <summary>A component that overrides no hook at all.</summary>
    sealed class Quiet : Behaviour { }

    /// <summary>
    /// Adding the component to an active object would fire its created and enabled hooks before
    /// journal and label are set, and both entries would be lost. The object always ends up active,
    /// even one passed in as inactive.
    /// </summary>
    static Recorder Make(List<string> journal, string label, SceneObject? on = null)
    {
        var obj = on ?? new SceneObject(label);
        obj.SetActive(false); // settings first, hooks when it goes live
        var r = obj.AddComponent<Recorder>();
        r.journal = journal;
        r.label = label;
        obj.SetActive(true);
        return r;
    }

    [Fact]
    public void HooksRunInTheFrameOrder()
    {
        var journal = new List<string>();
        using var t = new TestEngine();
        var r = Make(journal, "a");
        r.skipSteps = false;
        // 0.02 s frames: exactly one physics step each, none before the first frame hook
        t.Frames(2, 0.02f);
        // Destruction is only requested here: the object still gets its step, frame and after
        // hooks in the next frame, and is disabled and destroyed at that frame's end.
        SceneObject.Destroy(r.SceneObject);
        t.Frames(1, 0.02f);
        // One more frame, to show that a destroyed component adds nothing to the journal.
        t.Frames(1, 0.02f);
        Assert.Equal(new[]
        {
            "a:created", "a:enabled",
            "a:first", "a:frame", "a:after",
            "a:step", "a:frame", "a:after",
            "a:step", "a:frame", "a:after", "a:disabled", "a:destroyed",
        }, journal);
        Assert.True(r.IsDestroyed);
        Assert.True(r.SceneObject.IsDestroyed);
    }

    [Fact]
    public void ComponentAddedDuringAFrameStartsInTheSameFrameAfterTheOthers()
    {
        var journal = new List<string>();
        using var t = new TestEngine();
        var a = Make(journal, "a");
        a.onFrame = self =>
        {
            // Limits the hook to a single frame; otherwise it would make another b each time.
            if (Time.FrameCount != 2) return;
            Make(journal, "b");
        };
        t.Frames(1);
        journal.Clear();
        // The first of these is frame 2, in which b also misses the after hook. In the next one
        // b's first-frame hook runs ahead of a's frame hook, although a comes earlier.
        t.Frames(2);
        // b is created and enabled inside a's frame hook; it gets its first frame hook only in the next frame
        Assert.Equal(new[]
        {
            "a:frame", "b:created", "b:enabled", "a:after",
            "b:first", "a:frame", "b:frame", "a:after", "b:after",
        }, journal);
    }

    [Fact]
    public void ObjectDestroyedInsideAHookFinishesTheFrameAndThenHearsNothing()
    {
        var journal = new List<string>();
        using var t = new TestEngine();
        var a = Make(journal, "a");
        var b = Make(journal, "b");
        t.Frames(1);
        // The hook stays set for both frames, so the second asks again to destroy an object that
        // is already gone, and a's own hooks must carry on regardless.
        a.onFrame = _ => SceneObject.Destroy(b.SceneObject);
        journal.Clear();
        t.Frames(2);
        Assert.Equal(new[]
        {
            "a:frame", "b:frame", "a:after", "b:after", "b:disabled", "b:destroyed",
            "a:frame", "a:after",
        }, journal);
        // The search finds a, whose label isn't "b", so the expression is null; it would yield b
        // only if the destroyed component were still found.
        Assert.Null(SceneObject.FindFirstOfType<Recorder>() is { label: "b" } ? b : null);
    }

    [Fact]
    public void DisablingAndDeactivatingStopHooksAndEnablingResumesWithoutASecondFirstFrame()
    {
        var journal = new List<string>();
        using var t = new TestEngine();
        var parent = new SceneObject("parent");
        // The recorder sits on the child, so switching the parent tests activity that is inherited
        // and not set on the object itself.
        var child = new SceneObject("child", parent.Transform);
        var r = Make(journal, "c", child);
        t.Frames(1);
        journal.Clear();

        r.Enabled = false;
        t.Frames(1);
        r.Enabled = true;
        // The child's own flag stays true while the hierarchy makes it inactive, and the component
        // hears "disabled" just as if it had been switched off directly.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        t.Frames(1);
        parent.SetActive(true);
        t.Frames(1);
        // Two off and on pairs, one from Enabled and one from the parent. Neither frame run while
        // off adds an entry, and the last frame brings no "c:first".
        Assert.Equal(new[] { "c:disabled", "c:enabled", "c:disabled", "c:enabled", "c:frame", "c:after" }, journal);
    }

    [Fact]
    public void CreatedWaitsUntilTheObjectIsFirstActive()
    {
        var journal = new List<string>();
        using var t = new TestEngine();
        var obj = new SceneObject("sleeper");
        obj.SetActive(false);
        var r = obj.AddComponent<Recorder>();
        // Early enough, as the created hook hasn't run on the inactive object.
        r.journal = journal; r.label = "s";
        t.Frames(2);
        Assert.Empty(journal);
        // Both hooks run inside this call, without waiting for a frame.
        obj.SetActive(true);
        Assert.Equal(new[] { "s:created", "s:enabled" }, journal);
    }

    [Fact]
    public void AFailingHookIsLoggedWithTheObjectsNameAndTheFrameGoesOn()
    {
        var journal = new List<string>();
        using var t = new TestEngine();
        // Made before the good one, so its hook throws first and the good one is heard only if the
        // engine catches the exception.
        var bad = Make(journal, "bad");
        bad.onFrame = _ => throw new InvalidOperationException("boom");
        var good = Make(journal, "good");
        using var log = Log.Capture();
        t.Frames(1);
        Assert.Contains("good:frame", journal);
        Assert.Contains("good:after", journal);
        Assert.True(log.Contains("bad", LogLevel.Error));
        Assert.True(log.Contains("boom", LogLevel.Error));
    }

    [Fact]
    public void DestroyAfterADelayUsesScaledTime()
    {
        using var t = new TestEngine();
        var obj = new SceneObject("timed");
        SceneObject.Destroy(obj, 0.5f);
        // 20 * 0.02 = 0.4, still short of the 0.5 s delay.
        t.Frames(20, 0.02f); // 0.4 s
        Assert.False(obj.IsDestroyed);
        // 26 frames make 0.52 s, one frame beyond the delay, so rounding in the summed time can't
        // decide the result.
        t.Frames(6, 0.02f);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void DestroyingAComponentLeavesItsObject()
    {
        var journal = new List<string>();
        using var t = new TestEngine();
        var r = Make(journal, "x");
        t.Frames(1);
        SceneObject.Destroy(r);
        t.Frames(1);
        // The destroyed component can still be read and still leads to its object, but the object
        // no longer lists it.
        Assert.True(r.IsDestroyed);
        Assert.False(r.SceneObject.IsDestroyed);
        Assert.Null(r.SceneObject.GetComponent<Recorder>());
        Assert.Equal("x:destroyed", journal[^1]);
    }

    [Fact]
    public void FindingComponentsAcrossTheTreeAndScenes()
    {
        using var t = new TestEngine();
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root.Transform);
        var leaf = new SceneObject("leaf", mid.Transform);
        var q = leaf.AddComponent<Quiet>();
        var r = mid.AddComponent<Recorder>();
        Assert.Same(q, root.GetComponentInChildren<Quiet>());
        Assert.Same(r, leaf.GetComponentInParent<Recorder>());
        Assert.Same(q, SceneObject.FindFirstOfType<Quiet>());
        // derived types are found through their base
        Assert.Equal(2, SceneObject.FindAllOfType<Behaviour>().Count);

        // This hides leaf as well, since it sits below mid. Searches then skip it unless they ask
        // for inactive objects.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Quiet>());
        Assert.Same(q, root.GetComponentInChildren<Quiet>(includeInactive: true));
        Assert.Null(SceneObject.FindFirstOfType<Quiet>());
        Assert.Same(q, SceneObject.FindFirstOfType<Quiet>(includeInactive: true));

        leaf.Tag = "Opponent";
        mid.SetActive(true);
        Assert.Same(leaf, SceneObject.FindWithTag("Opponent"));
    }

    [Fact]
    public void ObjectsKeptAcrossLoadsSurviveAndOthersAreDestroyed()
    {
        using var t = new TestEngine();
        // The callback fills the new scene: an object made inside it can be found once the load is
        // done.
        t.Engine.Scenes.Register("Next", 1, _ => new SceneObject("fresh"));
        var kept = new SceneObject("kept");
        SceneObject.KeepAcrossLoads(kept);
        var gone = new SceneObject("gone");
        // The load is complete when this returns, with no frame run: the old object is already
        // destroyed.
        t.Engine.Scenes.LoadNow("Next");
        Assert.False(kept.IsDestroyed);
        Assert.True(gone.IsDestroyed);
        Assert.NotNull(SceneObject.Find("fresh"));
        Assert.Same(kept, SceneObject.Find("kept"));
    }

    [Fact]
    public void OnlyOverriddenHooksAreWalked()
    {
        using var t = new TestEngine();
        for (int i = 0; i < 10; i++) new SceneObject("q").AddComponent<Quiet>();
        t.Frames(1);
        // The walk lists hold just components that override the hook, so ten active components
        // with inherited empty hooks leave them at 0.
        Assert.Equal(0, t.Engine.Lifecycle.Frame.Count);
        Assert.Equal(0, t.Engine.Lifecycle.PhysicsStep.Count);
    }
}
