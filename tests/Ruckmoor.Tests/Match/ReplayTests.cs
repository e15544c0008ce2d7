/*
 * Tests the replay from recording to playback and its screen. Recorded fills a recorder with
 * made-up samples, where sample k lies at x = k, so the car's position gives away which sample is
 * shown; RecordedRun drives a real car over a ramp where true poses matter. Playback advances on
 * physics steps, so tests use Steps to count samples, and frames where drawing, input or fades are
 * concerned. The screen and the recorder meet in progress, the sample shown, and playbackSpeed,
 * where 0 is paused and a negative value runs backwards.
 */
using System.Numerics;
using Ruckmoor.Game.Cameras;
using Ruckmoor.Game.Content.Cars;
using Ruckmoor.Game.Match;
using Ruckmoor.Game.Match.Replay;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Audio;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.UI;
using Ruckmoor.Tests.Simulation;

namespace Ruckmoor.Tests.Match;

/// <summary>Recording and playback: the playback rules, exact poses, snapping on a jump, the shells, the screen.</summary>
public class ReplayTests
{
    /// <summary>A recorder holding <paramref name="steps"/> samples of one car, sample k at x = k.</summary>
    static ReplayBase Recorded(TestEngine t, int steps)
    {
        var replay = new SceneObject("Replay").AddComponent<ReplayBase>();
        t.Steps(1); // live for the steps from here on
        var car = new SceneObject("Car");
        // Four empty wheel slots: the car is a bare object, and playback has to cope with wheels
        // that aren't there.
        replay.AddCar(car, new SceneObject?[4]);
        for (int k = 0; k < steps; k++)
        {
            // The two lists grow together, because a sample's pose and its wheel rotations are
            // found under the same index.
            replay.cars[0].states.Add(new ReplayBase.CarState { pos = new Vector3(k, 0f, 0f), rot = Quaternion.Identity });
            replay.cars[0].wheelRotations.Add(default);
        }
        // Ending the capture fixes progressMax at the number of samples. The restart after it
        // shows sample 0 at normal speed.
        replay.CaptureEnd();
        replay.PlaybackRestart();
        return replay;
    }

    /// <summary>
    /// Returns the sample shown after each step, and checks each time that the car really stands at
    /// that sample's x and that progress isn't just a number running on.
    /// </summary>
    static List<int> Play(TestEngine t, ReplayBase replay, int steps)
    {
        var shown = new List<int>();
        for (int i = 0; i < steps; i++)
        {
            t.Steps(1);
            shown.Add(replay.progress);
            Assert.Equal(replay.progress, (int)replay.cars[0].transform.Transform.Position.X);
        }
        return shown;
    }

    [Fact]
    public void A_hundred_steps_at_normal_speed_loop_through_sample_zero()
    {
        using var t = new TestEngine();
        var replay = Recorded(t, 100);
        Assert.Equal(100, replay.progressMax);
        var shown = Play(t, replay, 199);
        // Sample 0 is already showing before the first step, so the list starts at 1. 99 steps
        // reach the last sample, one wraps to 0 and 99 more make 199.
        var expected = Enumerable.Range(1, 99).Append(0).Concat(Enumerable.Range(1, 99)).ToList();
        Assert.Equal(expected, shown);
        // progressMax counts the samples while progress is an index, so the last sample stands at
        // 99/100 and not at 1.
        Assert.Equal(0.99f, replay.progressPercent, 4);
    }

    [Fact]
    public void Rewinding_past_the_start_resumes_normal_play()
    {
        using var t = new TestEngine();
        var replay = Recorded(t, 100);
        // 0.03 of 100 samples is sample 3. Two back gives 1; two more would give -1, so playback
        // stops at 0, goes to speed 1 and carries on with 1 and 2.
        replay.SetReplayProgress(0.03f);
        replay.AdjustSpeed(-2);
        Assert.Equal(new[] { 1, 0, 1, 2 }, Play(t, replay, 4));
        Assert.Equal(1, replay.playbackSpeed);
    }

    /// <summary>
    /// Pressing a speed other than the current one simply sets it, as 2 then 4 gives 4. Pressing
    /// the current one falls back to 1 with the same sign, so -1 pressed at -1 changes nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 2)]
    [InlineData(2, 2, 1)]     // the fast button again: back to normal speed
    [InlineData(4, 4, 1)]
    [InlineData(-2, -2, -1)]  // and backwards stays backwards
    [InlineData(-1, -1, -1)]
    [InlineData(2, 4, 4)]
    [InlineData(0, 1, 1)]
    public void A_speed_button_pressed_at_its_own_speed_returns_to_normal_in_that_direction(int now, int pressed, int after)
    {
        using var t = new TestEngine();
        var replay = new SceneObject("Replay").AddComponent<ReplayBase>();
        replay.playbackSpeed = now;
        replay.AdjustSpeed(pressed);
        Assert.Equal(after, replay.playbackSpeed);
    }

    [Theory]
    [InlineData(100, 0.5f, 50)]
    [InlineData(101, 0.5f, 50)]   // 50.5: halves to even
    [InlineData(103, 0.5f, 52)]   // 51.5
    [InlineData(100, 0f, 0)]
    public void Scrubbing_jumps_to_the_share_of_the_bar_and_pauses(int steps, float share, int progress)
    {
        using var t = new TestEngine();
        var replay = Recorded(t, steps);
        var screen = UIReplay.Setup(UIReplay.BuildTemplate, Widgets.Canvas("Replay screen"))!;
        // Seven steps first, so the jump starts from the middle of play and not from sample 0,
        // where a share of 0 would prove nothing.
        Play(t, replay, 7);
        screen.SetReplayTime(share);
        Assert.Equal(progress, replay.progress);
        Assert.Equal(0, replay.playbackSpeed);
        // At speed 0 the steps go on but show the same sample. PauseReplay then acts as a toggle,
        // and the next step shows the sample after it.
        Assert.Equal(new[] { progress, progress }, Play(t, replay, 2));
        screen.PauseReplay();
        Assert.Equal(new[] { progress + 1 }, Play(t, replay, 1));
    }

    [Fact]
    public void Pause_toggles_between_stopped_and_normal_speed()
    {
        using var t = new TestEngine();
        var replay = Recorded(t, 10);
        // Starts from speed 4 to show that pausing doesn't remember it: the second toggle gives 1.
        replay.AdjustSpeed(4);
        replay.PlaybackPauseToggle();
        Assert.Equal(0, replay.playbackSpeed);
        replay.PlaybackPauseToggle();
        Assert.Equal(1, replay.playbackSpeed);
    }

    [Fact]
    public void Ending_a_recording_with_no_car_leaves_nothing_to_play()
    {
        using var t = new TestEngine();
        var replay = new SceneObject("Replay").AddComponent<ReplayBase>();
        // Capturing without AddCar: the five steps have nothing to sample, so the length is 0 and
        // neither capture nor playback is left on.
        replay.CaptureReset();
        replay.CaptureStart();
        t.Steps(5);
        replay.CaptureEnd();
        Assert.Equal(0, replay.progressMax);
        Assert.False(replay.capture);
        Assert.False(replay.playback);
    }

    /// <summary>A car tumbling over a ramp and rolling on, its wheels turning, recorded by the match base.</summary>
    sealed class RecordedRun : IDisposable
    {
        public readonly TestEngine T = new();
        public readonly BareMatch Match;
        public readonly ReplayBase Replay;
        public readonly Zefo_CarControllerV3 Car;
        /// <summary>The car's and its front left wheel's poses between frames while recording.</summary>
        public readonly List<(Vector3 Pos, Quaternion Rot, Quaternion Wheel)> Live = new();

        /// <summary>
        /// Init, then AddRacer, then Start is the order in which the match base is driven here; the
        /// car must be signed on before the steps that are to be sampled.
        /// </summary>
        public RecordedRun()
        {
            PhysicsScene.BoxGround();
            var ramp = new SceneObject("Ramp");
            ramp.Transform.Position = new Vector3(0f, 0f, 12f);
            ramp.Transform.Rotation = Maths.Euler(-20f, 10f, 0f);
            ramp.AddComponent<BoxCollider>().Size = new Vector3(6f, 1f, 8f);
            Replay = new SceneObject("Replay").AddComponent<ReplayBase>();
            Match = new SceneObject("Match").AddComponent<BareMatch>();
            Car = PlaceholderCar.Build(new Vector3(0f, 0.6f, 0f), 0f, Color.Red);
            Car.canControl = true;
            T.Steps(5);
            Match.ReplayCaptureInit();
            Match.ReplayAddRacer(Car);
            Match.ReplayCaptureStart();
            // Sends the car off at 14 m/s towards the ramp, whose centre is 12 m ahead, so the
            // poses include tilting and not just a straight roll.
            Car.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 14f);
            for (int i = 0; i < 150; i++)
            {
                DriverPedals.Write(Car, 1f, 0f, i > 80 ? 0.6f : 0f, false);
                // Noted before the step and not after it: entry k is the pose with which step k
                // begins, and that is the pose sample k must hold.
                Live.Add((Car.Transform.Position, Car.Transform.Rotation, Car.FrontLeftWheelTransform!.Transform.Rotation));
                T.Steps(1);
            }
            Match.ReplayCaptureEnd();
        }

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, so the sign of the dot product is
    /// dropped; 1 means equal.
    /// </summary>
    static bool Same(Quaternion a, Quaternion b, float within = 1e-5f) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - within;

    [Fact]
    public void Playback_of_sample_k_puts_the_car_and_its_wheels_where_they_were_at_step_k()
    {
        using var run = new RecordedRun();
        var samples = run.Replay.cars[0];
        Assert.Equal(150, samples.states.Count);
        Assert.Equal(150, run.Replay.progressMax);
        for (int k = 0; k < 150; k++)
        {
            // What was recorded must match to the last bit. The rotations played back further down
            // are allowed a small tolerance.
            Assert.Equal(run.Live[k].Pos, samples.states[k].pos);
            Assert.Equal(run.Live[k].Rot, samples.states[k].rot);
            Assert.Equal(run.Live[k].Wheel, samples.wheelRotations[k].fl);
        }
        // the car really went somewhere and turned over the ramp
        Assert.True(Vector3.Distance(samples.states[0].pos, samples.states[149].pos) > 10f);

        // Starting playback shows sample 0, so the loop below begins at 1, one step for each
        // sample.
        run.Match.ReplayPlaybackStart();
        Assert.True(run.Match.startedReplay);
        Assert.Equal(MatchPhase.Replaying, run.Match.Phase);
        var wheels = run.Replay.cars[0].wheelTransforms;
        for (int k = 1; k < 150; k++)
        {
            run.T.Steps(1);
            Assert.Equal(k, run.Replay.progress);
            Assert.Equal(samples.states[k].pos, run.Car.Transform.Position);
            Assert.True(Same(samples.states[k].rot, run.Car.Transform.Rotation, 1e-6f), $"step {k}");
            // The wheel array runs parallel to the named rotations: index 0 goes with fl and index
            // 3 with rr.
            Assert.True(Same(samples.wheelRotations[k].fl, wheels[0]!.Transform.Rotation), $"front left wheel at step {k}");
            Assert.True(Same(samples.wheelRotations[k].rr, wheels[3]!.Transform.Rotation), $"rear right wheel at step {k}");
        }
        // The step after sample 149 wraps round to the first pose.
        run.T.Steps(1);
        Assert.Equal(samples.states[0].pos, run.Car.Transform.Position);
    }

    /// <summary>Where the car is drawn in each frame's after-frame hooks.</summary>
    sealed class DrawnProbe : Behaviour
    {
        public Transform? watched;
        public readonly List<Vector3> drawn = new();
        /// <summary>
        /// Runs after the frame, so it sees the position used for drawing, which between steps
        /// differs from a recorded one.
        /// </summary>
        protected internal override void OnAfterFrame() { if (watched != null) drawn.Add(watched.Position); }
    }

    [Fact]
    public void Between_steps_a_played_car_is_drawn_on_its_way_and_a_jump_snaps()
    {
        using var run = new RecordedRun();
        var samples = run.Replay.cars[0].states;
        run.Match.ReplayPlaybackStart();
        run.T.Steps(20);
        var probe = new SceneObject("Probe").AddComponent<DrawnProbe>();
        probe.watched = run.Car.Transform;
        // frames of a quarter step: three of every four fall between steps
        for (int i = 0; i < 16; i++) run.T.Engine.RunFrame(PhysicsScene.Step / 4f);
        // Sixteen quarter steps make four whole ones, so about twelve frames fall between samples.
        // Asking for eight leaves room for where the first frame starts.
        int between = 0;
        foreach (var p in probe.drawn)
        {
            bool onSample = false;
            // Exact comparison is meant here: a blend of two samples matches neither of them.
            for (int j = 0; j < samples.Count; j++) if (samples[j].pos == p) onSample = true;
            if (!onSample) between++;
        }
        Assert.True(between >= 8, $"only {between} of {probe.drawn.Count} frames drew the car between samples");

        // a jump shows the sample itself in the very next frame, never a blend across
        probe.drawn.Clear();
        UIReplay.Setup(UIReplay.BuildTemplate, Widgets.Canvas("Replay screen"))!.SetReplayTime(0.9f);
        // SetReplayTime also pauses, so the target can't move on during the frame that follows.
        int target = run.Replay.progress;
        // A frame of 1.25 steps is sure to contain a step and leaves a quarter over, which is
        // where a blend from the old pose would show.
        run.T.Engine.RunFrame(PhysicsScene.Step * 1.25f);
        Assert.Equal(samples[target].pos, probe.drawn[^1]);
    }

    [Fact]
    public void A_car_made_a_shell_keeps_its_looks_and_loses_everything_that_moves_or_sounds()
    {
        using var run = new RecordedRun();
        var car = run.Car.SceneObject;
        var fl = run.Car.FrontLeftWheelTransform!;
        // Parent and seat are read before the wheel is pulled off, as the state that playback must
        // bring back.
        var parent = fl.Transform.Parent;
        // where the wheel sat on the car when the car was registered
        var seat = run.Replay.cars[0].wheelTransformPositions[0];
        Assert.Equal(parent, run.Replay.cars[0].wheelTransformParents[0]);
        // a wheel that came off and rolled away, with a body of its own
        fl.Transform.SetParent(null, keepWorldPose: true);
        // Four metres away, so a wheel that was given its parent again but not its place would
        // fail the check.
        fl.Transform.Position += new Vector3(4f, 0f, 0f);
        fl.AddComponent<SphereCollider>();
        fl.AddComponent<Rigidbody>();
        var smoke = new SceneObject("Smoke", car.Transform);
        smoke.AddComponent<Ruckmoor.Platform.Rendering.Particles.ParticleSystem>();
        var horn = new SceneObject("Horn", car.Transform).AddComponent<AudioSource>();
        var wheel = car.GetComponentInChildren<WheelCollider>()!;

        run.Match.ReplayPlaybackStart();
        run.T.Steps(1);

        // The wheel is back under its old parent at the seat stored when the car was registered,
        // and the body and collider it gained on its own are gone.
        Assert.Same(parent, fl.Transform.Parent);
        Assert.Equal(seat, fl.Transform.LocalPosition);
        Assert.Null(fl.GetComponent<Rigidbody>());
        Assert.Null(fl.GetComponent<Collider>());
        var body = car.GetComponent<Rigidbody>()!;
        // A kinematic body without gravity leaves the pose to playback; otherwise the physics
        // would pull the car away from its samples.
        Assert.True(body.IsKinematic);
        Assert.False(body.UseGravity);
        Assert.Null(car.GetComponent<Zefo_CarControllerV3>());
        Assert.Empty(car.GetComponentsInChildren<Behaviour>(includeInactive: true).FindAll(ReplayShell.IsScript));
        Assert.True(smoke.IsDestroyed);
        Assert.True(horn.IsDestroyed);
        // The wheel colliders are switched off and not removed, unlike the scripts, the smoke and
        // the sound, while the meshes stay to be drawn.
        Assert.False(wheel.Enabled);
        Assert.NotEmpty(car.GetComponentsInChildren<MeshRenderer>());
    }

    [Fact]
    public void Playback_brings_the_replay_camera_onto_the_chase_camera_or_says_it_cannot()
    {
        using (var t = new TestEngine())
        {
            var replay = Recorded(t, 10);
            using var log = Ruckmoor.Platform.Log.Capture();
            // Recorded has already restarted playback once, but before the log was captured, so it
            // takes this second restart to write the error.
            replay.PlaybackRestart();
            Assert.True(log.Contains(ReplayBase.NoCameraError));
        }
        using (var t = new TestEngine())
        {
            // Built before Recorded, whose restart looks for a camera to put the ReplayCamera on.
            var rig = PlayerCameraRig.Build();
            var replay = Recorded(t, 10);
            var camera = rig.GetComponent<ReplayCamera>();
            Assert.NotNull(camera);
            t.Frames(2);
            Assert.False(rig.GetComponent<PlayerCamera3rdPerson>()!.Enabled);
            replay.PlaybackRestart();
            // A further restart must use the ReplayCamera that is there and not add a second one.
            Assert.Single(rig.SceneObject.GetComponents<ReplayCamera>());
        }
    }

    /// <summary>
    /// With 20 as the limit the swing is a triangle of period 80: it climbs from -20 at 0 to 20 at
    /// 40 and is back at -20 at 80. Negative values mirror positive ones, so -10 gives the same as
    /// 10.
    /// </summary>
    [Theory]
    [InlineData(0f, -20f)]
    [InlineData(10f, -10f)]
    [InlineData(20f, 0f)]
    [InlineData(40f, 20f)]
    [InlineData(60f, 0f)]
    [InlineData(80f, -20f)]
    [InlineData(90f, -10f)]
    [InlineData(-10f, -10f)]
    public void The_replay_camera_swings_from_one_side_of_the_car_to_the_other(float value, float distance)
    {
        Assert.Equal(distance, ReplayCamera.Swing(value, 20f), 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_finger_or_the_mouse_on_the_bar_scrubs_and_pauses(bool touch)
    {
        using var t = new TestEngine();
        var keys = new ScriptedInput();
        t.Engine.Input.Device = keys;
        var replay = Recorded(t, 200);
        var screen = UIReplay.Setup(UIReplay.BuildTemplate, Widgets.Canvas("Replay screen"))!;
        t.Frames(2);
        // The point pressed is a quarter along the bar and at half its height, in screen
        // coordinates. A quarter of 200 samples is 50, and the range of 48 to 52 allows for pixel
        // rounding.
        var (min, size) = screen.inputRect!.GetScreenRect();
        var at = new Vector2(min.X + size.X * 0.25f, min.Y + size.Y * 0.5f);
        if (touch) keys.TouchDown(0, at); else { keys.MousePosition = at; keys.PressMouse(); }
        t.Frames(1);
        Assert.Equal(0, replay.playbackSpeed);
        Assert.InRange(replay.progress, 48, 52);
        // off the bar nothing happens
        if (touch) keys.TouchMove(0, at + new Vector2(0f, 300f)); else keys.MousePosition = at + new Vector2(0f, 300f);
        // The finger or button is still down and at the same x. If height didn't count, the next
        // frame would pull progress back to about 50.
        replay.progress = 120;
        t.Frames(1);
        Assert.Equal(120, replay.progress);
    }

    [Fact]
    public void The_exit_goes_back_to_the_screen_before_while_playback_goes_on()
    {
        using var t = new TestEngine();
        var replay = Recorded(t, 50);
        var end = new SceneObject("End screen");
        end.SetActive(false);
        var screen = UIReplay.Setup(UIReplay.BuildTemplate, Widgets.Canvas("Replay screen"))!;
        screen.prevPanel = end;
        screen.ExitReplay();
        Assert.True(end.ActiveSelf);
        Assert.False(screen.SceneObject.ActiveSelf);
        t.Steps(3);
        // Three steps at normal speed from sample 0: hiding the screen doesn't stop the recorder.
        Assert.Equal(3, replay.progress);
    }

    [Fact]
    public void The_fade_starts_black_and_clears_over_its_time()
    {
        using var t = new TestEngine();
        var screen = UIReplay.Setup(UIReplay.BuildTemplate, Widgets.Canvas("Replay screen"))!;
        Assert.Equal(0f, screen.imgFadeIn!.Alpha);
        screen.FadeIn(1f);
        // FadeIn turns the image black at once, before a frame has run, so the picture behind it
        // doesn't flash up.
        Assert.True(screen.imgFadeIn.Alpha > 0.95f);
        t.Frames(5, 0.1f);
        Assert.InRange(screen.imgFadeIn.Alpha, 0.45f, 0.65f);
        // These ten frames run to 1.5 s, past the 1 s fade, and the alpha must stop at 0.
        t.Frames(10, 0.1f);
        Assert.Equal(0f, screen.imgFadeIn.Alpha);
    }

    [Fact]
    public void Shown_again_the_screen_clears_the_selection_then_selects_its_first_button()
    {
        using var t = new TestEngine();
        var other = Widgets.Button(Widgets.Canvas("Menu").Transform, "Elsewhere", "Elsewhere");
        var screen = UIReplay.Setup(UIReplay.BuildTemplate, Widgets.Canvas("Replay screen"))!;
        screen.SceneObject.SetActive(false);
        t.Frames(2);
        // Something else is selected while the screen is hidden, so the clearing has a selection
        // to remove.
        UISelection.Select(other);
        screen.SceneObject.SetActive(true);
        // It takes two frames after showing: the first ends with nothing selected, and the second
        // selects the first button.
        t.Frames(1);
        Assert.Null(UISelection.Current);
        t.Frames(1);
        Assert.Same(screen.firstSelected, UISelection.Current);
        Assert.Equal("Pause", screen.firstSelected!.Name);
    }
}
