using Ruckmoor.Game.Damage;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Damage;

/// <summary>Health: the single-hit limit, the window stages, the wear, death and invincibility.</summary>
public class HealthTests
{
    [Theory]
    [InlineData(50f, 1f, 67f)]    // limited to a third (33.3) and truncated
    [InlineData(0.9f, 1f, 100f)]  // below one point does nothing
    [InlineData(12.7f, 1f, 88f)]  // truncated towards zero
    [InlineData(50f, 2f, 84f)]    // a stronger car: the limit is 16.7, truncated to 16
    [InlineData(10f, 2f, 90f)]    // strength lowers the limit only, not the damage under it
    public void A_collision_hit_is_limited_and_rounded(float damage, float strength, float left)
    {
        using var t = new TestEngine();
        var h = new SceneObject("Car").AddComponent<Health>();
        h.carStrength = strength;
        h.ChangeHealth(-damage, true);
        Assert.Equal(left, h.curHealth);
    }

    // with five stages: 0 down to 87.5 %, 1 above 62.5 %, 2 from 62.5 % to 37.5 %, 3 above 12.5 %,
    // 4 at and below it; the halves go to the even stage
    [Theory]
    [InlineData(1f, 0)]
    [InlineData(0.875f, 0)]
    [InlineData(0.87f, 1)]
    [InlineData(0.63f, 1)]
    [InlineData(0.625f, 2)]
    [InlineData(0.375f, 2)]
    [InlineData(0.37f, 3)]
    [InlineData(0.13f, 3)]
    [InlineData(0.125f, 4)]
    [InlineData(0f, 4)]
    public void The_window_stage_follows_the_health_fraction(float fraction, int stage) =>
        Assert.Equal(stage, Health.GlassIndex(fraction, 5));

    [Fact]
    public void The_marks_show_the_health_before_the_latest_hit()
    {
        using var t = new TestEngine();
        var h = DamageRig.Marked();
        var window = h.windowMR!;
        h.ChangeHealth(-70f, false);
        Assert.Equal(30f, h.curHealth);
        // still the intact glass and new paint: the marks catch up on the next change
        Assert.StartsWith("Stage 0", window.SharedMaterials[1]!.Name);
        Assert.Equal(0f, h.bodyMR!.SharedMaterials[0]!.GetFloat(Health.WearProperty));
        h.ChangeHealth(0f, false);
        Assert.StartsWith("Stage 3", window.SharedMaterials[1]!.Name);
        Assert.Equal(0.7f, h.bodyMR.SharedMaterials[0]!.GetFloat(Health.WearProperty), 4);
        // a cracked stage shows the windows' tint frosted; mended glass gets the tint back
        Assert.Equal(0.5f + 0.5f * Health.FrostShare, window.SharedMaterials[1]!.Color.r, 4);
        h.ChangeHealth(100f, false);
        h.ChangeHealth(0f, false);
        Assert.StartsWith("Stage 0", window.SharedMaterials[1]!.Name);
        Assert.Equal(new Color(0.5f, 0.1f, 0.1f, 0.4f), window.SharedMaterials[1]!.Color);
    }

    [Fact]
    public void A_car_without_window_stages_changes_health_without_touching_its_windows()
    {
        using var t = new TestEngine();
        var h = DamageRig.Marked(System.Array.Empty<Material?>());
        h.ChangeHealth(-30f, false);
        h.ChangeHealth(-30f, false);
        Assert.Equal(40f, h.curHealth);
        Assert.Equal("Tinted", h.windowMR!.SharedMaterials[1]!.Name);
    }

    [Theory]
    [InlineData(false, true, 1)]   // a manual end of the match kills
    [InlineData(true, false, 0)]   // an invincible car never dies of its health
    public void Taking_all_health_kills_unless_invincible(bool invincible, bool dead, int reports)
    {
        using var t = new TestEngine();
        var referee = new SceneObject("Match").AddComponent<CountingReferee>();
        var h = new SceneObject("Car").AddComponent<Health>();
        h.invincible = invincible;
        h.Destroy();
        Assert.Equal(0f, h.curHealth);
        Assert.Equal(dead, h.IsDead);
        Assert.Equal(reports, referee.wrecks.Count);
    }

    [Fact]
    public void A_car_dies_and_is_reported_once_however_often_it_is_hit_after()
    {
        using var t = new TestEngine();
        var referee = new SceneObject("Match").AddComponent<CountingReferee>();
        var h = new SceneObject("Car").AddComponent<Health>();
        int deaths = 0;
        h.onDeath += _ => deaths++;
        for (int i = 0; i < 6; i++) h.ChangeHealth(-40f, true);
        h.Destroy();
        Assert.Equal(0f, h.curHealth);
        Assert.Equal(1, deaths);
        Assert.Single(referee.wrecks);
        Assert.Equal(Ruckmoor.Game.Shell.GameSettings.I.layerDestroyed, h.SceneObject.Layer);
    }
}
