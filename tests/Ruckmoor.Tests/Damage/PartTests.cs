/*
 * Checks how damage reaches single car parts and what worn or broken parts do to the car. The box
 * test builds a plain car with three hand-placed parts, while the others use KitCar for a settled
 * kit car on flat ground and Part to pick one of its parts. They then hit or drop that part and
 * read the effect from the controller, the wheel or the loose model. Passing race: true adds a
 * referee with its race flag set, which keeps engines at full power and wheels on.
 */
using System.Numerics;
using Ruckmoor.Game.Content.Cars;
using Ruckmoor.Game.Damage;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;
using static Ruckmoor.Tests.Damage.DamageRig;

namespace Ruckmoor.Tests.Damage;

/// <summary>Breakable parts: their boxes, the worn engine, wobbling and falling wheels, on kit cars.</summary>
public class PartTests
{
    /// <summary>
    /// The caller owns the returned engine and must dispose of it.
    /// </summary>
    static (TestEngine, SceneObject) KitCar(bool race = false)
    {
        var t = new TestEngine();
        CarKit.Register(t.Engine.Templates);
        var ground = new SceneObject("Ground") { Layer = Layers.Ground };
        // The box is one metre high, so this puts its top at y = 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        if (race) new SceneObject("Race").AddComponent<CountingReferee>().race = true;
        var car = t.Engine.Templates.Instantiate(CarKit.TemplateName(CarDesigns.All[0]), new Vector3(0f, 0.6f, 0f), Quaternion.Identity)!;
        // The car starts 0.6 m up and gets these frames to drop onto its wheels before a test
        // touches it.
        t.Frames(30);
        return (t, car);
    }

    /// <summary>
    /// Inside this class the method hides the enum of the same name in expressions, so callers
    /// write the enum with its full namespace.
    /// </summary>
    static T Part<T>(SceneObject car, Part which) where T : CarPart
    {
        foreach (var p in car.GetComponentsInChildren<T>()) if (p.part == which) return p;
        throw new InvalidOperationException("no part " + which);
    }

    [Fact]
    public void Damage_wears_each_part_whose_box_holds_a_point_judged_where_the_car_was_at_its_last_step()
    {
        using var t = new TestEngine();
        var cc = Car("Car", Vector3.Zero, 0f, default, strength: 2f);
        var holder = new SceneObject("Parts", cc.Transform);
        CarPart Box(string name, Vector3 centre)
        {
            var o = new SceneObject(name, holder.Transform);
            var p = o.AddComponent<CarPart>();
            p.SetBox(centre, Vector3.One);
            return p;
        }
        var front = Box("Front", new Vector3(0f, 0.5f, 2f));
        var middle = Box("Middle", new Vector3(0f, 0.5f, 0f));
        var back = Box("Back", new Vector3(0f, 0.5f, -2f));
        // The null entry checks that an empty slot is passed over and the parts after it still get
        // their damage.
        cc.carParts = new CarPart?[] { front, null, middle, back };
        cc.RecordPhysicsStep();
        // the car has moved on a metre since its last step: the point is judged against where it was
        cc.Transform.Position = new Vector3(0f, 0f, 1f);
        // Against the recorded pose the points at z 2.2 and 1.9 lie in the front box (1.5 to 2.5)
        // and 0.3 in the middle one (−0.5 to 0.5). Against the present pose they would be at 1.2,
        // 0.9 and −0.7, in no box at all.
        cc.Damage(new[] { new ContactPoint { point = new Vector3(0f, 0.5f, 2.2f) }, new ContactPoint { point = new Vector3(0.1f, 0.6f, 1.9f) }, new ContactPoint { point = new Vector3(0f, 0.5f, 0.3f) } }, 4f);
        Assert.Equal(80f, front.currentHealth);    // hit once with 4 / 2 × 10, though two points lie in it
        Assert.Equal(80f, middle.currentHealth);
        Assert.Equal(100f, back.currentHealth);    // no point in its box
        // The car loses the full 4: strength divides the damage to parts, but for the car it only
        // lowers the limit of a hit, here 16.7.
        Assert.Equal(96f, cc.health!.curHealth);
    }

    /// <summary>
    /// Outside a race the factor is 1 − hit / 100 with a floor of 0.8: a hit of 10 gives 0.9, while
    /// 50 would give 0.5 and stops at 0.8.
    /// </summary>
    [Theory]
    [InlineData(10f, false, 0.9f)]
    [InlineData(50f, false, 0.8f)]   // never below four fifths
    [InlineData(100f, false, 0.8f)]
    [InlineData(100f, true, 1f)]     // in a race a worn engine keeps its power
    public void A_worn_engine_loses_up_to_a_fifth_of_its_power(float hit, bool race, float factor)
    {
        var (t, car) = KitCar(race);
        // A deconstructed tuple can't be declared with using, so this second variable makes sure
        // the engine is disposed of.
        using var _ = t;
        var engine = Part<CarPartEngine>(car, Ruckmoor.Game.Damage.Part.Engine);
        engine.Hit(hit, false);
        Assert.Equal(factor, car.GetComponent<Zefo_CarControllerV3>()!.engineFactor, 4);
    }

    [Fact]
    public void A_wheel_that_falls_off_is_a_loose_body_the_car_drives_on_without()
    {
        var (t, car) = KitCar();
        using var _ = t;
        var controller = car.GetComponent<Zefo_CarControllerV3>()!;
        var part = Part<CarPartWheel>(car, Ruckmoor.Game.Damage.Part.Wheel_FL);
        var wheel = controller.FrontLeftWheelCollider!;
        var model = wheel.wheelModel!;
        part.FallOff();
        part.FallOff(); // once only
        Assert.True(wheel.IsGone);
        Assert.Null(model.Transform.Parent);
        Assert.NotNull(model.GetComponent<Rigidbody>());
        // A second fall would have added another collider, so a single one shows that the repeated
        // call did nothing.
        Assert.Single(model.GetComponents<BoxCollider>());
        Assert.Equal(Ruckmoor.Game.Shell.GameSettings.I.layerNoDamage, model.Layer);
        using var log = Log.Capture();
        DriverPedals.Write(controller, 1f, 0f, 0.3f, false);
        t.Frames(60);
        // Driving on must not log anything that names the missing wheel.
        Assert.False(log.Contains("FrontLeft"), log.ToString());
        Assert.True(part.IsDestroyed);
        // the wheel lies on the ground beside the car
        Assert.InRange(model.Transform.Position.Y, 0f, 1f);
    }

    // a broken wheel comes off three hits in ten, only on a nearly dead car (below 5 % health, the
    // player's below 2 %) and never in a race
    [Theory]
    [InlineData(false, 4f, false, true)]
    [InlineData(true, 4f, false, false)]
    [InlineData(true, 1f, false, true)]
    [InlineData(false, 50f, false, false)]
    [InlineData(false, 4f, true, false)]
    public void A_broken_wheel_falls_off_only_from_a_nearly_dead_car(bool player, float health, bool race, bool fallsOff)
    {
        var (t, car) = KitCar(race);
        using var _ = t;
        var h = car.GetComponent<Health>()!;
        h.isPlayer = player;
        h.curHealth = health;
        var part = Part<CarPartWheel>(car, Ruckmoor.Game.Damage.Part.Wheel_RR);
        // A fixed seed makes the rolls repeat. At three in ten, 60 hits would all fail with a
        // chance of 0.7^60, less than one in a billion.
        RandomSource.Seed(7);
        for (int i = 0; i < 60 && !part.FallenOff; i++) part.Hit(200f, player);
        Assert.Equal(fallsOff, part.FallenOff);
        // The wheel is fully worn in every row, so a wheel that stays on does so because of the
        // car's health or the race, not for lack of damage.
        Assert.Equal(1f, part.wobbleFactor);
    }

    [Fact]
    public void Only_a_worn_wheel_wobbles()
    {
        var (t, car) = KitCar();
        using var _ = t;
        var controller = car.GetComponent<Zefo_CarControllerV3>()!;
        var healthy = Part<CarPartWheel>(car, Ruckmoor.Game.Damage.Part.Wheel_FR);
        var worn = Part<CarPartWheel>(car, Ruckmoor.Game.Damage.Part.Wheel_FL);
        worn.Hit(80f, false);
        DriverPedals.Write(controller, 1f, 0f, 0f, false);
        float most = 0f;
        for (int i = 0; i < 120; i++)
        {
            t.Frames(1);
            Assert.Equal(Vector2.Zero, healthy.wobble);
            most = MathF.Max(most, MathF.Abs(worn.wobble.X) + MathF.Abs(worn.wobble.Y));
        }
        // Two axes of at most 10 each, scaled by the wear of 0.8, add up to no more than 16. The
        // lower bound shows that it wobbled at all.
        Assert.InRange(most, 0.01f, 2f * 10f * 0.8f);
    }
}
