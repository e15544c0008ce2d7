/*
 * Checks the DrivingAI driver on a car that is frozen in place, so that speed, steering and sensor
 * readings depend only on where the target and the obstacles stand. The nested Chase builds
 * engine, car and target; a test then adds blocks or moves the target, runs some frames and reads
 * the driver's fields and the car's inputs. Caution and TargetAngle are plain functions and are
 * called without a rig.
 */
using System.Numerics;
using Ruckmoor.Game.AI;
using Ruckmoor.Game.Vehicle;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.AI;

/// <summary>The chase driver: caution and the speed it asks for, its seven sensor rays, and the timed back-off.</summary>
public class DrivingAITests
{
    /// <summary>A simple-controller car held in place at the origin facing +Z, its driver following a point 50 m ahead.</summary>
    sealed class Chase : IDisposable
    {
        /// <summary>
        /// Created by the field initialiser, which runs before the constructor's body, so the
        /// engine exists by the time scene objects are made.
        /// </summary>
        public readonly TestEngine Test = new();
        public readonly DrivingAI Driver;
        public readonly Zefo_CarControllerSimple Car;
        public readonly SceneObject Target;

        public Chase(float targetHeading = 0f)
        {
            var root = new SceneObject("Police") { Layer = Layers.Vehicle };
            // Kept off while it is put together and switched on last, so the driver doesn't run
            // before its target is set.
            root.SetActive(false);
            var body = root.AddComponent<Rigidbody>();
            body.Mass = 1400f;
            body.UseGravity = false;
            body.Constraints = RigidbodyConstraints.FreezeAll;
            var hull = root.AddComponent<BoxCollider>();
            hull.Center = new Vector3(0f, 0.7f, 0f);
            hull.Size = new Vector3(1.8f, 1.4f, 4.2f);
            Car = root.AddComponent<Zefo_CarControllerSimple>();
            Driver = root.AddComponent<DrivingAI>();
            Target = new SceneObject("Target");
            Target.Transform.SetPositionAndRotation(new Vector3(0f, 0f, 50f), Maths.Euler(0f, targetHeading, 0f));
            Driver.target = Target;
            root.SetActive(true);
        }

        public void Block(Vector3 at)
        {
            var o = new SceneObject("Obstacle") { Layer = Layers.Obstacle };
            o.Transform.Position = at;
            o.AddComponent<BoxCollider>().Size = new Vector3(1f, 3f, 1f);
        }

        /// <summary>
        /// Rounded because the float product can land just under a whole number, and the cast alone
        /// would then drop a frame.
        /// </summary>
        public void Seconds(float s) => Test.Frames((int)MathF.Round(s * 60f));

        public void Dispose() => Test.Dispose();
    }

    /// <summary>
    /// Caution is the larger angle over the caution angle, held to at most 1: with 10 and 30
    /// against 45 it is 30 / 45 = 0.6667. A caution angle of 0 has to be handled apart, as it can't
    /// be divided by.
    /// </summary>
    [Theory]
    // approaching angle, spin angle, caution angle -> caution
    [InlineData(0f, 0f, 45f, 0f)]
    [InlineData(22.5f, 0f, 45f, 0.5f)]
    [InlineData(45f, 0f, 45f, 1f)]
    [InlineData(120f, 0f, 45f, 1f)]
    [InlineData(10f, 30f, 45f, 0.6667f)] // spinning counts when it is the larger
    [InlineData(90f, 90f, 0f, 0f)]       // no caution angle: never cautious
    public void Caution_grows_with_the_larger_angle(float approaching, float spinning, float cautionAngle, float expected) =>
        Assert.Equal(expected, DrivingAI.Caution(approaching, spinning, cautionAngle), 3);

    /// <summary>
    /// The share falls in a straight line from 1 to 0.3 as caution rises to 1. A heading of 22.5
    /// degrees is a caution of 0.5, so 1 - 0.5 × 0.7 = 0.65; from 45 degrees on it stays at 0.3.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(22.5f, 0.65f)]
    [InlineData(45f, 0.3f)]
    [InlineData(90f, 0.3f)]
    [InlineData(180f, 0.3f)]
    public void The_speed_asked_for_falls_to_30_percent_as_the_target_faces_away(float targetHeading, float shareOfTop)
    {
        using var chase = new Chase(targetHeading);
        chase.Seconds(0.5f);
        Assert.Equal(shareOfTop * chase.Car.maxspeed, chase.Driver.requiredSpeed, 2);
        // standing still, far below that speed: the throttle is open, wandering in its top tenth
        Assert.InRange(chase.Car.gasInput, 0.9f, 1f);
        Assert.Equal(0f, chase.Car.brakeInput);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0f)]
    [InlineData(0f, 5f, 0f, 0f)]   // straight above: 0, not NaN
    [InlineData(0f, -5f, 0f, 0f)]  // straight below
    [InlineData(10f, 0f, 0f, 90f)]
    [InlineData(-10f, 0f, 0f, -90f)]
    [InlineData(5f, 0f, 5f, 45f)]
    [InlineData(0f, 0f, -10f, 180f)]
    public void Target_angle_in_degrees_positive_right(float x, float y, float z, float expected)
    {
        float a = DrivingAI.TargetAngle(new Vector3(x, y, z));
        Assert.False(float.IsNaN(a));
        Assert.Equal(expected, a, 3);
    }

    /// <summary>
    /// Each row gives the blocks, whether something counts as in front, and the sign of the push.
    /// The two are separate: a block ahead raises the flag but doesn't push, and one to the side
    /// pushes away from itself, -1 (left) for a block on the right and 1 for one on the left.
    /// </summary>
    public static TheoryData<string, Vector3[], bool, float> Obstacles() => new()
    {
        { "nothing", Array.Empty<Vector3>(), false, 0f },
        { "ahead", new[] { new Vector3(0f, 1.5f, 12f) }, true, 0f },
        { "ahead of the right corner only", new[] { new Vector3(1.5f, 1.5f, 12f) }, true, 0f },
        { "diagonal right", new[] { Diagonal(30f, 5f) }, false, -1f },
        { "diagonal left", new[] { Diagonal(-30f, 5f) }, false, 1f },
        { "beside right", new[] { new Vector3(2.2f, 1.5f, 0f) }, false, -1f },
        { "beside left", new[] { new Vector3(-2.2f, 1.5f, 0f) }, false, 1f },
        // the left side ray is read last: it wins over the right diagonal
        { "diagonal right and beside left", new[] { Diagonal(30f, 5f), new Vector3(-2.2f, 1.5f, 0f) }, false, 1f },
        { "beside left and right", new[] { new Vector3(2.2f, 1.5f, 0f), new Vector3(-2.2f, 1.5f, 0f) }, false, 1f },
        { "diagonal left and beside right", new[] { Diagonal(-30f, 5f), new Vector3(2.2f, 1.5f, 0f) }, false, -1f },
        { "too far to the diagonal", new[] { Diagonal(30f, 9f) }, false, 0f },
    };

    /// <summary>
    /// Zero degrees is straight ahead and positive turns right: 30 degrees at 5 m gives (2.5, 1.5,
    /// 4.33). The height of 1.5 is half that of a block, which puts its foot at Y 0.
    /// </summary>
    static Vector3 Diagonal(float degrees, float distance) =>
        new(MathF.Sin(degrees * Maths.Deg2Rad) * distance, 1.5f, MathF.Cos(degrees * Maths.Deg2Rad) * distance);

    [Theory, MemberData(nameof(Obstacles))]
    public void Sensors_see_ahead_and_steer_off_the_last_side_that_sees(string what, Vector3[] obstacles, bool front, float push)
    {
        using var chase = new Chase();
        foreach (var o in obstacles) chase.Block(o);
        chase.Seconds(0.2f);
        // Twelve frames have run by now, yet the push must equal that of a single reading: it is
        // set anew and doesn't add up over frames.
        float avoid = push * 0.5f * chase.Driver.avoidanceSensitivity;
        Assert.True(front == chase.Driver.somethingFront, $"{what}: something in front {chase.Driver.somethingFront}");
        Assert.True(MathF.Abs(avoid - chase.Driver.avoidanceSteer) < 1e-6f, $"{what}: avoidance {chase.Driver.avoidanceSteer}");
        // the target is dead ahead: all the steering is the avoidance, doubled
        Assert.Equal(2f * avoid, chase.Car.steerInput, 5);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Standing_3_s_with_something_in_front_backs_off_for_3_s(bool blocked)
    {
        using var chase = new Chase();
        if (blocked) chase.Block(new Vector3(0f, 1.5f, 6f));
        var changes = new List<(float At, bool Reverse)>();
        bool last = false;
        for (int i = 0; i < 60 * 8; i++)
        {
            chase.Test.Frames(1);
            // The assignment inside the tuple updates last while logging it, so an entry is added
            // only in a frame where reverse flips.
            if (chase.Driver.reverse != last) changes.Add((i / 60f, last = chase.Driver.reverse));
        }
        // With nothing in front the driver still counts the time it stands, over 7 s by the end of
        // 8, but doesn't back off for it. RespawnRacer must clear that time, or a car put back on
        // the road would start out as stuck.
        if (!blocked)
        {
            Assert.Empty(changes);
            Assert.True(chase.Driver.stuckTimer > 7f);
            chase.Driver.RespawnRacer();
            Assert.Equal(0f, chase.Driver.stuckTimer);
            return;
        }
        Assert.True(changes.Count >= 2, string.Join(", ", changes));
        // The first change is the start of the back-off after StuckTime and the second its end,
        // ReverseTime later. One decimal allows for the frame in which each is noticed.
        Assert.Equal(DrivingAI.StuckTime, changes[0].At, 1);
        Assert.True(changes[0].Reverse);
        Assert.Equal(DrivingAI.ReverseTime, changes[1].At - changes[0].At, 1);
        Assert.False(changes[1].Reverse);
        // standing and blocked still: the next back-off follows at once
        Assert.True(changes.Count < 3 || changes[2].At - changes[1].At < 0.1f, string.Join(", ", changes));
    }

    [Fact]
    public void Backing_off_brakes_and_steers_against_the_aim()
    {
        using var chase = new Chase();
        chase.Target.Transform.Position = new Vector3(30f, 0f, 30f);
        chase.Seconds(0.2f);
        // Read before the back-off, as the value to compare with: the car must then get the same
        // steering with its sign turned, since backing up swings the nose the other way.
        float steer = chase.Driver.newSteer;
        Assert.True(steer > 0.3f, $"steer {steer} for a target 45 degrees right");
        // Set by hand, as nothing stands in front here that would start a back-off.
        chase.Driver.reverse = true;
        chase.Test.Frames(2);
        Assert.Equal((0f, 1f), (chase.Car.gasInput, chase.Car.brakeInput));
        Assert.Equal(-steer, chase.Car.steerInput, 4);
        Assert.Equal(0f, chase.Car.handbrakeInput);
    }
}
