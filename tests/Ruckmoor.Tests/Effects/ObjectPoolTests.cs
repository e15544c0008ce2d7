/*
 * Exercises the life of pooled effects: taking one by template name, returning it, resetting it
 * and handing the same instance out again. The tests use a small counting template or the game's
 * own effect templates, registered on a fresh engine before the first Take. A second class drops a
 * box on a prop to check the effect it makes on impact. Frames must run between the steps, since
 * particles, timed returns and destruction depend on them.
 */
using System.Numerics;
using Ruckmoor.Game.Content.Effects;
using Ruckmoor.Game.Damage;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering.Particles;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Effects;

/// <summary>Instances of templates taken from the object pool and given back.</summary>
public class ObjectPoolTests
{
    /// <summary>
    /// Records how often the object is switched on and how often the pool resets it, which tells a
    /// reused instance from a new one.
    /// </summary>
    sealed class Counter : Behaviour, IPooledObject
    {
        public int resets, enables;
        protected internal override void OnEnabled() => enables++;
        public void ResetForReuse() => resets++;
    }

    /// <summary>
    /// Registers a template with a counter on the root and smoke on a child, so a reset has to
    /// reach below the root to clear the particles. The caller disposes the engine.
    /// </summary>
    static TestEngine WithTemplate()
    {
        var t = new TestEngine();
        t.Engine.Templates.Register("Puff", root =>
        {
            root.AddComponent<Counter>();
            var child = new SceneObject("Smoke", root.Transform);
            child.AddComponent<ParticleSystem>().EmissionRate = 50f;
        });
        return t;
    }

    [Fact]
    public void A_returned_instance_is_off_reset_shelved_and_handed_out_again_at_the_new_pose()
    {
        using var t = WithTemplate();
        var first = ObjectPool.Take("Puff", new Vector3(1f, 2f, 3f), Maths.Euler(0f, 90f, 0f))!;
        Assert.True(first.ActiveInHierarchy);
        Assert.Equal(new Vector3(1f, 2f, 3f), first.Transform.Position);
        t.Frames(10);
        var smoke = first.GetComponentInChildren<ParticleSystem>()!;
        Assert.True(smoke.ParticleCount > 0);

        ObjectPool.Return(first);
        ObjectPool.Return(first); // twice is harmless
        Assert.False(first.ActiveInHierarchy);
        // Still 1 after two calls to Return: the second finds the instance already shelved and
        // neither resets it nor adds it to the waiting count.
        Assert.Equal(1, first.GetComponent<Counter>()!.resets);
        Assert.Equal(0, smoke.ParticleCount);
        Assert.Equal(1, ObjectPool.Waiting("Puff"));
        // A shelved instance lives outside the running scene.
        Assert.NotEqual(t.Scene, first.Transform.Root.SceneObject.Scene);

        var again = ObjectPool.Take("Puff", new Vector3(-5f, 0f, 0f), Quaternion.Identity)!;
        Assert.Same(first, again);
        Assert.True(again.ActiveInHierarchy);
        Assert.Null(again.Transform.Parent);
        Assert.Equal(new Vector3(-5f, 0f, 0f), again.Transform.Position);
        // One enable for each Take; a fresh instance would show 1.
        Assert.Equal(2, again.GetComponent<Counter>()!.enables);
        Assert.Equal(0, ObjectPool.Waiting("Puff"));
    }

    [Fact]
    public void Unknown_templates_and_strangers()
    {
        using var t = WithTemplate();
        Assert.Null(ObjectPool.Take("NoSuchEffect", Vector3.Zero, Quaternion.Identity));
        var stranger = new SceneObject("Stranger");
        // An object the pool did not hand out is destroyed rather than shelved, and a frame has to
        // run before that shows.
        ObjectPool.Return(stranger);
        t.Frames(1);
        Assert.True(stranger.IsDestroyed);
        ObjectPool.Return(null);
    }

    [Theory]
    [InlineData(EffectTemplates.Sparks)]
    [InlineData(EffectTemplates.DirtSplash)]
    [InlineData(EffectTemplates.SandSplash)]
    public void Short_effects_go_back_once_their_particles_have_settled(string template)
    {
        using var t = new TestEngine();
        EffectTemplates.Register(t.Engine.Templates);
        var effect = ObjectPool.Take(template, Vector3.Zero, Quaternion.Identity)!;
        t.Frames(2);
        Assert.True(effect.ActiveInHierarchy, "the effect is showing");
        // With the two frames above this makes 152, about 2.5 s, by which time the effect must
        // have returned itself without a call from the test.
        t.Frames(150);
        Assert.False(effect.ActiveInHierarchy);
        Assert.Equal(1, ObjectPool.Waiting(template));
    }

    [Fact]
    public void An_explosion_goes_back_after_its_delay_and_goes_off_again_when_reused()
    {
        using var t = new TestEngine();
        EffectTemplates.Register(t.Engine.Templates);
        var blast = ObjectPool.Take(EffectTemplates.Explosion, Vector3.Zero, Quaternion.Identity)!;
        t.Frames(62);
        Assert.True(blast.ActiveInHierarchy);
        // Together with the 62 frames already run this comes to CloseDelay × 60 + 2, just two
        // frames past the delay.
        t.Frames((int)(Explosion.CloseDelay * 60) - 60);
        Assert.False(blast.ActiveInHierarchy);
        Assert.Same(blast, ObjectPool.Take(EffectTemplates.Explosion, Vector3.One, Quaternion.Identity));
        // The burst has to start again on reuse: the instance came back from the pool, where its
        // particles had been cleared.
        t.Frames(2);
        var fireball = blast.Transform.GetChild(0).SceneObject.GetComponent<ParticleSystem>()!;
        Assert.True(fireball.ParticleCount > 20, "a reused explosion goes off again");
    }
}

/// <summary>Props that make an effect when they are hit hard enough.</summary>
public class InstantiateOnCollisionTests
{
    [Theory]
    [InlineData(2f, 1)]   // a fall at about 6 m/s is hard enough
    [InlineData(20f, 0)]  // not for a prop that needs 20 m/s
    public void A_hard_enough_hit_makes_one_effect_that_goes_after_its_lifetime(float minForce, int expected)
    {
        using var t = new TestEngine();
        int made = 0;
        // The builder runs when an instance is made, so the counter gives the number of effects.
        t.Engine.Templates.Register("Splinters", _ => made++);
        var ground = Ruckmoor.Tests.Simulation.PhysicsScene.BoxGround();
        var prop = ground.SceneObject.AddComponent<InstantiateOnCollision>();
        prop.prefab = "Splinters";
        prop.minForce = minForce;
        prop.onlySpawnOnce = true;
        prop.lifeTime = 0.5f;
        var box = Ruckmoor.Tests.Simulation.PhysicsScene.Box(new Vector3(0f, 2f, 0f), mass: 5f);
        box.Velocity = new Vector3(0f, -5f, 0f);
        for (int i = 0; i < 60; i++) t.Engine.RunFrame(0.02f);
        Assert.Equal(expected, made);
        // With onlySpawnOnce the component goes once it has made its effect; after a hit that is
        // too weak it stays.
        Assert.Equal(expected == 1, prop.IsDestroyed);
        // Another 0.6 s outlasts the 0.5 s lifetime, so an effect made by the impact must be gone
        // by now.
        for (int i = 0; i < 30; i++) t.Engine.RunFrame(0.02f);
        Assert.Null(SceneObject.Find("Splinters"));
    }
}
