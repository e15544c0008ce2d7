/*
 * Puts a CarAI driver into a small arena rig and checks its steering, its choices and its timers.
 * Several tests let the cars settle while Match.Holding is true, which keeps the driver's timer
 * and throttle at 0, then release the hold and write state, target and timers by hand, so that one
 * frame shows one decision. actionTimer counts the seconds of the current action and
 * actionTimerNew is its drawn length, so a length of 100 keeps time from ending the action during
 * a test. Others call ChooseNextAction or PickTarget directly and repeatedly, because both draw at
 * random.
 */
using System.Numerics;
using Ruckmoor.Game.AI;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.AI;

/// <summary>The demolition driver: its steering, its aim, its choice of action and target, its back-off and its timers.</summary>
public class CarAITests
{
    /// <summary>
    /// The expected values are twice the limit times the sideways share of the direction, x over
    /// its length. For (10, 0, 10) the length is 14.1421, so 2 × 1 × 0.7071 = 1.41421. A point dead
    /// behind has x = 0 as well and so asks for no turn.
    /// </summary>
    [Theory]
    // local point, steering limit, backwards -> steering (before the write's clamp)
    [InlineData(0f, 0f, 10f, 1f, false, 0f)]        // dead ahead
    [InlineData(10f, 0f, 0f, 1f, false, 2f)]        // straight right asks for twice the limit
    [InlineData(-10f, 0f, 0f, 0.9f, false, -1.8f)]  // straight left
    [InlineData(10f, 0f, 10f, 1f, false, 1.41421f)] // 45 degrees right
    [InlineData(10f, 0f, 10f, 1f, true, -1.41421f)] // the same while backing: negated
    [InlineData(0f, 0f, -10f, 1f, false, 0f)]       // dead behind
    [InlineData(0f, 0f, 0f, 1f, false, 0f)]         // on the car itself (aim straight above or below): 0, not NaN
    [InlineData(0f, 0f, 0f, 1f, true, 0f)]
    [InlineData(0f, 1e-6f, 0f, 1f, false, 0f)]
    public void Steering_towards_a_point(float x, float y, float z, float maxSteer, bool backwards, float expected)
    {
        float s = CarAI.SteerFor(new Vector3(x, y, z), maxSteer, backwards);
        // Normalising a zero vector divides zero by zero and gives NaN; the rows with the point on
        // the car itself check that it doesn't reach the steering.
        Assert.False(float.IsNaN(s));
        Assert.Equal(expected, s, 4);
    }

    /// <summary>
    /// The cap starts at 200 m, where 200 / 100 is just 2; without it 600 m would give a lead of 6
    /// s.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(50f, 0.5f)]
    [InlineData(150f, 1.5f)]
    [InlineData(200f, 2f)]
    [InlineData(600f, 2f)]
    public void A_chase_leads_its_target_by_distance_over_100_at_most_2_s(float distance, float seconds) =>
        Assert.Equal(seconds, CarAI.LeadTime(distance), 5);

    [Fact]
    public void A_chase_aims_where_the_target_will_be()
    {
        using var rig = new ArenaRig();
        var ai = rig.Driver(Vector3.Zero);
        var target = rig.Parked(new Vector3(0f, 0f, 150f), "Target");
        // Held, the driver doesn't steer or drive while the two cars come to rest, so the aim is
        // measured from settled positions.
        rig.Match.Holding = true;
        rig.Seconds(1f);
        // the target crosses from left to right 150 m ahead: aimed 1.5 s ahead, 15 m to its right
        target.rigid!.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        rig.Match.Holding = false;
        ai.state = CarAI.State.Chase;
        ai.target = target.SceneObject;
        ai.targetRigidbody = target.rigid;
        ai.actionTimer = 0f;
        ai.actionTimerNew = 100f;
        // Set after the hold and right before the single measured frame, so the target still moves
        // at close to 10 m/s when the driver reads its velocity.
        target.rigid.Velocity = new Vector3(10f, 0f, 0f);
        rig.Test.Frames(1);
        var local = ai.Transform.InverseTransformPoint(target.Transform.Position + new Vector3(15f, 0f, 0f));
        // The expected steering is worked out after the frame, when the cars have moved a little,
        // so the two agree to one decimal only. Y is zeroed because a difference in height would
        // lengthen the vector and shrink its sideways share.
        Assert.Equal(CarAI.SteerFor(local with { Y = 0f }, ai.maxSteer, false), ai.newSteer, 1);
        // Guards against both sides of the comparison above being near 0. The aim is 15 m right at
        // 150 m, a sideways share of about 0.1, so with maxSteer between 0.9 and 1 the steering
        // should come to about 0.18 to 0.2.
        Assert.True(ai.newSteer > 0.1f, $"steering {ai.newSteer} for a target passing to the right");
    }

    [Fact]
    public void Aim_straight_above_the_car_steers_0()
    {
        using var rig = new ArenaRig();
        var ai = rig.Driver(Vector3.Zero);
        rig.Match.Holding = true;
        rig.Seconds(1f);
        // Frozen in place and in rotation, so the object put above stays straight above in the
        // car's own frame. A slight tilt would give it a sideways share and a steering other than
        // 0.
        ai.car!.rigid!.Constraints = RigidbodyConstraints.FreezeAll;
        rig.Seconds(0.2f);
        var above = new SceneObject("Balloon");
        above.Transform.Position = ai.Transform.Position + new Vector3(0f, 12f, 0f);
        rig.Match.Holding = false;
        ai.state = CarAI.State.Chase;
        ai.target = above;
        // No rigid body means no velocity to lead by, so the aim stays at the object's own
        // position.
        ai.targetRigidbody = null;
        ai.actionTimerNew = 100f;
        // Starts away from 0, so the 0 asserted below must have been written by this frame.
        ai.newSteer = 0.5f;
        rig.Test.Frames(1);
        Assert.Equal(0f, ai.newSteer);
        Assert.Equal(0f, ai.car.steerInput);
    }

    [Theory]
    [InlineData(4f, true)]
    [InlineData(6f, false)]
    public void Standing_still_with_a_wall_ahead_backs_off_for_2_to_3_s(float wallAhead, bool backsOff)
    {
        // The length of the back-off is drawn at random, so the range of 2 to 3 s is checked under
        // four seeds, each in a fresh rig.
        for (int seed = 1; seed <= 4; seed++)
        {
            using var rig = new ArenaRig(seed);
            var ai = rig.Driver(Vector3.Zero);
            // The point and the other car give the driver something to roam to and something to
            // chase, so Reversing is picked over real alternatives.
            rig.Point(new Vector3(0f, 0f, 100f));
            rig.Parked(new Vector3(30f, 0f, 0f), "Other");
            rig.WallAcross(wallAhead);
            rig.Match.Holding = true;
            rig.Seconds(1.5f);
            ai.ChooseNextAction();
            // At 6 m the wall is beyond the distance the driver looks ahead. Which of the other
            // actions it draws is random, so the test only rules out Reversing.
            if (!backsOff)
            {
                Assert.NotEqual(CarAI.State.Reversing, ai.state);
                continue;
            }
            Assert.Equal(CarAI.State.Reversing, ai.state);
            Assert.InRange(ai.actionTimerNew, 2f, 3f);
            rig.Match.Holding = false;
            // Steering left from an earlier action, which the back-off must replace: it goes
            // straight back, with full brake, no gas and the wheel at 0.
            ai.newSteer = 0.7f;
            rig.Test.Frames(1);
            Assert.Equal((1f, 0f, 0f), (ai.car!.brakeInput, ai.car.gasInput, ai.car.steerInput));
        }
    }

    /// <summary>
    /// Backing off takes both conditions at once. The rows bracket the limits: the speed limit lies
    /// between 2.5 and 4, the look-ahead distance between 4 and 6 m.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f, true)]
    [InlineData(2.5f, 4f, true)]  // shoving at a crawl does no harm to anybody: back off for a run-up
    [InlineData(4f, 4f, false)]   // under way: carry on
    [InlineData(2.5f, 6f, false)] // nothing close ahead
    public void Choosing_its_next_action_at_a_crawl_with_something_close_ahead_it_backs_off(float speed, float wallAhead, bool backsOff)
    {
        using var rig = new ArenaRig();
        var ai = rig.Driver(Vector3.Zero);
        rig.Point(new Vector3(0f, 0f, 100f));
        rig.Parked(new Vector3(30f, 0f, 0f), "Other");
        rig.WallAcross(wallAhead);
        rig.Match.Holding = true;
        rig.Seconds(1.5f);
        // ChooseNextAction runs before another frame does, so it reads exactly this speed,
        // untouched by friction or the wall.
        ai.car!.rigid!.Velocity = ai.Transform.Forward * speed;
        ai.ChooseNextAction();
        Assert.Equal(backsOff, ai.state == CarAI.State.Reversing);
    }

    [Theory]
    // a post 4 m ahead of the car's position: sideways offset, height -> seen
    [InlineData(0f, 3f, true)]
    [InlineData(0.8f, 3f, true)]   // ahead of the right front corner only
    [InlineData(-0.8f, 3f, true)]  // ahead of the left front corner only
    [InlineData(0f, 1f, true)]     // a low block, under the bonnet's height
    [InlineData(2f, 3f, false)]    // beside the way
    [InlineData(-2f, 3f, false)]
    public void It_looks_ahead_of_its_middle_and_both_front_corners(float side, float height, bool seen)
    {
        using var rig = new ArenaRig();
        var ai = rig.Driver(Vector3.Zero);
        var post = new SceneObject("Post") { Layer = Layers.Obstacle };
        // The post is 0.3 m deep, so a centre at 4.15 puts its near face at 4 m. Half the height
        // as Y stands its foot at Y 0, also for the low block.
        post.Transform.Position = new Vector3(side, height / 2f, 4.15f);
        // Narrow enough to stand in front of one place only: at an offset of 0.8 it covers 0.65 to
        // 0.95, clear of the car's middle and of its other corner.
        post.AddComponent<BoxCollider>().Size = new Vector3(0.3f, height, 0.3f);
        rig.Match.Holding = true;
        rig.Seconds(1f);
        Assert.Equal(seen, ai.SomethingInTheWay());
    }

    [Fact]
    public void A_roam_drives_to_its_point_at_seven_tenths_throttle_then_chooses_again()
    {
        using var rig = new ArenaRig();
        var ai = rig.Driver(Vector3.Zero);
        var point = rig.Point(new Vector3(-25f, 0f, 25f));
        rig.Match.Holding = true;
        rig.Seconds(1.5f);
        rig.Match.Holding = false;
        ai.state = CarAI.State.Idle;
        ai.wp = point;
        ai.actionTimer = 0f;
        ai.actionTimerNew = 100f;
        float nearest = float.MaxValue;
        // The i == 0 lets the loop start although the timer was just set to 0. After that, a timer
        // back at 0 means the driver has chosen again and ends the loop; 60 × 15 frames bound it
        // to 15 s.
        for (int i = 0; i < 60 * 15 && ai.actionTimer > 0f || i == 0; i++)
        {
            rig.Test.Frames(1);
            // In the frame that ends the roam the timer reads 0 and the pedals may belong to the
            // next action, so the throttle is checked only while the timer runs.
            if (ai.actionTimer > 0f) Assert.Equal(ai.maxGas * CarAI.RoamGas, ai.car!.gasInput, 5);
            nearest = MathF.Min(nearest, Vector3.Distance(ai.Transform.Position, point.Transform.Position));
        }
        Assert.True(nearest < ai.minDistanceToWP + 0.5f, $"came no nearer than {nearest:0.0} m");
        // The drawn 100 s can't run out within 15 s, so together with the distance checked above,
        // a timer at 0 shows that arriving ended the roam.
        Assert.Equal(0f, ai.actionTimer);
    }

    [Fact]
    public void A_car_wedged_where_it_sees_nothing_backs_off_after_standing_3_s_then_drives_on()
    {
        using var rig = new ArenaRig();
        var ai = rig.Driver(Vector3.Zero);
        rig.Point(new Vector3(0f, 0f, 100f));
        rig.Match.Holding = true;
        rig.Seconds(1.5f);
        // Freezing the body makes a wedged car with nothing in front of it, so looking ahead can't
        // trigger the back-off and only the time spent standing can.
        ai.car!.rigid!.Constraints = RigidbodyConstraints.FreezeAll;
        rig.Match.Holding = false;
        var seen = new List<CarAI.State>();
        float firstBack = -1f;
        for (int i = 0; i < 60 * 12; i++)
        {
            rig.Test.Frames(1);
            // Adds a state when it differs from the last one, so the list is the order of changes
            // and not one entry a frame.
            if (seen.Count == 0 || seen[^1] != ai.state) seen.Add(ai.state);
            if (firstBack < 0f && ai.state == CarAI.State.Reversing) firstBack = i / 60f;
        }
        int back = seen.IndexOf(CarAI.State.Reversing);
        // IndexOf gives -1 if the car never reversed and 0 if it did so from the first frame. Both
        // fail, since it has to try to drive first.
        Assert.True(back >= 1, $"states: {string.Join(", ", seen)}");
        // The 3.1 s on top of Patience is just over the longest chase of 3 s, so a driver that
        // sees its running action out before backing off still passes.
        Assert.InRange(firstBack, CarAI.Patience, CarAI.Patience + 3.1f);
        // Neighbouring entries differ, so anything after the first Reversing is a state in which
        // it drives on.
        Assert.True(back < seen.Count - 1, $"it never drove on: {string.Join(", ", seen)}");
    }

    [Fact]
    public void Driving_into_a_wall_it_backs_off_and_resumes()
    {
        using var rig = new ArenaRig(3);
        var ai = rig.Driver(Vector3.Zero);
        // The point lies behind the wall, 60 m against 15 m, so a roam to it leads straight into
        // the wall.
        rig.Point(new Vector3(0f, 0f, 60f));
        rig.WallAcross(15f, 40f);
        float stuckSince = -1f, longest = 0f, nearest = 0f;
        bool reversed = false, drovePastBack = false;
        float backFrom = 0f;
        for (int i = 0; i < 60 * 25; i++)
        {
            rig.Test.Frames(1);
            float t = i / 60f;
            float z = ai.Transform.Position.Z;
            nearest = MathF.Max(nearest, z);
            float speed = ai.car!.rigid!.Velocity.Length();
            // A frame under 1 m/s starts the clock and a faster one clears it, so longest is the
            // longest unbroken stand. The first 3 s are left out because the car starts from rest.
            if (speed < 1f && t > 3f) { if (stuckSince < 0f) stuckSince = t; longest = MathF.Max(longest, t - stuckSince); }
            else stuckSince = -1f;
            // backFrom keeps the place of the first back-off only. Driving on counts once the car
            // is in another state, over 1 m behind that place and moving forward at more than 1
            // m/s, so coasting to a halt in reverse isn't taken for it.
            if (ai.state == CarAI.State.Reversing) { if (!reversed) backFrom = z; reversed = true; }
            else if (reversed && z < backFrom - 1f && Vector3.Dot(ai.car.rigid.Velocity, ai.Transform.Forward) > 1f) drovePastBack = true;
        }
        Assert.True(nearest > 10f, $"it never reached the wall (nearest z {nearest:0.0})");
        Assert.True(reversed, "it never backed off");
        Assert.True(drovePastBack, "it backed off but never drove forward again");
        Assert.True(longest < 10f, $"stood still {longest:0.0} s");
    }

    /// <summary>
    /// Built switched off; a case turns on the walls it needs. The layer matters: a wall on
    /// Obstacle hides the car behind it, the same box on Ground doesn't.
    /// </summary>
    static SceneObject Wall(Vector3 at, Vector3 size, int layer = Layers.Obstacle)
    {
        var w = new SceneObject("Wall") { Layer = layer };
        w.Transform.Position = at;
        w.AddComponent<BoxCollider>().Size = size;
        w.SetActive(false);
        return w;
    }

    [Fact]
    public void Target_choice_is_never_itself_nor_a_wreck_prefers_cars_in_sight_and_covers_the_rest()
    {
        using var rig = new ArenaRig();
        var ai = rig.Driver(Vector3.Zero, name: "Self");
        // The three stand 20 m away in different directions, so distance favours none of them and
        // each wall crosses the line to one car alone.
        var a = rig.Parked(new Vector3(20f, 0f, 0f), "A");
        var b = rig.Parked(new Vector3(-20f, 0f, 0f), "B");
        var c = rig.Parked(new Vector3(0f, 0f, 20f), "C");
        // a wall on the way to each of the others, up only where a case asks for it
        var wallA = Wall(new Vector3(8f, 1.5f, 0f), new Vector3(1f, 3f, 6f));
        var wallB = Wall(new Vector3(-8f, 1.5f, 0f), new Vector3(1f, 3f, 6f));
        var wallC = Wall(new Vector3(0f, 1.5f, 8f), new Vector3(6f, 3f, 1f));
        // Same place and size as wallC, so the layer alone makes the difference between the two
        // cases that use them.
        var ramp = Wall(new Vector3(0f, 1.5f, 8f), new Vector3(6f, 3f, 1f), Layers.Ground);
        rig.Match.Holding = true;
        rig.Seconds(0.5f);

        // Each case changes the arena and names the cars that may be picked. In the last one B is
        // the only car in sight but a wreck, so it doesn't count as seen and the choice falls back
        // to A and C behind their walls.
        var cases = new (string Name, Action Setup, string[] Expected)[]
        {
            ("three others", () => { }, new[] { "A", "B", "C" }),
            ("one a wreck", () => b.destroyed = true, new[] { "A", "C" }),
            ("one left besides itself", () => { b.destroyed = true; c.destroyed = true; }, new[] { "A" }),
            ("none left", () => { a.destroyed = true; b.destroyed = true; c.destroyed = true; }, Array.Empty<string>()),
            ("list without the others", () => { rig.Match.Cars.RemoveAll(o => o.Name != "Self"); }, Array.Empty<string>()),
            ("one behind a wall", () => wallC.SetActive(true), new[] { "A", "B" }),
            ("only one in sight", () => { wallA.SetActive(true); wallC.SetActive(true); }, new[] { "B" }),
            ("every one behind a wall: any", () => { wallA.SetActive(true); wallB.SetActive(true); wallC.SetActive(true); }, new[] { "A", "B", "C" }),
            ("ground in between doesn't hide", () => ramp.SetActive(true), new[] { "A", "B", "C" }),
            ("the one in sight a wreck", () => { wallA.SetActive(true); wallC.SetActive(true); b.destroyed = true; }, new[] { "A", "C" }),
        };
        foreach (var (name, setup, expected) in cases)
        {
            // Cases leave wrecks, raised walls and a shortened car list behind, so all of it is
            // put back before each setup.
            a.destroyed = b.destroyed = c.destroyed = false;
            rig.Match.Cars.Clear();
            rig.Match.Cars.AddRange(new[] { ai.SceneObject, a.SceneObject, b.SceneObject, c.SceneObject });
            foreach (var w in new[] { wallA, wallB, wallC, ramp }) w.SetActive(false);
            setup();
            rig.Test.Frames(1);
            var picked = new HashSet<string>();
            // With three equal candidates the chance that 80 draws miss a given one is (2/3)^80,
            // under 1 in 10^13, so a missing name means a real fault in the choice.
            for (int i = 0; i < 80; i++)
            {
                ai.PickTarget();
                if (ai.target != null) picked.Add(ai.target.Name);
                // The rigid body must change together with the target, and be null when there is
                // none; a stale one would lead the aim by another car's velocity.
                Assert.Equal(ai.target?.GetComponent<Rigidbody>(), ai.targetRigidbody);
            }
            // SetEquals checks both directions: nothing outside the expected names was picked, and
            // each expected name came up.
            Assert.True(picked.SetEquals(expected), $"{name}: picked {string.Join(", ", picked)}");
        }
    }

    [Fact]
    public void A_chase_whose_target_is_gone_chooses_again_in_the_same_frame()
    {
        using var rig = new ArenaRig();
        var ai = rig.Driver(Vector3.Zero);
        rig.Point(new Vector3(0f, 0f, 80f));
        var gone = rig.Parked(new Vector3(0f, 0f, 40f), "Gone");
        rig.Parked(new Vector3(40f, 0f, 0f), "Other");
        rig.Seconds(1f);
        ai.state = CarAI.State.Chase;
        ai.target = gone.SceneObject;
        ai.actionTimer = 0f;
        ai.actionTimerNew = 100f;
        SceneObject.Destroy(gone.SceneObject);
        // Taken off the match's list too, so the new choice can't draw the destroyed car again.
        rig.Match.Cars.Remove(gone.SceneObject);
        rig.Test.Frames(2);
        Assert.True(ai.actionTimer < 0.05f, $"action timer {ai.actionTimer}");
        // Another chase is a valid new choice, as long as it isn't after the destroyed car.
        Assert.False(ai.state == CarAI.State.Chase && ai.target == gone.SceneObject, "still chasing the destroyed car");
    }

    [Fact]
    public void Roams_go_to_a_random_point_for_half_a_chase_time()
    {
        using var rig = new ArenaRig();
        var ai = rig.Driver(Vector3.Zero);
        for (int i = 0; i < 3; i++) rig.Point(new Vector3(50f * i, 0f, 100f));
        rig.Parked(new Vector3(40f, 0f, 0f), "Other");
        rig.Match.Holding = true;
        rig.Seconds(0.5f);
        // With both ends at 2 the draw has one outcome: a chase lasts exactly 2 s and a roam half
        // of it, 1 s, so the asserts below can compare for equality.
        ai.actionTimerMinMax = new Vector2(2f, 2f);
        var points = new HashSet<SceneObject>();
        var states = new HashSet<CarAI.State>();
        for (int i = 0; i < 100; i++)
        {
            ai.car!.rigid!.Velocity = new Vector3(0f, 0f, 5f); // on the move: no back-off
            ai.ChooseNextAction();
            states.Add(ai.state);
            Assert.Equal(0f, ai.actionTimer);
            if (ai.state == CarAI.State.Idle)
            {
                points.Add(ai.wp!);
                Assert.Equal(1f, ai.actionTimerNew);
            }
            else
            {
                Assert.Equal(2f, ai.actionTimerNew);
                Assert.Equal("Other", ai.target?.Name);
            }
        }
        Assert.Equal(new[] { CarAI.State.Idle, CarAI.State.Chase }.ToHashSet(), states);
        Assert.Equal(rig.Match.Points.ToHashSet(), points);
    }

    [Fact]
    public void Without_roaming_points_every_action_is_a_chase()
    {
        using var rig = new ArenaRig();
        var ai = rig.Driver(Vector3.Zero);
        rig.Parked(new Vector3(40f, 0f, 0f), "Other");
        rig.Seconds(0.5f);
        // The choice is random, so one chase proves little; thirty in a row do. The speed of 5
        // keeps the back-off out of the draw.
        for (int i = 0; i < 30; i++)
        {
            ai.car!.rigid!.Velocity = new Vector3(0f, 0f, 5f);
            ai.ChooseNextAction();
            Assert.Equal(CarAI.State.Chase, ai.state);
        }
    }

    [Fact]
    public void Each_action_lasts_its_drawn_time_within_the_ranges()
    {
        using var rig = new ArenaRig(11);
        var ai = rig.Driver(Vector3.Zero);
        // The points and the parked car lie 250 m away or more, so that an action ends by its
        // drawn time and not by arriving or hitting.
        rig.Point(new Vector3(-250f, 0f, 250f));
        rig.Point(new Vector3(250f, 0f, 250f));
        rig.Parked(new Vector3(0f, 0f, -250f), "Far");
        var lasted = new List<(CarAI.State State, float Drawn, float Lasted)>();
        float last = 0f, drawn = 0f;
        var state = ai.state;
        for (int i = 0; i < 60 * 20; i++)
        {
            rig.Test.Frames(1);
            // A timer lower than in the frame before means a new action has begun. State and drawn
            // length still hold the old action's values at this point, and one frame is added for
            // the step that ended it, which the timer no longer shows.
            if (ai.actionTimer < last) lasted.Add((state, drawn, last + 1f / 60f));
            last = ai.actionTimer;
            drawn = ai.actionTimerNew;
            state = ai.state;
        }
        Assert.True(lasted.Count >= 8, $"only {lasted.Count} actions in 20 s");
        foreach (var (s, d, l) in lasted.Skip(1))
        {
            // The timer moves in steps of 1/60 s, so an action can overrun its drawn time by up to
            // a frame; the other half frame is room for rounding.
            Assert.InRange(l, d, d + 1.5f / 60f);
            var (min, max) = s switch { CarAI.State.Chase => (1f, 3f), CarAI.State.Idle => (0.5f, 1.5f), _ => (2f, 3f) };
            Assert.InRange(d, min, max);
        }
    }

    [Fact]
    public void Nothing_moves_during_the_countdown_or_without_control()
    {
        using var rig = new ArenaRig();
        var ai = rig.Driver(Vector3.Zero);
        rig.Point(new Vector3(0f, 0f, 100f));
        rig.Match.Holding = true;
        rig.Seconds(2f);
        Assert.Equal((0f, 0f), (ai.actionTimer, ai.car!.gasInput));
        Assert.Equal(1, rig.Match.Started);
        // The hold is lifted and control taken away, so each of the two is shown to stop the timer
        // on its own.
        rig.Match.Holding = false;
        ai.car.canControl = false;
        rig.Seconds(1f);
        Assert.Equal(0f, ai.actionTimer);
        ai.car.canControl = true;
        rig.Seconds(3f);
        // The car started at the origin, so the length of its position is how far it has come.
        Assert.True(ai.Transform.Position.Length() > 2f, "released, the driver never drove");
        // The limits differ from driver to driver within these ranges, so tests of pedals and
        // steering have to use ai.maxGas and ai.maxSteer and not fixed numbers.
        Assert.InRange(ai.maxGas, 0.8f, 1f);
        Assert.InRange(ai.maxSteer, 0.9f, 1f);
    }
}
