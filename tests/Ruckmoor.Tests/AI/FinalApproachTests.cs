using System.Numerics;
using Ruckmoor.Game.AI;
using Ruckmoor.Game.Vehicle;

namespace Ruckmoor.Tests.AI;

/// <summary>How a demolition driver makes its hits count: nitro on the last stretch, the approach seen through, nearer targets first.</summary>
public class FinalApproachTests
{
    [Theory]
    // aim point in the car's frame, its distance -> lined up for the final approach
    [InlineData(0f, 20f, 20f, true)]    // dead ahead, close
    [InlineData(3f, 20f, 20.2f, true)]  // a little off the nose (about 9 degrees)
    [InlineData(0f, 35f, 35f, true)]    // at the edge of the range
    [InlineData(0f, 36f, 36f, false)]   // beyond it: the budget would be spent before the hit
    [InlineData(10f, 20f, 22.4f, false)] // 27 degrees off
    [InlineData(0f, -20f, 20f, false)]  // behind
    [InlineData(0f, 0f, 0f, false)]     // on the car itself
    public void The_final_approach_is_close_and_dead_ahead(float x, float z, float distance, bool linedUp) =>
        Assert.Equal(linedUp, CarAI.LinedUp(new Vector3(x, 0f, z), distance));

    [Theory]
    // where the target stands, a wall across the way, roaming instead -> nitro asked for
    [InlineData(0f, 20f, false, false, true)]
    [InlineData(0f, 20f, true, false, false)]  // a wall in between: boost would only climb it
    [InlineData(0f, 60f, false, false, false)] // far off: keep the budget
    [InlineData(20f, 20f, false, false, false)] // 45 degrees to the side: not lined up
    [InlineData(0f, 20f, false, true, false)]  // a roam never burns nitro
    public void Nitro_only_on_a_clear_final_approach(float x, float z, bool wall, bool roam, bool nitro)
    {
        using var rig = new ArenaRig();
        var ai = rig.Driver(Vector3.Zero);
        var target = rig.Parked(new Vector3(x, 0f, z), "Target");
        if (wall) rig.WallAcross(10f);
        rig.Match.Holding = true;
        rig.Seconds(1f);
        rig.Match.Holding = false;
        ai.state = roam ? CarAI.State.Idle : CarAI.State.Chase;
        ai.target = target.SceneObject;
        ai.targetRigidbody = target.rigid;
        ai.wp = rig.Point(new Vector3(x, 0f, z));
        ai.actionTimer = 0f;
        ai.actionTimerNew = 100f;
        rig.Test.Frames(1);
        Assert.Equal(nitro, ai.nitro);
        Assert.Equal(nitro ? DriverPedals.NitroBoost : DriverPedals.NoBoost, ai.car!.boostInput);
        Assert.True(ai.car.gasInput > 0.5f, "the chase or roam drives on either way");
    }

    [Theory]
    // lined up last frame, under way -> the chase goes on past its time
    [InlineData(true, true, true)]
    [InlineData(false, true, false)] // not lined up: the next action as usual
    [InlineData(true, false, false)] // standing against the target: choose again (perhaps back off)
    public void A_chase_lined_up_at_speed_is_seen_through_to_the_hit(bool linedUp, bool underWay, bool goesOn)
    {
        using var rig = new ArenaRig();
        var ai = rig.Driver(Vector3.Zero);
        var target = rig.Parked(new Vector3(0f, 0f, 60f), "Target");
        rig.Match.Holding = true;
        rig.Seconds(1f);
        rig.Match.Holding = false;
        ai.state = CarAI.State.Chase;
        ai.target = target.SceneObject;
        ai.targetRigidbody = target.rigid;
        ai.actionTimer = 0f;
        ai.actionTimerNew = 100f;
        if (underWay) rig.Seconds(2f);
        Assert.Equal(underWay, ai.car!.rigid!.Velocity.Length() > CarAI.StandstillSpeed);
        ai.nitro = linedUp;
        ai.actionTimer = ai.actionTimerNew = 0.5f;
        rig.Test.Frames(1);
        if (goesOn)
        {
            Assert.Equal((CarAI.State.Chase, target.SceneObject), (ai.state, ai.target));
            Assert.True(ai.actionTimer > 0.5f, $"timer {ai.actionTimer}");
        }
        else Assert.Equal(0f, ai.actionTimer);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(30f, 0.5f)]
    [InlineData(60f, 1f / 3f)]
    [InlineData(-5f, 1f)] // never above 1
    public void A_target_twice_as_far_is_a_third_as_likely_as_one_beside_it(float distance, float weight) =>
        Assert.Equal(weight, CarAI.NearWeight(distance), 5);

    [Fact]
    public void Nearer_cars_in_sight_are_chosen_more_often_the_far_ones_still_now_and_then()
    {
        using var rig = new ArenaRig();
        var ai = rig.Driver(Vector3.Zero, name: "Self");
        rig.Parked(new Vector3(10f, 0f, 0f), "Near");
        rig.Parked(new Vector3(-100f, 0f, 0f), "Far");
        rig.Match.Holding = true;
        rig.Seconds(0.5f);
        int near = 0, far = 0;
        for (int i = 0; i < 400; i++)
        {
            ai.PickTarget();
            if (ai.target!.Name == "Near") near++;
            else far++;
        }
        // weights 0.75 and 0.23: about three picks in four go to the near car
        Assert.InRange(near / 400f, 0.68f, 0.85f);
        Assert.True(far > 0);
    }
}
