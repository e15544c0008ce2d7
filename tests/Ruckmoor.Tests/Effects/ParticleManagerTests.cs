/*
 * Tests the manager that owns the shared particle pools, the emitters registered with it, and two
 * helpers that orient particles and browse effects. Most tests get an engine and manager from
 * Pools, register emitters with AddCustomPS or AddPoolEmitter, run frames and compare live
 * particle counts. Emitters stay in the manager's list until they are removed or their owner is
 * destroyed, and being disabled does not take them out.
 */
using System.Numerics;
using Ruckmoor.Game.Content.Effects;
using Ruckmoor.Game.Damage;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Rendering.Particles;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Tests.Effects;

/// <summary>The shared particle pools and their emitters.</summary>
public class ParticleManagerTests
{
    /// <summary>An engine with the effect templates; the manager comes from its template on first use.</summary>
    static (TestEngine, ParticleManager) Pools()
    {
        var t = new TestEngine();
        EffectTemplates.Register(t.Engine.Templates);
        // The first access builds the manager from its template, so the templates must be
        // registered by now.
        var manager = ParticleManager.I!;
        t.Frames(1);
        return (t, manager);
    }

    /// <summary>
    /// Counts live particles, which equals the number emitted only while none has expired; tests
    /// that count emissions use a lifetime longer than their run.
    /// </summary>
    static int Emitted(ParticleManager m, int pool) => m.particleSystems[pool]!.ParticleCount;

    // After each emission the next waits for 1 / rate plus up to 0.02 s of jitter, so fast emitters
    // miss some frames; none ever emits twice in one.
    [Theory]
    [InlineData(200f, 30, 60)]
    [InlineData(60f, 20, 30)]
    [InlineData(10f, 7, 10)]
    public void An_emitter_makes_at_most_one_particle_a_frame(float rate, int least, int most)
    {
        var (t, m) = Pools();
        using var _ = t;
        // Setting the last emission back to −1 s means the emitter has no wait left over when the
        // first frame runs.
        m.AddCustomPS(ParticleManager.IdSmoke, true, rate, 10f, Color.White, Vector2.One, 0f).lastSpawn = -1f;
        int last = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            t.Frames(1);
            int n = Emitted(m, ParticleManager.IdSmoke);
            // The difference to the previous frame catches a double emission that the total alone
            // would hide.
            Assert.InRange(n - last, 0, 1);
            last = n;
        }
        // At rate 200 the wait is 0.005 to 0.025 s, one or two frames, which gives 30 to 60
        // particles in 60 frames. At rate 60 it is about 0.017 to 0.037 s, two or three frames,
        // which gives 20 to 30.
        Assert.InRange(last, least, most);
    }

    [Fact]
    public void Nothing_is_emitted_while_the_game_is_paused()
    {
        var (t, m) = Pools();
        using var _ = t;
        m.AddCustomPS(ParticleManager.IdSmoke, true, 200f, 10f, Color.White, Vector2.One, 0f);
        t.Frames(10);
        Time.TimeScale = 0f;
        // No frame runs between the pause and this count, so it is the exact figure the paused
        // frames must keep.
        int before = Emitted(m, ParticleManager.IdSmoke);
        t.Frames(30);
        Assert.Equal(before, Emitted(m, ParticleManager.IdSmoke));
        Time.TimeScale = 1f;
        t.Frames(5);
        Assert.True(Emitted(m, ParticleManager.IdSmoke) > before);
    }

    [Fact]
    public void A_disabled_emitter_stays_registered_and_ChangeTo_takes_the_new_pool_and_leaves_it_off()
    {
        var (t, m) = Pools();
        using var _ = t;
        var ps = m.AddCustomPS(ParticleManager.IdSkid, false, 60f, 1f, Color.White, Vector2.One, 0f);
        t.Frames(10);
        Assert.Equal(0, Emitted(m, ParticleManager.IdSkid));
        Assert.Contains(ps, m.customParticleSystems);

        // Switched on first, so the check below proves that ChangeTo itself turns the emitter off.
        ps.enabled = true;
        ParticleManager.ChangeTo(ps, ParticlePools.Dirt);
        var dirt = m.particleSystems[ParticlePools.Dirt]!;
        Assert.False(ps.enabled);
        Assert.Equal(ParticlePools.Dirt, ps.psId);
        // Rate, lifetime and colour are taken from the upper end of the pool's ranges.
        Assert.Equal(dirt.EmissionRate.Max, ps.particlesPS);
        Assert.Equal(dirt.StartLifetime.Max, ps.lifetime);
        Assert.Equal(dirt.StartColor.Max, ps.startColor);
        // The size becomes a range of 20 % either side of the pool's largest: a maximum of 0.5
        // gives 0.4 to 0.6.
        Assert.Equal(new Vector2(dirt.StartSize.Max * 0.8f, dirt.StartSize.Max * 1.2f), ps.startSize);
        t.Frames(10);
        Assert.Equal(0, Emitted(m, ParticlePools.Dirt));
    }

    [Fact]
    public void Removing_an_emitter_twice_or_one_never_added_is_harmless()
    {
        var (t, m) = Pools();
        using var _ = t;
        var ps = m.AddCustomPS(ParticleManager.IdFire, true, 60f, 1f, Color.White, Vector2.One, 0f);
        // Enabled but never registered: removing it must neither throw nor disturb the list.
        var stranger = new ParticleSystemCustom { enabled = true };
        m.RemoveCustomPS(ps);
        m.RemoveCustomPS(ps);
        m.RemoveCustomPS(stranger);
        m.RemoveCustomPS(null);
        Assert.Empty(m.customParticleSystems);
        t.Frames(10);
        Assert.Equal(0, Emitted(m, ParticleManager.IdFire));
    }

    /// <summary>A client that registers an emitter and "forgets" to remove it.</summary>
    sealed class Forgetful : Behaviour
    {
        public ParticleSystemCustom? ps;
        /// <summary>
        /// Passing itself as the owner ties the emitter to this object's life. The manager has to
        /// be obtainable when the object is created.
        /// </summary>
        protected internal override void OnCreated() => ps = ParticleManager.I!.AddPoolEmitter(ParticleManager.IdSmoke, true, Vector2.One, this);
    }

    [Fact]
    public void A_destroyed_owner_never_leaves_its_emitter_running()
    {
        var (t, m) = Pools();
        using var _ = t;
        var smoke = new SceneObject("Wreck").AddComponent<ParticleSmoke>();
        var forgetful = new SceneObject("Forgetful").AddComponent<Forgetful>();
        t.Frames(3);
        // Forgetful registers one emitter, so ParticleSmoke accounts for the other two.
        Assert.Equal(3, m.customParticleSystems.Count);
        SceneObject.Destroy(smoke.SceneObject);
        SceneObject.Destroy(forgetful.SceneObject);
        // The manager drops emitters of destroyed owners as frames run, and also switches them
        // off, as the forgotten one shows.
        t.Frames(2);
        Assert.Empty(m.customParticleSystems);
        Assert.False(forgetful.ps!.enabled);
        // nothing new appears once the pools are quiet
        m.particleSystems[ParticleManager.IdSmoke]!.Clear();
        m.particleSystems[ParticleManager.IdFire]!.Clear();
        t.Frames(5);
        Assert.Equal(0, Emitted(m, ParticleManager.IdSmoke) + Emitted(m, ParticleManager.IdFire));
    }

    [Fact]
    public void SpawnParticle_gives_position_velocity_lifetime_and_colour_and_a_single_particle_keeps_its_record()
    {
        var (t, m) = Pools();
        using var _ = t;
        m.SpawnParticle(new Vector3(1f, 2f, 3f), new Vector3(0f, 0f, -4f), 9f, 0.75f, ParticleManager.IdSkid, new Color(1f, 0f, 0f, 0.5f));
        var p = m.particleSystems[ParticleManager.IdSkid]!.Live[0];
        // No frame has run since the spawn, so the velocity has not yet moved the particle.
        Assert.Equal(new Vector3(1f, 2f, 3f), p.Position);
        Assert.Equal(new Vector3(0f, 0f, -4f), p.Velocity);
        Assert.Equal(0.75f, p.StartLifetime);
        // Colour channels are rounded to bytes: alpha 0.5 × 255 = 127.5 becomes 128.
        Assert.Equal(new Color32(255, 0, 0, 128), p.StartColor);
        Assert.InRange(p.RandomSeed, 0u, 9998u);

        var first = m.AddManualParticle(0, 5f, Color.White, Vector2.One, Vector3.Zero)!;
        var second = m.AddManualParticle(0, 5f, Color.White, Vector2.One, Vector3.One)!;
        Assert.Equal(0, first.pId);
        // Ids count up from 0 within the pool, in the order of adding.
        Assert.Equal(1, second.pId);
        Assert.Equal(2, m.manualParticleSystems[0].cP.Count);
        // An index without a manual pool gives null instead of throwing.
        Assert.Null(m.AddManualParticle(7, 5f, Color.White, Vector2.One, Vector3.Zero));
    }

    /// <summary>
    /// Angles run clockwise from straight up, so (1, 0) is 90 degrees; with the offset of 15 the
    /// particle must read 105.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0f, -1f, 180f)]
    public void OrientParticles_points_each_particle_away_from_the_origin(float x, float y, float degrees)
    {
        using var t = new TestEngine();
        var p = new SceneObject("Shards").AddComponent<ParticleSystem>();
        p.EmissionRate = 0f;
        p.StartLifetime = 10f;
        // Without speed the particle stays at its emitted position, so the expected angle is
        // exact.
        p.StartSpeed = 0f;
        p.GetComponent<ParticleSystem>()!.SceneObject.AddComponent<OrientParticles>().angleOffset = 15f;
        p.Emit(new EmitParams { Position = new Vector3(x, y, 0f) });
        t.Frames(1);
        Assert.Equal(degrees + 15f, p.Live[0].Rotation, 3);
    }

    [Fact]
    public void The_effect_browser_wraps_both_ways()
    {
        using var t = new TestEngine();
        var browser = new SceneObject("Browser");
        // The children start switched off, so whichever is active later was turned on by the
        // browser.
        foreach (var name in new[] { "Fire", "Smoke", "Sparks" }) new SceneObject(name, browser.Transform).SetActive(false);
        var label = new SceneObject("Label").AddComponent<ScreenLabel>();
        var pxw = browser.AddComponent<PXW_ParticleManager>();
        pxw.pText = label;
        // The first frame selects the first child and writes its name, so the label has to be
        // assigned before it.
        t.Frames(1);
        Assert.Equal("Fire", label.Text);
        // Going back from index 0 wraps to 2, the last of three, and going forward from there
        // returns to 0.
        pxw.GoBackward();
        Assert.Equal("Sparks", label.Text);
        Assert.True(pxw.particles[2].ActiveSelf);
        Assert.False(pxw.particles[0].ActiveSelf);
        pxw.GoForward();
        Assert.Equal("Fire", label.Text);
    }
}
