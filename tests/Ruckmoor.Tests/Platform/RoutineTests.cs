/*
 * Checks routines, which are enumerators owned by a component and resumed when the thing they
 * yielded is over, and delayed calls made with Invoke. Each test gets an engine and a host from
 * Make, starts something between frames, runs a number of frames and compares counters or marks.
 * Starting a routine already runs it up to its first wait, so counts include that run as well as
 * one for each later frame.
 */
using System.Collections;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Tests.Platform;

public class RoutineTests
{
    sealed class Host : Behaviour { }

    /// <summary>
    /// The caller owns the returned engine and must dispose it, which the tests do through a using
    /// variable.
    /// </summary>
    static (TestEngine, Host) Make()
    {
        var t = new TestEngine();
        return (t, new SceneObject("host").AddComponent<Host>());
    }

    /// <summary>Frame at which each mark was reached.</summary>
    static IEnumerator Marks(List<(string, int)> log, params (string Mark, object? Wait)[] steps)
    {
        // A mark is logged after its wait, so the frame noted is the one in which the routine
        // resumed.
        foreach (var (mark, wait) in steps)
        {
            yield return wait;
            log.Add((mark, Time.FrameCount));
        }
    }

    [Theory]
    // frames of 0.1 s scaled time; seconds waits count scaled time, real waits count real time
    [InlineData(1f, "seconds", 3)]   // 0.25 s at scale 1: resumes on the third frame after starting (0.3 s)
    [InlineData(0.5f, "seconds", 5)] // half speed: 0.05 s a frame
    [InlineData(0f, "seconds", -1)]  // frozen: never
    [InlineData(0f, "real", 3)]      // real seconds run while frozen
    [InlineData(0f, "frame", 1)]     // frame waits run while frozen
    [InlineData(0f, "step", -1)]     // no physics steps while frozen
    [InlineData(1f, "step", 1)]
    public void WaitsResumeByTheirClock(float timeScale, string kind, int framesUntilResume)
    {
        var (t, host) = Make();
        using var _ = t;
        // Raises the cap on a frame's length well above 0.1 s, so the frames count in full.
        t.Engine.Clock.MaximumDeltaTime = 1f;
        Time.TimeScale = timeScale;
        var log = new List<(string, int)>();
        object? wait = kind switch
        {
            "seconds" => Wait.Seconds(0.25f),
            "real" => Wait.RealSeconds(0.25f),
            "frame" => null,
            _ => Wait.PhysicsStep,
        };
        t.Frames(1, 0.1f);
        // Results are counted from this frame, which makes the expected numbers independent of the
        // frames run before.
        int started = Time.FrameCount;
        host.StartRoutine(Marks(log, ("done", wait)));
        t.Frames(10, 0.1f);
        // A negative number means never: ten frames pass without a mark.
        if (framesUntilResume < 0) Assert.Empty(log);
        else Assert.Equal(("done", started + framesUntilResume), Assert.Single(log));
    }

    [Fact]
    public void RoutineRunsToItsFirstWaitAtOnceAndNestedRoutinesRunInline()
    {
        var (t, host) = Make();
        using var _ = t;
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner-1"); yield return null; log.Add("inner-2"); }
        IEnumerator Outer() { log.Add("outer-1"); yield return Inner(); log.Add("outer-2"); }
        host.StartRoutine(Outer());
        // Both first parts run inside StartRoutine, before any frame.
        Assert.Equal(new[] { "outer-1", "inner-1" }, log);
        // One frame finishes the inner routine and also resumes the outer one; returning from a
        // nested routine costs no extra frame.
        t.Frames(1);
        Assert.Equal(new[] { "outer-1", "inner-1", "inner-2", "outer-2" }, log);
    }

    [Fact]
    public void EndOfFrameWaitResumesInTheSameFrameAfterDrawing()
    {
        var (t, host) = Make();
        using var _ = t;
        var log = new List<(string, int)>();
        t.Frames(1);
        host.StartRoutine(Marks(log, ("end", Wait.EndOfFrame)));
        int frame = Time.FrameCount;
        t.Frames(1);
        // started between frames: the next end of frame is in the next frame
        Assert.Equal(("end", frame + 1), Assert.Single(log));
    }

    [Fact]
    public void UntilAndWhileConditionsAndWaitingForAnotherRoutine()
    {
        var (t, host) = Make();
        using var _ = t;
        bool open = false;
        var log = new List<(string, int)>();
        var first = host.StartRoutine(Marks(log, ("until", Wait.Until(() => open))));
        // Yielding the handle of a running routine waits for that routine to end.
        host.StartRoutine(Marks(log, ("after-first", first)));
        t.Frames(3);
        Assert.Empty(log);
        open = true;
        // Two frames leave room for the second routine to resume one frame after the first; only
        // the order is checked.
        t.Frames(2);
        Assert.Equal(new[] { "until", "after-first" }, log.Select(l => l.Item1));
        Assert.False(first.IsRunning);
    }

    [Fact]
    public void StoppingAndTheOwnersEndStopRoutines()
    {
        var (t, host) = Make();
        using var _ = t;
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        var r = host.StartRoutine(Forever());
        t.Frames(3);
        // One run at the start and one in each of the three frames.
        Assert.Equal(4, ticks);
        host.StopRoutine(r);
        t.Frames(2);
        Assert.Equal(4, ticks);

        host.StartRoutine(Forever());
        // Going inactive ends the routine for good: it adds its run at the start and no more,
        // giving 5. Had it come back with the object below, the final count would be above 7.
        host.SceneObject.SetActive(false);
        t.Frames(2);
        Assert.Equal(5, ticks);

        host.SceneObject.SetActive(true);
        var again = host.StartRoutine(Forever());
        SceneObject.Destroy(host.SceneObject);
        t.Frames(3);
        Assert.False(again.IsRunning);
        Assert.Equal(7, ticks); // one at start, one in the frame before destruction
    }

    [Fact]
    public void InvokeAndInvokeRepeatingFollowScaledTimeAndCancel()
    {
        var (t, host) = Make();
        using var _ = t;
        int once = 0, repeated = 0;
        void Once() => once++;
        void Repeated() => repeated++;
        host.Invoke(Once, 0.5f);
        host.InvokeRepeating(Repeated, 0.2f, 0.2f);
        Assert.True(host.IsInvoking(Once));
        t.Frames(10, 0.1f); // 1 s
        Assert.Equal(1, once);
        // Calls fall due at 0.2, 0.4, 0.6, 0.8 and 1.0 s; rounding in the summed time decides
        // whether the fifth still fits.
        Assert.InRange(repeated, 4, 5);
        // Cancelling finds the call by the method passed in, so other pending calls are left
        // alone.
        host.CancelInvoke(Repeated);
        int before = repeated;
        t.Frames(10, 0.1f);
        Assert.Equal(before, repeated);
        // The single call went off by itself and the repeating one was cancelled, so nothing is
        // pending.
        Assert.False(host.IsInvoking());
    }

    [Fact]
    public void StartingOnAnInactiveObjectLogsAndDoesNothing()
    {
        var (t, host) = Make();
        using var _ = t;
        host.SceneObject.SetActive(false);
        using var log = Ruckmoor.Platform.Log.Capture();
        int ran = 0;
        IEnumerator Body() { ran++; yield break; }
        // A handle comes back even though nothing starts, and the body doesn't run even to its
        // first wait.
        var r = host.StartRoutine(Body());
        Assert.False(r.IsRunning);
        Assert.Equal(0, ran);
        Assert.True(log.Contains("inactive"));
    }
}
