/*
 * Tests what GameManagerBase gives a match, through BareMatch, which spawns nothing and counts its
 * releases. The countdown tests share the Countdown helper: Start begins the match, and Frames
 * advances the engine while noting the real time at which each text, and the recording, is first
 * seen. Times are checked as ranges, because a change shows up only at the end of a frame, usually
 * 0.1 s long. Tests that install their own GameSettings clear them in a finally block, so that a
 * failed check doesn't leave them behind for the next test.
 */
using System.Numerics;
using Ruckmoor.Game.Content.Cars;
using Ruckmoor.Game.Garage;
using Ruckmoor.Game.Match;
using Ruckmoor.Game.Match.Replay;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;
using Ruckmoor.Platform.UI;

namespace Ruckmoor.Tests.Match;

/// <summary>A manager that spawns nothing of its own: the tests put the cars in.</summary>
sealed class BareMatch : GameManagerBase
{
    /// <summary>
    /// Counts how often the countdown has ended; the tests expect exactly one for each StartMatch.
    /// </summary>
    public int released;
    public override void OnCountdownEnd()
    {
        // The base step runs first and the override just counts after it, so the match behaves as
        // it would without the override.
        base.OnCountdownEnd();
        released++;
    }
}

/// <summary>The match base: the clock text, spawning on the ground, holding and releasing, the countdown, the spawn point orders.</summary>
public class MatchBaseTests
{
    /// <summary>
    /// Hundredths are cut and not rounded, so 59.999 s stays at 59:99 and doesn't turn into a
    /// minute. There is no hours field: 3725.5 s is 62 × 60 + 5.5, which reads 62:05:50.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00:00")]
    [InlineData(59.999f, "00:59:99")]
    [InlineData(65.437f, "01:05:43")]
    [InlineData(600f, "10:00:00")]
    [InlineData(3725.5f, "62:05:50")]
    public void The_clock_reads_minutes_seconds_and_hundredths(float seconds, string text)
    {
        using var t = new TestEngine();
        var match = new SceneObject("Match").AddComponent<BareMatch>();
        Assert.Equal(text, match.FormatTime(seconds));
        // FormatTime also leaves the parts it worked out in m, s and ms, and ms holds hundredths,
        // not thousandths.
        Assert.Equal(text, $"{match.m:00}:{match.s:00}:{match.ms:00}");
    }

    /// <summary>
    /// Heights are relative to the ground's surface. For 4.5 the ray ends 0.5 m above the ground,
    /// finds nothing and the point stands. For -0.5 it starts 0.5 m above the surface, so it still
    /// meets the ground from outside.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true, 0.75f)]    // snapped: ground + 0.75
    [InlineData(4.5f, true, 4.5f)]     // the ray reaches only 4 m below the point: left where it is
    [InlineData(-0.5f, true, 0.75f)]   // a point just under the surface still finds it from 1 m up
    [InlineData(0.5f, false, 0.5f)]    // no ground asked for
    public void A_car_is_spawned_on_the_ground_below_its_point(float above, bool setToGround, float expected)
    {
        using var t = new TestEngine();
        GameSettings.Use(new GameSettings { groundLayers = Layers.Mask("Default", "Ground") });
        try
        {
            var ground = new SceneObject("Ground") { Layer = Layers.Ground };
            // The box is 1 m high, so a centre at 1.5 puts its top at y = 2, the level that the
            // rows count from.
            ground.Transform.Position = new Vector3(0f, 2f - 0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(50f, 1f, 50f);
            // a roof on a layer that isn't ground is seen through
            var roof = new SceneObject("Roof") { Layer = Layers.Vehicle };
            // The roof spans 0.4 to 0.6 m above the point, between the ray's start 1 m up and the
            // point itself. A ray that didn't filter by layer would hit it first and set the car
            // on top.
            roof.Transform.Position = new Vector3(0f, 2f + above + 0.5f, 0f);
            roof.AddComponent<BoxCollider>().Size = new Vector3(50f, 0.2f, 50f);
            t.Frames(1);

            var match = new SceneObject("Match").AddComponent<BareMatch>();
            var template = new CarTemplate("Crate", 0, root => root.AddComponent<BoxCollider>());
            var heading = Maths.Euler(0f, 30f, 0f);
            var car = match.SpawnCar(template, new Vector3(3f, 2f + above, -4f), heading, setToGround, isPlayer: false);
            // Snapping changes the height alone; x, z and the heading come through as given.
            Assert.Equal(new Vector3(3f, 2f + expected, -4f), car.Transform.Position);
            Assert.True(Quaternion.Dot(heading, car.Transform.Rotation) > 0.99999f);
        }
        finally { GameSettings.Use(null); }
    }

    [Fact]
    public void With_no_ground_a_car_keeps_its_point()
    {
        using var t = new TestEngine();
        GameSettings.Use(new GameSettings { groundLayers = Layers.Mask("Default", "Ground") });
        try
        {
            // The scene holds no collider, so the ray hits nothing and the point comes back
            // unchanged, not moved to some default height.
            Assert.Equal(new Vector3(1f, 0.5f, 2f), GameManagerBase.GroundedSpawn(new Vector3(1f, 0.5f, 2f)));
        }
        finally { GameSettings.Use(null); }
    }

    /// <summary>A match with its display and two held cars on a strip.</summary>
    sealed class Countdown : IDisposable
    {
        public readonly TestEngine T = new();
        public readonly UIIngameBase Ui;
        public readonly BareMatch Match;
        public readonly ReplayBase Replay;
        /// <summary>
        /// Each new countdown text, with the real time after the first frame that showed it.
        /// </summary>
        public readonly List<(float Real, string Text)> Shown = new();
        public readonly List<(float Real, MatchPhase Phase)> Phases = new();
        /// <summary>
        /// Stays null until a frame ends with the recorder capturing, and then keeps that first
        /// time.
        /// </summary>
        public float? CaptureFrom;
        /// <summary>
        /// The text seen after the previous frame. Without it a number shown for a second would be
        /// logged ten times.
        /// </summary>
        string? last;

        /// <summary>
        /// The cars are built with release: false and put into activeCars by hand, since BareMatch
        /// spawns none.
        /// </summary>
        public Countdown(bool pauseButton)
        {
            var ground = new SceneObject("Ground") { Layer = Layers.Ground };
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
            Ui = UIIngameBase.Build(withPauseButton: pauseButton);
            Replay = new SceneObject("Replay").AddComponent<ReplayBase>();
            Match = new SceneObject("Match").AddComponent<BareMatch>();
            for (int i = 0; i < 2; i++)
            {
                var car = PlaceholderCar.Build(new Vector3(i * 5f, 0.6f, 0f), 0f, Color.Red, release: false);
                Match.activeCars.Add(car.SceneObject);
            }
            // Subscribed before Start can be called, so the first change, to CountingDown, is
            // caught as well.
            Match.PhaseChanged += p => Phases.Add((Time.RealSinceStart, p));
        }

        public void Start() => Match.StartMatch();

        public void Frames(int n, float dt = 0.1f)
        {
            for (int i = 0; i < n; i++)
            {
                T.Engine.RunFrame(dt);
                var now = Ui.CountdownShown;
                if (now != null && now != last) Shown.Add((Time.RealSinceStart, now));
                last = now;
                if (Replay.capture && CaptureFrom == null) CaptureFrom = Time.RealSinceStart;
            }
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void The_countdown_fades_in_counts_in_real_seconds_and_releases_the_held_cars()
    {
        using var c = new Countdown(pauseButton: true);
        c.Frames(1);
        c.Start();
        float start = Time.RealSinceStart;
        foreach (var car in c.Match.activeCars)
        {
            // A held car is locked in two ways, by its body's constraints and by canControl. The
            // release has to lift both, which the end of this test checks.
            Assert.Equal((RigidbodyConstraints)10, car.GetComponent<Rigidbody>()!.Constraints);
            Assert.False(car.GetComponent<Zefo_CarControllerV3>()!.canControl);
        }
        // StartMatch has signed both cars on with the recorder, well before the recording itself
        // begins.
        Assert.Equal(2, c.Replay.cars.Count);
        Assert.Equal(MatchPhase.CountingDown, c.Match.Phase);
        Assert.False(c.Ui.btnPause!.Interactable);
        c.Frames(3);
        // Three frames are 0.3 s of a fade lasting 1 s, so about 0.7 of the black is left.
        Assert.InRange(c.Ui.imgFadeIn!.Alpha, 0.6f, 0.8f);

        c.Frames(60);
        // 1 s of fade (scaled), 0.5 s, then a number each real second, "GO!", the release 0.5 s later
        Assert.Equal(new[] { "3", "2", "1", "GO!" }, c.Shown.ConvertAll(s => s.Text));
        // The 1 s fade and the 0.5 s wait put "3" at 1.5 s; "2", "1" and "GO!" follow a second
        // apart.
        float[] expected = { 1.5f, 2.5f, 3.5f, 4.5f };
        // A text can be seen up to one 0.1 s frame late; the remaining 0.01 s on either side is
        // for float rounding.
        for (int i = 0; i < 4; i++) Assert.InRange(c.Shown[i].Real - start, expected[i] - 0.01f, expected[i] + 0.11f);
        // Recording starts along with "1", at 3.5 s, so the replay has about 1.5 s of the held
        // cars before the release at 5 s.
        Assert.InRange(c.CaptureFrom!.Value - start, 3.49f, 3.61f);
        var release = c.Phases.Find(p => p.Phase == MatchPhase.Playing);
        Assert.InRange(release.Real - start, 4.99f, 5.11f);
        Assert.Equal(new[] { MatchPhase.CountingDown, MatchPhase.AboutToRelease, MatchPhase.Playing }, c.Phases.ConvertAll(p => p.Phase));

        Assert.Equal(1, c.Match.released);
        Assert.True(c.Match.playing);
        Assert.False(c.Match.countdown);
        Assert.Null(c.Ui.CountdownShown);
        Assert.False(c.Ui.imgFadeIn.SceneObject.ActiveSelf);
        Assert.True(c.Ui.btnPause.Interactable);
        foreach (var car in c.Match.activeCars)
        {
            Assert.Equal(RigidbodyConstraints.None, car.GetComponent<Rigidbody>()!.Constraints);
            Assert.True(car.GetComponent<Zefo_CarControllerV3>()!.canControl);
        }
    }

    [Fact]
    public void Held_cars_settle_but_do_not_slide_until_released()
    {
        using var c = new Countdown(pauseButton: false);
        c.Frames(1);
        var car = c.Match.activeCars[0];
        // Lifted above its resting height, so there is a fall to observe while the car is held.
        car.Transform.Position = new Vector3(0f, 1.5f, 0f);
        c.Start();
        var body = car.GetComponent<Rigidbody>()!;
        // Pushed sideways after the hold is in place, so the hold has to stop the motion and not
        // merely find the car at rest.
        body.Velocity = new Vector3(6f, 0f, 6f);
        // Two seconds in, well before the release at 5 s: x and z must not have moved by more than
        // 1 cm, while the height must have dropped.
        c.Frames(20);
        Assert.InRange(car.Transform.Position.X, -0.01f, 0.01f);
        Assert.InRange(car.Transform.Position.Z, -0.01f, 0.01f);
        Assert.True(car.Transform.Position.Y < 1.2f, $"the held car didn't settle: {car.Transform.Position}");
        c.Frames(40);
        Assert.True(c.Match.playing);
        // The same push as before, now 6 s in and past the release, so that only the hold can
        // account for the difference.
        body.Velocity = new Vector3(6f, 0f, 6f);
        c.Frames(5);
        Assert.True(car.Transform.Position.X > 0.5f, "the released car doesn't move");
    }

    [Fact]
    public void At_time_scale_zero_the_fade_holds_but_the_numbers_run_in_real_time()
    {
        using var c = new Countdown(pauseButton: false);
        Time.TimeScale = 0f;
        c.Frames(1);
        c.Start();
        // Five real seconds pass here, enough for a whole countdown if the fade ran on real time.
        c.Frames(50);
        // the fade runs on scaled time: still black, nothing counted
        Assert.Equal(1f, c.Ui.imgFadeIn!.Alpha);
        Assert.Empty(c.Shown);
        Assert.True(c.Match.countdown);

        Time.TimeScale = 1f;
        // 1.2 s of scaled time completes the 1 s fade but not the 0.5 s wait after it, so even "3"
        // has to appear with time stopped again.
        c.Frames(12);
        Time.TimeScale = 0f;
        float paused = Time.RealSinceStart;
        c.Frames(40);
        Assert.Equal(new[] { "3", "2", "1", "GO!" }, c.Shown.ConvertAll(s => s.Text));
        // From "3" to "GO!" there are three gaps of one second each.
        Assert.True(c.Shown[3].Real - c.Shown[0].Real is > 2.9f and < 3.2f, "the numbers don't come a real second apart while paused");
        Assert.True(c.Shown[0].Real > paused);
        // the release puts time back to normal
        Assert.True(c.Match.playing);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, c.Match.released);
    }

    [Fact]
    public void The_real_time_wait_ends_on_its_first_step_for_no_delay()
    {
        using var t = new TestEngine();
        var steps = 0;
        // Stepped by hand and not by the engine. With no delay the first MoveNext already returns
        // false, so a caller loses no frame.
        var wait = GameManagerBase.WaitForRealSeconds(0f);
        while (wait.MoveNext()) steps++;
        Assert.Equal(0, steps);
        var one = GameManagerBase.WaitForRealSeconds(0.25f);
        int frames = 0;
        while (one.MoveNext()) { t.Frames(1, 0.1f); frames++; }
        // After 0.1 and 0.2 s the wait of 0.25 s is still on, and after 0.3 s it is over, so it is
        // rounded up to whole frames.
        Assert.Equal(3, frames);
    }

    /// <summary>
    /// Builds the two levels that Spawnpoints reads: groups under the container and points under
    /// each group, named P, group, dot, index.
    /// </summary>
    static Spawnpoints Container(int groups, int perGroup)
    {
        var container = new SceneObject("Spawnpoints").AddComponent<Spawnpoints>();
        for (int g = 0; g < groups; g++)
        {
            var group = new SceneObject("Group " + g, container.Transform);
            for (int i = 0; i < perGroup; i++) new SceneObject($"P{g}.{i}", group.Transform);
        }
        return container;
    }

    [Fact]
    public void Spawn_points_come_in_hierarchy_order_or_shuffled_from_the_seed()
    {
        using var t = new TestEngine();
        // A container without children gives an empty array in either order, not null and not an
        // error.
        Assert.Empty(new SceneObject("Empty").AddComponent<Spawnpoints>().GetSpawnpointsTransformOrder());
        Assert.Empty(new SceneObject("Empty too").AddComponent<Spawnpoints>().GetSpawnpointsRandomOrder());

        var container = Container(2, 4);
        // A switched-off group gives no points, so the four of group 0 are what remains.
        container.Transform.Children[1].SceneObject.SetActive(false); // another track's group
        var ordered = container.GetSpawnpointsTransformOrder();
        Assert.Equal(new[] { "P0.0", "P0.1", "P0.2", "P0.3" }, Array.ConvertAll(ordered, o => o.Name));

        RandomSource.Seed(11);
        var first = Array.ConvertAll(container.GetSpawnpointsRandomOrder(), o => o.Name);
        RandomSource.Seed(11);
        var again = Array.ConvertAll(container.GetSpawnpointsRandomOrder(), o => o.Name);
        Assert.Equal(first, again);
        // Compared after sorting: the shuffle may change the order but must not lose or repeat a
        // point.
        Assert.Equal(ordered.Select(o => o.Name).Order(), first.Order());

        // every one of the 24 orders of four points turns up: the shuffle is unbiased in reach
        var seen = new HashSet<string>();
        for (int i = 0; i < 2000; i++) seen.Add(string.Join(",", Array.ConvertAll(container.GetSpawnpointsRandomOrder(), o => o.Name)));
        // 4! is 24, and 2000 shuffles give each order about 83 chances, so a missing one would
        // mean that it can't be reached.
        Assert.Equal(24, seen.Count);
    }
}
