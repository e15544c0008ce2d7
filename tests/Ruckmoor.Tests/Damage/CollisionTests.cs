/*
 * Feeds hand-made contacts to a CollisionManager and checks the health each car loses, the label
 * and score that come out, and the cooldowns. Most tests take one path: Scene builds an engine and
 * a manager, DamageRig places cars and walls, AddCollision queues reports as pairs, and Resolve
 * judges them. Cars start at 100 health with a velocity set by hand, so an expected loss is 0.01
 * times a speed squared, times a layer factor for world hits. ExchangeWeights and CrashLabel are
 * static and are tested directly with positions and headings.
 */
using System.Numerics;
using Ruckmoor.Game.Damage;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;
using static Ruckmoor.Tests.Damage.DamageRig;

namespace Ruckmoor.Tests.Damage;

/// <summary>Judging crashes: who takes what, once per pair, the labels, the world factors and the cooldowns.</summary>
public class CollisionTests
{
    static readonly Vector3 North = new(0f, 0f, 1f);

    /// <summary>
    /// The engine is created before the manager's scene object. The caller owns it and disposes it
    /// through "using var _ = t".
    /// </summary>
    static (TestEngine, CollisionManager) Scene()
    {
        var t = new TestEngine();
        var manager = new SceneObject("CollisionManager").AddComponent<CollisionManager>();
        return (t, manager);
    }

    /// <summary>
    /// The 100 is the maxHealth that DamageRig.Car sets; change both together.
    /// </summary>
    static float Lost(CarCollision cc) => 100f - cc.health!.curHealth;

    [Fact]
    public void A_head_on_at_equal_speeds_damages_both_by_the_others_speed_and_scores_nothing()
    {
        var (t, m) = Scene();
        using var _ = t;
        var referee = new SceneObject("Match").AddComponent<CountingReferee>();
        var a = Car("A", new Vector3(0f, 0f, -2f), 0f, North * 20f);
        var b = Car("B", new Vector3(0f, 0f, 2f), 180f, -North * 20f);
        a.isPlayer = true;
        string? label = null;
        m.onPlayerCrash += l => label = l;
        // Each car reports the touch from its own side, so the relative velocity changes sign
        // between the two reports.
        m.AddCollision(Touch(a, b.SceneObject, North * 40f), a);
        m.AddCollision(Touch(b, a.SceneObject, -North * 40f), b);
        m.Resolve();
        // 0.01 × 20² = 4: the loss comes from the other car's own speed, not from the closing
        // speed of 40, which would give 16.
        Assert.Equal(4f, Lost(a));
        Assert.Equal(4f, Lost(b));
        Assert.Null(label);
        Assert.Empty(referee.dealt);
    }

    [Theory]
    [InlineData(6f, 0f)]      // exactly the threshold: nothing
    [InlineData(6.01f, 16f)]  // over it: the car's own speed (40) squared × 0.01
    public void Damage_needs_a_relative_speed_over_six(float relative, float lost)
    {
        var (t, m) = Scene();
        using var _ = t;
        var a = Car("A", Vector3.Zero, 0f, North * 40f);
        var wall = Wall("Wall", 0, new Vector3(0f, 0f, 3f));
        // Factor 1 for the wall's layer leaves the loss unscaled, so 0.01 × 40² = 16 shows that
        // the relative speed opens the gate but doesn't set the amount.
        m.damageMultipliers = new[] { new DamageMultiplier(0, 1f) };
        m.crashParticles = new[] { "NoSuchSparks" };
        m.AddCollision(Touch(a, wall, North * relative), a);
        m.Resolve();
        Assert.Equal(lost, Lost(a));
        // at exactly six no sound and no sparks start either: their cooldowns were not touched
        Assert.Equal(relative > 6f, m.crashSoundCooldown > 0f || m.crashParticleCooldown > 0f);
    }

    [Fact]
    public void Two_cars_touching_with_many_colliders_lose_health_once_each()
    {
        var (t, m) = Scene();
        using var _ = t;
        var a = Car("A", new Vector3(0f, 0f, -2f), 0f, North * 20f);
        var b = Car("B", new Vector3(0f, 0f, 2f), 0f, North * 10f);
        for (int i = 0; i < 3; i++)
        {
            m.AddCollision(Touch(a, b.SceneObject, North * 10f), a);
            m.AddCollision(Touch(b, a.SceneObject, -North * 10f), b);
        }
        // Six reports, three from each side, fold into one pair whichever car reported.
        Assert.Equal(1, m.PendingCount);
        m.Resolve();
        Assert.Equal(1f, Lost(a));  // 0.01 × 10²
        Assert.Equal(4f, Lost(b));  // 0.01 × 20²
        Assert.Equal(0, m.PendingCount);
    }

    [Fact]
    public void A_car_that_hits_two_others_in_a_step_is_damaged_twice()
    {
        var (t, m) = Scene();
        using var _ = t;
        var a = Car("A", Vector3.Zero, 0f, North * 10f);
        var b = Car("B", new Vector3(2f, 0f, 3f), 0f, North * 20f);
        var c = Car("C", new Vector3(-2f, 0f, 3f), 0f, North * 30f);
        m.AddCollision(Touch(a, b.SceneObject, North * 10f), a);
        m.AddCollision(Touch(b, a.SceneObject, -North * 10f), b);
        m.AddCollision(Touch(a, c.SceneObject, North * 20f), a);
        m.AddCollision(Touch(c, a.SceneObject, -North * 20f), c);
        // Pairs are counted, not cars or reports: A with B, and A with C.
        Assert.Equal(2, m.PendingCount);
        m.Resolve();
        // 0.01 × 20² from B plus 0.01 × 30² from C.
        Assert.Equal(4f + 9f, Lost(a));
    }

    [Fact]
    public void A_pair_is_judged_by_the_report_that_made_it_not_the_cars_last_one()
    {
        var (t, m) = Scene();
        using var _ = t;
        var a = Car("A", Vector3.Zero, 0f, North * 20f);
        var wall = Wall("Wall", 0, new Vector3(0f, 0f, 3f));
        var post = Wall("Post", 0, new Vector3(3f, 0f, 0f));
        m.damageMultipliers = new[] { new DamageMultiplier(0, 1f) };
        m.AddCollision(Touch(a, wall, North * 20f), a);
        a.lastCollision.CopyFrom(Touch(a, wall, North * 20f));
        // a later, softer touch of the same car (below the damage threshold) elsewhere
        var soft = Touch(a, post, North * 3f);
        // This overwrites the car's lastCollision while the wall pair is still waiting. A pair
        // that read it at judging time would see a relative speed of 3, under the threshold of 6,
        // and take nothing.
        a.lastCollision.CopyFrom(soft);
        m.AddCollision(soft, a);
        m.Resolve();
        // 0.01 × 20² = 4 from the wall; the soft touch on the post adds nothing.
        Assert.Equal(4f, Lost(a));
    }

    [Theory]
    [InlineData(true, false)]  // the car died before its pair was judged: skipped
    [InlineData(false, true)]  // removed from the scene: skipped
    public void A_car_gone_before_its_pair_is_judged_is_left_out(bool dies, bool removed)
    {
        var (t, m) = Scene();
        using var _ = t;
        var a = Car("A", new Vector3(0f, 0f, -2f), 0f, North * 20f);
        var b = Car("B", new Vector3(0f, 0f, 2f), 0f, North * 20f);
        m.AddCollision(Touch(a, b.SceneObject, North * 10f), a);
        m.AddCollision(Touch(b, a.SceneObject, -North * 10f), b);
        // The car goes after both reports are queued, so Resolve meets a pair with one side
        // missing.
        if (dies) b.health!.Destroy();
        if (removed) SceneObject.DestroyImmediate(b.SceneObject);
        m.Resolve();
        // The survivor still pays 0.01 × 20² for B's speed, even when B's object has been
        // destroyed.
        Assert.Equal(4f, Lost(a));
        if (dies) Assert.Equal(0f, b.health!.curHealth);
    }

    [Fact]
    public void An_invincible_car_takes_nothing_but_the_car_that_hits_it_does()
    {
        var (t, m) = Scene();
        using var _ = t;
        var a = Car("A", new Vector3(0f, 0f, -2f), 0f, North * 20f);
        var b = Car("B", new Vector3(0f, 0f, 2f), 180f, -North * 20f);
        b.health!.invincible = true;
        m.crashParticles = new[] { "NoSuchSparks" };
        m.AddCollision(Touch(a, b.SceneObject, North * 40f), a);
        m.AddCollision(Touch(b, a.SceneObject, -North * 40f), b);
        m.Resolve();
        Assert.Equal(4f, Lost(a));
        Assert.Equal(0f, Lost(b));
        // Running cooldowns show that the crash still counts for sound and sparks, although one
        // car takes no damage.
        Assert.True(m.crashSoundCooldown > 0f && m.crashParticleCooldown > 0f);
    }

    [Theory]
    [InlineData(16, 0.5f, 8f)]   // a listed layer
    [InlineData(14, 0.2f, 3f)]   // not listed: the default factor (3.2 truncated)
    [InlineData(-1, 1f, 16f)]    // the object is gone before the judging: factor 1
    public void A_world_hit_costs_the_own_speed_times_the_layers_factor(int layer, float factor, float lost)
    {
        var (t, m) = Scene();
        using var _ = t;
        // The entry for layer 0 is a decoy: an unlisted layer must get the default 0.2, not this
        // 0.9.
        m.damageMultipliers = new[] { new DamageMultiplier(16, 0.5f), new DamageMultiplier(0, 0.9f) };
        var a = Car("A", Vector3.Zero, 0f, North * 40f);
        // Layer -1 marks the destroyed case, so the wall is built on layer 14 instead. The loss
        // then tells the rules apart: 0.01 × 40² is 16 at factor 1, but 3 if layer 14's factor
        // were still used.
        var wall = Wall("Wall", Math.Max(layer, 14), new Vector3(0f, 0f, 3f));
        m.AddCollision(Touch(a, wall, North * 40f), a);
        if (layer < 0) SceneObject.DestroyImmediate(wall);
        else Assert.Equal(factor, m.GetMultiplier(layer));
        m.Resolve();
        Assert.Equal(lost, Lost(a));
    }

    [Fact]
    public void A_layer_listed_twice_keeps_its_first_factor_and_says_so()
    {
        var (t, m) = Scene();
        using var _ = t;
        m.damageMultipliers = new[] { new DamageMultiplier(16, 0.5f), new DamageMultiplier(16, 3f) };
        // The capture has to be open before GetMultiplier runs, since the warning is expected from
        // that lookup.
        using var log = Log.Capture();
        Assert.Equal(0.5f, m.GetMultiplier(16));
        Assert.True(log.Contains("layer 16 has more than one damage factor"), log.ToString());
    }

    // the weights on (car 1, car 2) decide who won: car 1's velocity north in every row
    [Theory]
    [InlineData(0f, -10f, 0f, 4f, 0.75f, 0.75f)]   // towards each other
    [InlineData(10f, 0f, 0f, 4f, 0.1f, 1.5f)]      // crossing, car 1 strikes car 2 level with its middle
    [InlineData(10f, 0f, 3f, 0f, 1.5f, 0.1f)]      // crossing, car 2 comes into car 1's side
    [InlineData(0f, 5f, 0f, 5f, 0.33f, 1.2f)]      // same way, car 1 into the back of car 2
    [InlineData(0f, 5f, 0f, -5f, 1.2f, 0.33f)]     // same way, car 2 into the back of car 1
    public void The_exchange_weights_follow_the_angle_and_the_places(float v2x, float v2z, float x2, float z2, float k1, float k2)
    {
        var vel1 = North * 10f;
        var vel2 = new Vector3(v2x, 0f, v2z);
        // Car 2 faces the way it travels: 90 for eastward, 180 for southward, otherwise 0.
        float heading2 = v2x != 0f ? 90f : v2z < 0f ? 180f : 0f;
        var pos2 = new Vector3(x2, 0f, z2);
        var p1 = pos2; // car 1 at the origin facing north
        // Car 1's place in car 2's own frame. With car 2 at z = 4 and heading 180, the offset (0,
        // 0, -4) turns into (0, 0, 4), so car 1 is ahead of it.
        var p2 = Vector3.Transform(-pos2, System.Numerics.Quaternion.Inverse(Maths.Euler(0f, heading2, 0f)));
        Assert.Equal((k1, k2), CollisionManager.ExchangeWeights(vel1, vel2, p1, p2));
    }

    /// <summary>
    /// The player stands at the origin with heading 0; x and z place the other car and heading
    /// turns it. A named label needs the other car ahead and in line: facing back is Headon,
    /// crosswise is Side, facing the same way is Rear. A sideways offset of 1.5 or a heading of 140
    /// falls back to Crash.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 180f, "Headon")]
    [InlineData(0f, 3f, 90f, "Side")]
    [InlineData(0f, 5f, 0f, "Rear")]
    [InlineData(1.5f, 5f, 180f, "Crash")]  // off-centre
    [InlineData(0f, 5f, 140f, "Crash")]    // at an angle
    [InlineData(0f, -5f, 0f, "Crash")]     // hit from behind
    public void The_crash_label_is_seen_from_the_players_car(float x, float z, float heading, string label) =>
        Assert.Equal(label, CollisionManager.CrashLabel(Vector3.Zero, System.Numerics.Quaternion.Identity, new Vector3(x, 0f, z), Maths.Euler(0f, heading, 0f)));

    [Fact]
    public void The_player_who_wins_an_exchange_scores_the_opponents_weighted_damage_and_sees_the_label()
    {
        var (t, m) = Scene();
        using var _ = t;
        // The referee just has to exist in the scene; nothing here passes it to the manager.
        var referee = new SceneObject("Match").AddComponent<CountingReferee>();
        var player = Car("Player", Vector3.Zero, 0f, North * 20f);
        // Ahead, slower and facing the same way, so the player runs into its back: the case
        // weighted 0.33 for the player and 1.2 for the other car.
        var other = Car("Other", new Vector3(0f, 0f, 4.5f), 0f, North * 5f);
        player.isPlayer = true;
        string? label = null;
        m.onPlayerCrash += l => label = l;
        m.AddCollision(Touch(player, other.SceneObject, North * 15f), player);
        m.AddCollision(Touch(other, player.SceneObject, -North * 15f), other);
        m.Resolve();
        Assert.Equal("Rear", label);
        // The player's speed squared is 400, so the score is 0.01 × 400 × 1.2 = 4.8.
        Assert.Equal(new[] { 0.01f * 400f * 1.2f }, referee.dealt);
    }

    [Fact]
    public void Sparks_and_sounds_keep_their_scene_wide_cooldowns()
    {
        var (t, m) = Scene();
        using var _ = t;
        m.crashParticles = new[] { "NoSuchSparks" };
        var a = Car("A", Vector3.Zero, 0f, North * 20f);
        // Two walls give two separate pairs in one Resolve, each strong enough to start the
        // effects.
        var walls = new[] { Wall("W1", 0, North * 3f), Wall("W2", 0, -North * 3f) };
        m.AddCollision(Touch(a, walls[0], North * 20f), a);
        m.AddCollision(Touch(a, walls[1], North * 20f), a);
        m.Resolve();
        // the second pair in the same pass found both cooldowns running
        Assert.Equal(m.cooldownCrashSound, m.crashSoundCooldown);
        Assert.Equal(m.cooldownCrashParticles, m.crashParticleCooldown);
        // Three steps of 0.05 add up to 0.15, so both cooldown settings must stay below that for
        // this check to hold.
        t.Frames(3, 0.05f);
        Assert.True(m.crashSoundCooldown < 0f && m.crashParticleCooldown < 0f);
    }
}
