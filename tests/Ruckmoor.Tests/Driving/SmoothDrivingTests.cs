/*
 * Checks that the test drive answers the gas without a frame of delay and that its picture moves
 * evenly at different frame rates. Drive builds an engine around a DrawProbe and scripted input,
 * lays a long strip and puts the car near one end. The tests advance it with Frames, and the
 * smoothness test samples what is drawn through the probe's Drawn callback.
 */
using System.Numerics;
using Ruckmoor.Game.Content.Proving;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Tests.Platform;
using Ruckmoor.Tests.Shell;

namespace Ruckmoor.Tests.Driving;

/// <summary>The test drive as the window runs it (the player's own input, a renderer that is not the headless one).</summary>
public class SmoothDrivingTests
{
    sealed class Drive : IDisposable
    {
        readonly TempStore store = new();
        readonly TestEngine test;

        public Drive()
        {
            test = new TestEngine(Probe);
            test.Engine.Input.Device = Input;
            var strip = new SceneObject("Strip") { Layer = Layers.Ground };
            strip.Transform.Position = new Vector3(0f, -0.5f, 0f);
            // The box is 1 m thick and centred at −0.5, so the driving surface lies at y = 0. At
            // 80 km/h the 15 s of the smoothness test cover about 333 m of its 1200 m.
            strip.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 1200f);
            Parts = TestDrive.Build(new Vector3(0f, 0.3f, -560f), 0f, Color.Red);
        }

        public DrawProbe Probe { get; } = new();
        public ScriptedInput Input { get; } = new();
        public TestDrive.Parts Parts { get; }
        public void Frames(int count, float dt = 1f / 60f) => test.Frames(count, dt);

        public void Dispose()
        {
            // The engine is disposed before the store, in the reverse of their creation.
            test.Dispose();
            store.Dispose();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheGasReachesTheCarInTheFrameItIsPressedByKeyOrFinger(bool touch)
    {
        using var drive = new Drive();
        drive.Frames(5);
        Assert.Equal(0f, drive.Parts.Car.gasInput);
        if (touch) drive.Input.TouchDown(0, TestDriveScript.CentreOf(drive.Parts.Controls.accelerate));
        else drive.Input.Press(KeyCode.W);
        // Exactly one frame runs, so input that reached the car a frame late would fail here.
        drive.Frames(1);
        // the key's axis ramps up from there, the pedal is full at once
        Assert.True(drive.Parts.Car.gasInput > 0f, "the car heard nothing of the gas this frame");
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(30)]
    public void AtASteady80TheDrawnCarItsWheelsAndItsChaseViewMoveOnEveryFrame(int fps)
    {
        using var drive = new Drive();
        var car = drive.Parts.Car;
        var body = car.GetComponent<Rigidbody>()!;
        drive.Parts.Player.Enabled = false;
        var cruise = car.SceneObject.AddComponent<ScriptedDriver>();
        cruise.car = car;
        // Velocity is in m/s, hence the 3.6: 22 m/s is 79.2 km/h and gets full gas, 22.5 m/s is 81
        // km/h and gets 0.2.
        cruise.script = _ => new DriverInputs(Gas: body.Velocity.Length() * 3.6f < 80f ? 1f : 0.2f);
        float dt = 1f / fps;
        drive.Frames(14 * fps, dt);

        var seen = new List<(Vector3 Car, Vector3 View, Quaternion Wheel, float Speed, float Spin)>();
        var view = drive.Parts.Cameras.cameras[0].cam!.Transform;
        var wheel = car.allWheelColliders[0];
        var tyre = wheel.wheelModel!.Transform;
        // Hooked up only after the 14 s run-up, so the list holds steady driving alone. The tyre's
        // rotation is taken relative to the body, and rpm becomes radians per second.
        drive.Probe.Drawn = () => seen.Add((car.Transform.Position, view.Position,
            Quaternion.Conjugate(car.Transform.Rotation) * tyre.Rotation, body.Velocity.Length(), MathF.Abs(wheel.rpm) * MathF.Tau / 60f));
        drive.Frames(fps, dt);

        for (int i = 1; i < seen.Count; i++)
        {
            // At 80 km/h and 60 frames a second this is about 0.37 m, so a repeated position or a
            // doubled step falls outside the 10 % band.
            float expected = seen[i].Speed * dt;
            Assert.InRange(seen[i].Speed * 3.6f, 76f, 84f);
            Assert.InRange(Vector3.Distance(seen[i].Car, seen[i - 1].Car), 0.9f * expected, 1.1f * expected);
            Assert.InRange(Vector3.Distance(seen[i].View, seen[i - 1].View), 0.9f * expected, 1.1f * expected);
            // the wheel turns on every frame too, by its spin × frame time
            float turned = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(seen[i].Wheel, seen[i - 1].Wheel))));
            // The absolute dot product treats q and −q as one rotation, and the cap at 1 keeps
            // rounding from giving Acos an argument that yields NaN.
            Assert.InRange(turned, 0.9f * seen[i].Spin * dt, 1.1f * seen[i].Spin * dt);
        }
    }
}
