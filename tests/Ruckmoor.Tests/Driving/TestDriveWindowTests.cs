/*
 * Boots the whole game into the proving ground with the Raylib renderer and judges the car by its
 * movement and by captured pictures. Both tests do their engine work inside window.Run, hold a
 * scripted finger on the gas pedal and hand plain results back for the assertions. Measurements
 * and captures are queued with AtEndOfFrame before the RunFrame they belong to, so they see that
 * frame's finished state.
 */
using System.Numerics;
using Ruckmoor.Game.Player;
using Ruckmoor.Game;
using Ruckmoor.Game.Content.Proving;
using Ruckmoor.Game.Content.Scenes;
using Ruckmoor.Game.UI;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Backends.Raylib;
using Ruckmoor.Platform.Hosting;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Tests.Rendering;

namespace Ruckmoor.Tests.Driving;

/// <summary>The proving ground driven in the real window with scripted fingers and keys.</summary>
[Collection("Window")]
public class TestDriveWindowTests
{
    readonly WindowFixture window;
    readonly Xunit.Abstractions.ITestOutputHelper output;
    public TestDriveWindowTests(WindowFixture window, Xunit.Abstractions.ITestOutputHelper output) { this.window = window; this.output = output; }

    [WindowFact]
    public void AtSixtyFramesASecondTheDrawnCarMovesOnEveryFrame()
    {
        var (moves, seconds) = window.Run(() =>
        {
            using var engine = new Engine(new RaylibRenderer());
            GameWindow.SyncScreen(engine);
            var input = new ScriptedInput();
            engine.Input.Device = input;
            Assert.True(FrameLoop.Boot(engine, new RuckmoorGame(), new HostOptions { Scene = ProvingGroundScene.Name }));
            var car = CarPlayer.I!.Transform;
            var body = car.SceneObject.GetComponent<Ruckmoor.Platform.Physics.Rigidbody>()!;
            input.HoldTouch(0, TestDriveScript.CentreOf(MobileControls.I!.accelerate), 0, 400);
            // each frame: how far the drawn car moved ÷ how far its speed takes it in the frame
            var moved = new List<float>();
            // Shared by the end-of-frame callbacks, which refresh it during the run-up too, so the
            // first measured step spans one frame and not ninety.
            var last = car.Position;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            double measuring = 0;
            for (int frame = 0; frame < 180; frame++)
            {
                // Frames 0 to 89 bring the car up to speed. Restarting the clock here makes the
                // reported time cover just the 90 frames that are measured.
                if (frame == 90) clock.Restart();
                if (frame >= 90)
                    engine.AtEndOfFrame(() => { moved.Add(Vector3.Distance(last, car.Position) / (body.Velocity.Length() / 60f)); last = car.Position; });
                else engine.AtEndOfFrame(() => last = car.Position);
                // frames of a 60 Hz display, whatever this machine's software drawing manages
                engine.RunFrame(1f / 60f);
            }
            measuring = clock.Elapsed.TotalSeconds;
            return (moved, measuring);
        });

        output.WriteLine($"{moves.Count} frames of 1/60 s drawn in {seconds:0.00} s ({moves.Count / seconds:0} fps, software GL); each moved the car {moves.Min():0.00} to {moves.Max():0.00} × speed × frame time");
        // A ratio of 1 means the car moved exactly speed ÷ 60 in the frame. A frame drawn without
        // movement gives 0, and one that catches up two steps gives about 2.
        Assert.All(moves, m => Assert.InRange(m, 0.8f, 1.2f));
    }

    [WindowFact]
    public void TheCarDrivesOffUnderThePedalAndTheDrivingDisplayIsDrawn()
    {
        var (first, last, metres, speedText, gasAt, dialAt) = window.Run(() =>
        {
            using var engine = new Engine(new RaylibRenderer());
            GameWindow.SyncScreen(engine);
            var input = new ScriptedInput();
            engine.Input.Device = input;
            Assert.True(FrameLoop.Boot(engine, new RuckmoorGame(), new HostOptions { Scene = ProvingGroundScene.Name }));
            var hud = MobileControls.I!;
            var car = CarPlayer.I!.Transform;
            // the player's selected car in a strong red, so the picture can find it
            car.SceneObject.GetComponent<Ruckmoor.Game.Garage.CarInfo>()?.SetBodyColor(new Color(0.85f, 0.08f, 0.06f), false);
            Vector2 gas = TestDriveScript.CentreOf(hud.accelerate), dial = TestDriveScript.CentreOf(hud.needle);
            // The gas is down for the whole run of 240 frames; the D key joins at 2 s for about
            // half a second, so the car also steers.
            input.HoldTouch(0, gas, 0, 240);
            input.HoldKey(KeyCode.D, 120, 150);
            RgbImage? start = null, end = null;
            // The first picture and the starting position both come from the end of frame one,
            // before the car has gone anywhere much.
            engine.AtEndOfFrame(() => start = engine.Renderer.CaptureFrame());
            engine.RunFrame(1f / 60f);
            var from = car.Position;
            for (int i = 0; i < 239; i++)
            {
                // With the frame already run above, index 238 is the 240th and last, four seconds
                // in.
                if (i == 238) engine.AtEndOfFrame(() => end = engine.Renderer.CaptureFrame());
                engine.RunFrame(1f / 60f);
            }
            return (start!, end!, Vector3.Distance(from, car.Position), hud.currentSpeed!.Text, gas, dial);
        });

        Assert.True(metres > 20f, $"the car went {metres:0.0} m in four seconds on the gas");
        // int.Parse throws on text that is not a whole number, so the readout must hold the bare
        // figure without a unit.
        Assert.True(int.Parse(speedText) > 40, $"the speed readout shows {speedText}");

        // the world moved past the camera: the picture above the controls changed
        double diff = 0;
        int n = 0;
        // Reads every second pixel in both directions over the upper half; n counts the samples in
        // the inner loop's step.
        for (int y = 0; y < first.Height / 2; y += 2)
            for (int x = 0; x < first.Width; x += 2, n++)
            {
                var (r0, g0, b0) = first[x, y];
                var (r1, g1, b1) = last[x, y];
                diff += Math.Abs(r0 - r1) + Math.Abs(g0 - g1) + Math.Abs(b0 - b1);
            }
        // The sum runs over three colour channels, so 6 per pixel means an average change of 2
        // levels in each.
        Assert.True(diff / n > 6, $"the upper picture barely changed ({diff / n:0.0} per pixel)");

        // the red car sits in the middle of the view
        int red = 0;
        // Searches the middle third of the width, from one third to three quarters of the way
        // down.
        for (int y = first.Height / 3; y < first.Height * 3 / 4; y++)
            for (int x = first.Width / 3; x < first.Width * 2 / 3; x++)
                if (last[x, y] is var (r, g, b) && r > 120 && g < 70 && b < 70) red++;
        Assert.True(red > 300, $"only {red} red pixels of the car in the middle");

        // the held gas pedal is lit green, the speedometer's dial is dark
        var (pr, pg, pb) = last[(int)gasAt.X, last.Height - 1 - (int)gasAt.Y];
        Assert.True(pg > 120 && pg > pr + 30 && pg > pb + 30, $"the gas pedal reads ({pr}, {pg}, {pb})");
        // Control points measure y upwards and picture rows run downwards, hence Height − 1 − y:
        // on 720 rows, y = 100 is row 619. The 30 pixel offset samples the dial beside the
        // needle's centre.
        var (dr, dg, db) = last[(int)dialAt.X + 30, last.Height - 1 - (int)dialAt.Y];
        Assert.True(dr + dg + db < 200, $"the speedometer's face reads ({dr}, {dg}, {db})");
    }
}
