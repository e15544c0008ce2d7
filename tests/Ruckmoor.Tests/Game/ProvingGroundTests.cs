/*
 * Runs the proving ground headless and judges the car by where it ends up and how fast it goes.
 * The nested Ground sets up an engine with scripted keys, registers the game, loads the scene and
 * finds the player's car. A test then either replaces the tour with held pedals through Hold or
 * leaves the scene's TourDriver in charge, and steps time at 60 frames a second with Seconds.
 * Limits that must hold throughout are asserted in the per-frame callback, the rest after the run.
 * The last test needs no car: it builds only the ground and probes it with rays.
 */
using System.Numerics;
using Ruckmoor.Game;
using Ruckmoor.Game.Content.Proving;
using Ruckmoor.Game.Content.Scenes;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Tests.Shell;

namespace Ruckmoor.Tests.Game;

/// <summary>The proving ground run headless with the player's car: it keeps the car in, and the car can always get back.</summary>
public class ProvingGroundTests
{
    /// <summary>The scene as the game opens it, the player's car, and scripted keys.</summary>
    sealed class Ground : IDisposable
    {
        /// <summary>
        /// Field initialisers run in the order written, so the temporary store is in place before
        /// the engine is created and the game registered.
        /// </summary>
        readonly TempStore store = new();
        public readonly Engine Engine = new();
        public readonly ScriptedInput Keys = new();
        public readonly Zefo_CarControllerV3 Car;

        public Ground()
        {
            Engine.Input.Device = Keys;
            new RuckmoorGame().Register(Engine);
            Engine.Scenes.LoadNow(ProvingGroundScene.Name);
            Car = SceneObject.FindFirstOfType<Zefo_CarControllerV3>()!;
        }

        /// <summary>Takes the car off the tour and holds these pedals instead.</summary>
        public void Hold(DriverInputs inputs, bool nitro = false)
        {
            // The tour would go on driving the car itself, so it is switched off before the pedals
            // are handed over.
            Car.GetComponent<TourDriver>()!.Enabled = false;
            // nitro held as the old test driver held it: a boost factor of 2
            if (nitro) inputs = inputs with { Boost = 2f };
            // The driver ignores its argument and returns the same inputs whenever it is asked,
            // which keeps the pedals held for the rest of the run.
            DrivingReport.Drive(Car, _ => inputs);
        }

        public void Seconds(float seconds, Action? eachFrame = null)
        {
            // The cast drops any part frame: 40 s is 2400 frames, and 2f / 60f is 2.
            for (int i = 0; i < (int)(seconds * 60f); i++)
            {
                Engine.RunFrame(1f / 60f);
                // Called after the frame, so a check sees the state that frame left behind.
                eachFrame?.Invoke();
            }
        }

        public Vector3 Position => Car.Transform.Position;

        public void Dispose()
        {
            Engine.Dispose();
            store.Dispose();
        }
    }

    /// <summary>
    /// The height band catches a car that falls through the ground as well as one thrown into the
    /// air. Comparisons with NaN are false, so a position gone to NaN counts as outside.
    /// </summary>
    static bool Inside(Vector3 p) =>
        MathF.Abs(p.X) < ProvingGroundScene.WallX && p.Z > ProvingGroundScene.WallSouth && p.Z < ProvingGroundScene.WallNorth && p.Y > -0.5f && p.Y < 20f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Full_throttle_from_the_start_stays_inside(bool nitro)
    {
        // straight ahead lies the banked bend: at full speed the car used to leave over its top
        using var g = new Ground();
        g.Hold(new DriverInputs(Gas: 1f), nitro);
        float top = 0f;
        g.Seconds(40f, () =>
        {
            top = MathF.Max(top, g.Car.speed);
            Assert.True(Inside(g.Position), $"the car left the ground at {g.Position} ({g.Car.speed:0} km/h)");
        });
        // A car that hardly moved would stay inside without proving anything, so the run must also
        // have been fast.
        Assert.True(top > 130f, $"the run only reached {top:0} km/h");
    }

    [Fact]
    public void A_ramp_driven_into_from_its_high_end_is_solid()
    {
        // the long ramp's high end is 2 m up: a car used to wedge under it, body below the road
        const float x = -6f, highEnd = 52f;
        using var g = new Ground();
        // Starts at z = 77 and half a turn round, so full throttle drives it towards -Z and into
        // the high end at z = 52.
        g.Car.Transform.SetPositionAndRotation(new Vector3(x, 0.6f, highEnd + 25f), Ruckmoor.Platform.Mathematics.Maths.Euler(0f, 180f, 0f));
        g.Hold(new DriverInputs(Gas: 1f));
        g.Seconds(6f);
        Assert.True(g.Position.Z > highEnd - 0.5f, $"the car got into the ramp: {g.Position}");
        Assert.True(g.Position.Y > -0.2f, $"the car sank: {g.Position}");
    }

    [Fact]
    public void The_reset_key_puts_the_car_upright_and_still_at_the_start()
    {
        using var g = new Ground();
        g.Hold(new DriverInputs(Gas: 1f, Steer: 0.6f));
        g.Seconds(8f);
        // tip it over while it moves, then the key
        var body = g.Car.GetComponent<Rigidbody>()!;
        // The roll puts it on its roof and the yaw turns it off the strip, so neither direction
        // check below can pass unless the reset works.
        g.Car.Transform.Rotation = Ruckmoor.Platform.Mathematics.Maths.Euler(0f, 70f, 180f);
        g.Seconds(0.5f);
        // Without real speed here, the zero velocities asserted after the reset would show
        // nothing.
        Assert.True(body.Velocity.Length() > 1f);
        int frame = g.Keys.Frame;
        g.Keys.HoldKey(BackToStart.Key, frame + 1, frame + 2);
        g.Seconds(2f / 60f);

        Assert.Equal(ProvingGroundScene.StartPoint, g.Position);
        // A dot product above 0.999 allows a tilt of about 2.6 degrees.
        Assert.True(Vector3.Dot(g.Car.Transform.Up, Vector3.UnitY) > 0.999f, "not upright");
        Assert.True(Vector3.Dot(g.Car.Transform.Forward, Vector3.UnitZ) > 0.999f, "not facing down the strip");
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
    }

    [Fact]
    public void The_headless_driver_keeps_lapping_inside_the_walls()
    {
        using var g = new Ground();
        var tour = g.Car.GetComponent<TourDriver>()!;
        float still = 0f, longestStill = 0f;
        g.Seconds(110f, () =>
        {
            // Adds up consecutive frames below 2 km/h and starts again from 0 once the car moves,
            // so longestStill is the longest single stop and not the total.
            still = g.Car.speed < 2f ? still + 1f / 60f : 0f;
            longestStill = MathF.Max(longestStill, still);
            Assert.True(Inside(g.Position), $"the car left the ground at {g.Position}");
        });
        Assert.True(tour.Laps >= 2, $"only {tour.Laps} laps, at point {tour.Next}");
        Assert.True(longestStill < 4f, $"the car stood still for {longestStill:0.0} s");
    }

    [Fact]
    public void There_is_ground_everywhere_inside_the_walls_and_beyond_them()
    {
        using var engine = new Engine();
        engine.Scenes.CreateEmpty("Ground");
        ProvingGroundScene.BuildGround();
        engine.RunFrame(1f / 60f);
        var missing = new List<string>();
        // Probes every 3 m out to 60 m past the walls. Each ray starts at y = 40 and is 80 long,
        // so it finds ground down to y = -40.
        for (float x = -ProvingGroundScene.WallX - 60f; x <= ProvingGroundScene.WallX + 60f; x += 3f)
            for (float z = ProvingGroundScene.WallSouth - 60f; z <= ProvingGroundScene.WallNorth + 60f; z += 3f)
                if (!Physics.Raycast(new Vector3(x, 40f, z), -Vector3.UnitY, out _, 80f)) missing.Add($"({x}, {z})");
        Assert.True(missing.Count == 0, "no ground under " + string.Join(", ", missing.Take(10)));
    }
}
