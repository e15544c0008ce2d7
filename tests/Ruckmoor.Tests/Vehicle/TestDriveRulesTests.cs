/*
 * Drives the test drive through scripted keys and touches and checks what the player would see.
 * Each test builds its own Drive, which sets up an engine, a strip of ground and the car, then
 * alternates input with Seconds, because input only takes effect as frames run. The car is reached
 * through the rules object, so after a wreck is replaced the same property yields the new car.
 * Disposing the Drive ends the engine before its store.
 */
using System.Numerics;
using Ruckmoor.Game.Player;
using TestDrive = Ruckmoor.Game.Content.Proving.TestDrive;
using Ruckmoor.Game.Shell;
using Ruckmoor.Game.Content.Effects;
using Ruckmoor.Game.Content.Proving;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Input;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.UI;
using Ruckmoor.Tests.Platform;
using Ruckmoor.Tests.Shell;

namespace Ruckmoor.Tests.Vehicle;

/// <summary>The test drive as the player has it: nitro on the on-screen button, the wreck key, the tip-over key and falling off.</summary>
public class TestDriveRulesTests
{
    /// <summary>
    /// The strip is 1200 long and centred on zero, so it runs from -600 to 600 and the car starts
    /// 40 inside one end, 0.3 above the surface.
    /// </summary>
    static readonly Vector3 Start = new(0f, 0.3f, -560f);

    sealed class Drive : IDisposable
    {
        readonly TempStore store = new();
        readonly TestEngine test = new(new DrawProbe()); // a window's renderer: the player drives, not the tour

        /// <summary>
        /// Input, effect templates and ground are in place before the car is built. The rules
        /// object is not returned by Build, so it is looked up in the scene afterwards.
        /// </summary>
        public Drive()
        {
            test.Engine.Input.Device = Input;
            EffectTemplates.Register(test.Engine.Templates);
            var strip = new SceneObject("Strip") { Layer = Layers.Ground };
            strip.Transform.Position = new Vector3(0f, -0.5f, 0f);
            strip.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 1200f);
            Parts = TestDrive.Build(Start, 0f, Color.Red);
            Rules = SceneObject.FindFirstOfType<TestDriveRules>()!;
        }

        public ScriptedInput Input { get; } = new();
        public TestDrive.Parts Parts { get; }
        public TestDriveRules Rules { get; }
        /// <summary>
        /// Read afresh on each use; a test that needs the old car after a replacement must keep its
        /// own reference.
        /// </summary>
        public Zefo_CarControllerV3 Car => Rules.Car!;
        /// <summary>
        /// Converts at 60 frames a second, rounded to whole frames: 0.1 becomes 6 frames and 2.5
        /// becomes 150.
        /// </summary>
        public void Seconds(float s) => test.Frames((int)MathF.Round(s * 60f));

        public void Dispose()
        {
            test.Dispose();
            store.Dispose();
        }
    }

    [Fact]
    public void The_nitro_button_drains_the_bar_and_it_refills_after_letting_go()
    {
        using var drive = new Drive();
        Assert.True(Utility.I!.isBuyNitro, "nitro is lent for the drive");
        drive.Input.Press(KeyCode.Space); // held on the handbrake: the engine runs, the car stays
        drive.Input.Press(KeyCode.W);
        drive.Seconds(8f);
        var car = drive.Car;
        Assert.Equal(car.boostMax, car.boostCur);
        var fill = drive.Parts.Controls.nitro!.Transform.GetChild(0).SceneObject.GetComponent<Image>()!;
        Assert.Equal(1f, fill.FillAmount);

        drive.Input.TouchDown(0, TestDriveScript.CentreOf(drive.Parts.Controls.boost!));
        drive.Seconds(2f);
        Assert.True(car.NitroFiring);
        // Two seconds of firing from full must leave about 60; three seconds of refilling then has
        // to win back at least 30 to reach 95.
        Assert.InRange(car.boostCur, 55f, 65f);
        Assert.Equal(car.boostCur / car.boostMax, fill.FillAmount, 0.01f);

        drive.Input.TouchUp(0);
        drive.Seconds(3f);
        Assert.InRange(car.boostCur, 95f, 100f);
        Assert.Equal(car.boostCur / car.boostMax, fill.FillAmount, 0.01f);

        // The loan is held in a static object that outlives the rules, so destroying them has to
        // undo it.
        SceneObject.Destroy(drive.Rules.SceneObject);
        drive.Seconds(0.1f);
        Assert.False(Utility.I!.isBuyNitro, "the lent nitro is given back");
    }

    [Fact]
    public void The_on_screen_pedals_fade_away_on_keys_and_the_touch_that_brings_them_back_also_drives()
    {
        using var drive = new Drive();
        var fade = drive.Parts.Controls.carUI!.GetComponent<FadeGroup>()!;
        drive.Seconds(0.5f);
        Assert.Equal(0f, fade.Alpha); // nobody has touched the screen yet

        drive.Input.Press(KeyCode.W);
        drive.Seconds(1f);
        drive.Input.Release(KeyCode.W);
        drive.Seconds(3f); // coast down to a stop
        Assert.Equal(0f, fade.Alpha);

        // The pedals are still invisible here, so this one touch must both reveal them and count
        // as a press on the gas.
        drive.Input.TouchDown(0, TestDriveScript.CentreOf(drive.Parts.Controls.accelerate!));
        drive.Seconds(0.5f);
        Assert.Equal(1f, fade.Alpha);
        Assert.True(drive.Car.gasInput > 0.9f, "the touch that shows the pedals presses the gas");
        drive.Input.TouchUp(0);

        drive.Input.Press(KeyCode.A);
        drive.Seconds(0.5f);
        Assert.Equal(0f, fade.Alpha);
    }

    [Fact]
    public void K_wrecks_the_car_and_brings_a_fresh_one_F_tips_it_over_and_a_fall_puts_it_back()
    {
        using var drive = new Drive();
        var first = drive.Car;
        first.SceneObject.AddComponent<BackToStart>().start = Start; // as the proving ground gives it
        drive.Seconds(1f);

        // K has two meanings: on a sound car it wrecks it, and on a wreck it swaps in a new one.
        drive.Input.Tap(KeyCode.K);
        drive.Seconds(0.1f);
        Assert.True(first.destroyed);
        Assert.Equal(1, drive.Rules.wrecks);
        Assert.NotNull(first.psS);

        drive.Input.Tap(KeyCode.K);
        drive.Seconds(0.1f);
        var second = drive.Car;
        Assert.NotSame(first, second);
        // IsDestroyed means the component is gone from the scene, while destroyed only marks a car
        // as wrecked.
        Assert.True(first.IsDestroyed);
        Assert.False(second.destroyed);
        Assert.NotNull(second.GetComponent<CarPlayer>());
        // BackToStart was added by hand to the first car only, so finding it here shows that the
        // replacement inherits it.
        Assert.NotNull(second.GetComponent<BackToStart>());
        Assert.Same(second, drive.Parts.Controls.car);

        drive.Seconds(1f);
        drive.Input.Tap(KeyCode.F);
        drive.Seconds(1f);
        // Below -0.9 means tilted more than about 154 degrees; above 0.99 means within about 8
        // degrees of upright.
        Assert.True(Vector3.Dot(second.Transform.Up, Vector3.UnitY) < -0.9f, "on its roof");
        drive.Seconds(2.5f);
        Assert.True(Vector3.Dot(second.Transform.Up, Vector3.UnitY) > 0.99f, "back on its wheels");

        // The strip reaches only 30 to each side, so at 100 across and 6 down there is no ground
        // beneath the car.
        second.rigid!.Teleport(new Vector3(100f, -6f, 0f), Quaternion.Identity);
        drive.Seconds(0.1f);
        Assert.Equal(Start.Z, second.Transform.Position.Z, 0.5f);
        Assert.True(second.Transform.Position.Y > -1f);
    }
}
