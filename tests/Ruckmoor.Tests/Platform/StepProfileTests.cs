/*
 * Covers the section profiler on its own and as the engine drives it. A name is exchanged for a
 * section id, sections are opened and closed in nested pairs, and calls and ticks are read back by
 * id. Stepper times a section inside its own physics hook, so the engine's count for the hook can
 * be held against a count made within it.
 */
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Tests.Platform;

/// <summary>The frame's split: nested sections keep their own time apart, and the engine times each hook by behaviour type only when asked.</summary>
public class StepProfileTests
{
    sealed class Stepper : Behaviour
    {
        /// <summary>
        /// Id of the section to time; the test assigns a real one before any frame runs.
        /// </summary>
        public int marked = -1;
        protected internal override void OnPhysicsStep()
        {
            var p = SceneObject.Engine.Profile;
            using (p.Time(marked)) { }
        }
    }

    sealed class Framer : Behaviour
    {
        protected internal override void OnFrame() { }
    }

    [Fact]
    public void A_sections_own_time_leaves_out_the_sections_inside_it()
    {
        var p = new StepProfile { On = true };
        int outer = p.Section("outer"), inner = p.Section("inner");
        Assert.Equal(outer, p.Section("outer"));
        for (int i = 0; i < 3; i++)
        {
            p.Begin(outer);
            p.Begin(inner);
            Spin();
            p.End();
            using (p.Time(inner)) Spin();
            Spin();
            p.End();
        }
        // Each of the three passes enters inner twice, once by Begin and End and once by Time,
        // which makes 6.
        Assert.Equal((3L, 6L), (p.Calls(outer), p.Calls(inner)));
        Assert.Equal(p.TotalTicks(inner), p.OwnTicks(inner));
        Assert.Equal(p.TotalTicks(outer) - p.TotalTicks(inner), p.OwnTicks(outer));
        Assert.True(p.OwnTicks(outer) > 0 && p.OwnTicks(inner) > 0);

        p.Reset();
        p.On = false;
        p.Begin(outer);
        using (p.Time(inner)) Spin();
        p.End();
        Assert.Equal((0L, 0L, 0L), (p.Calls(outer), p.Calls(inner), p.TotalTicks(outer)));
    }

    [Fact]
    public void The_engine_times_every_hook_under_its_behaviours_type_and_a_game_section_inside_it()
    {
        using var t = new TestEngine();
        var p = t.Engine.Profile;
        var stepper = new SceneObject("Stepper").AddComponent<Stepper>();
        stepper.marked = p.Section("game: marked");
        new SceneObject("Framer").AddComponent<Framer>();
        t.Frames(30); // off: nothing counted
        Assert.Equal(0L, p.Calls(p.PhysicsStep));

        p.On = true;
        t.Frames(60, 1f / 50f);
        p.On = false;
        int stepHook = p.SectionFor(p.PhysicsHooks, typeof(Stepper)), frameHook = p.SectionFor(p.FrameHooks, typeof(Framer));
        Assert.Equal("physics hooks: Stepper", p.NameOf(stepHook));
        long steps = p.Calls(p.PhysicsStep);
        // Frames of 1/50 s bring about one physics step each; the range allows one step either
        // way.
        Assert.InRange(steps, 59, 61);
        Assert.Equal((steps, steps, 60L, 60L), (p.Calls(stepHook), p.Calls(stepper.marked), p.Calls(frameHook), p.Calls(p.Frame)));
        Assert.Equal(p.TotalTicks(stepHook) - p.TotalTicks(stepper.marked), p.OwnTicks(stepHook));
    }

    static void Spin()
    {
        // Waits for at least 200 stopwatch ticks, so that a section's own time comes out above
        // zero.
        long until = System.Diagnostics.Stopwatch.GetTimestamp() + 200;
        while (System.Diagnostics.Stopwatch.GetTimestamp() < until) { }
    }
}
