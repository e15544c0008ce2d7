using System.Numerics;
using Ruckmoor.Game.Content.Cars;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Vehicle;

/// <summary>A match that puts fallen cars on its spawn point and counts what it hears.</summary>
public sealed class MatchStub : Behaviour, ICarMatch
{
    public float resetHeight = -5f;
    public Vector3 spawn = new(3f, 2f, 4f);
    public Quaternion spawnRotation = Maths.Euler(0f, 90f, 0f);
    public int fell, destroyed;
    public bool lastHadPlayer;

    public float ResetHeight => resetHeight;

    public void CarFell(Zefo_CarControllerV3 car)
    {
        fell++;
        car.PutBack(spawn, spawnRotation);
    }

    public void DestroyedCar(SceneObject car, bool hasPlayer)
    {
        destroyed++;
        lastHadPlayer = hasPlayer;
    }
}

/// <summary>Fallen and overturned cars put back.</summary>
public class RespawnTests
{
    const float Frame = 1f / 60f;

    static void Run(TestEngine t, float seconds) => t.Frames((int)MathF.Round(seconds / Frame));

    [Fact]
    public void A_car_below_the_matchs_reset_height_goes_back_to_the_spawn_point_standing_still()
    {
        using var t = new TestEngine();
        var match = new SceneObject("Match").AddComponent<MatchStub>();
        var car = PlaceholderCar.Build(new Vector3(0, 5, 0), 0f, Color.Red);
        var body = car.GetComponent<Rigidbody>()!;
        float lowest = float.MaxValue;
        for (int i = 0; i < 120 && match.fell == 0; i++)
        {
            t.Frames(1);
            lowest = MathF.Min(lowest, car.Transform.Position.Y);
        }
        Assert.Equal(1, match.fell);
        Assert.InRange(lowest, -6f, -5f); // fell through the empty world until just below the limit
        Assert.Equal(match.spawn, car.Transform.Position);
        Assert.True(Quaternion.Dot(match.spawnRotation, car.Transform.Rotation) > 0.9999f);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        Assert.Equal(0f, car.resetTime);
    }

    [Fact]
    public void Free_driving_leaves_a_fallen_car_alone_down_to_minus_100()
    {
        using var t = new TestEngine();
        var car = PlaceholderCar.Build(new Vector3(0, 5, 0), 0f, Color.Red);
        Run(t, 5.5f); // about 150 m of free fall
        Assert.Null(car.Match);
        Assert.True(car.Transform.Position.Y < Zefo_CarControllerV3.FreeDriveResetHeight);
    }

    /// <summary>A car floating still above a slab (no gravity), its top at y = 0, at a roll angle.</summary>
    static (TestEngine, Zefo_CarControllerV3) Floating(float roll, float speed = 0f)
    {
        var t = new TestEngine();
        Physics.Gravity = Vector3.Zero;
        var ground = new SceneObject("Ground") { Layer = Layers.Ground };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        var car = PlaceholderCar.Build(new Vector3(0, 3, 0), 0f, Color.Red);
        Lay(car, roll, speed);
        return (t, car);
    }

    static void Lay(Zefo_CarControllerV3 car, float roll, float speed = 0f)
    {
        var body = car.GetComponent<Rigidbody>()!;
        body.Teleport(new Vector3(0f, 3f, 0f), Maths.Euler(0f, 30f, roll));
        body.Velocity = new Vector3(speed, 0f, 0f);
        body.AngularVelocity = Vector3.Zero;
    }

    static bool Upright(Zefo_CarControllerV3 car) => Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.999f;

    [Theory]
    // roll (degrees), speed (m/s), seconds -> put back on its wheels
    [InlineData(180f, 0f, 3.2f, true)]   // on the roof
    [InlineData(90f, 0f, 3.2f, true)]    // on the right side
    [InlineData(270f, 0f, 3.2f, true)]   // on the left side
    [InlineData(180f, 0f, 2.8f, false)]  // not yet
    [InlineData(55f, 0f, 5f, false)]     // only tilted
    [InlineData(305f, 0f, 5f, false)]
    [InlineData(180f, 2f, 5f, false)]    // 7.2 km/h: still moving
    public void An_overturned_car_is_righted_after_three_seconds_standing(float roll, float speed, float seconds, bool righted)
    {
        var (t, car) = Floating(roll, speed);
        using var _ = t;
        int frames = (int)MathF.Round(seconds / Frame), at = -1;
        for (int i = 0; i < frames && at < 0; i++)
        {
            t.Frames(1);
            if (Upright(car)) at = i + 1;
        }
        Assert.Equal(righted, at >= 0);
        if (!righted) return;
        Assert.InRange(at * Frame, 3f, 3.05f);
        // at the same yaw, half a metre above the ground found below
        Assert.Equal(30f, car.Transform.EulerAngles.Y, 0.01f);
        Assert.Equal(0.5f, car.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void Moments_on_the_roof_and_the_side_add_up()
    {
        var (t, car) = Floating(180f);
        using var _ = t;
        Run(t, 2f);
        Assert.Equal(2f, car.resetTime, 0.05f);
        Lay(car, 0f); // pushed back on its wheels
        Run(t, 2f);
        Assert.Equal(2f, car.resetTime, 0.05f); // kept, not cleared
        Lay(car, 90f);
        Run(t, 0.9f);
        Assert.False(Upright(car));
        Run(t, 0.2f); // the third second in all passes
        Assert.True(Upright(car));
        Assert.Equal(0f, car.resetTime, 0.05f);
    }
}
