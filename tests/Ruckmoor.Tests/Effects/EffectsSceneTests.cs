using Ruckmoor.Game.Shell;
using Ruckmoor.Game;
using Ruckmoor.Game.Content.Effects;
using Ruckmoor.Game.Content.Scenes;
using Ruckmoor.Game.Damage;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Tests.Effects;

/// <summary>The effects showcase, run headless: every pool it shows is fed, and the explosions come from the object pool.</summary>
public class EffectsSceneTests
{
    [Fact]
    public void Every_pool_of_the_showcase_shows_particles()
    {
        using var engine = new Engine();
        new RuckmoorGame().Register(engine);
        engine.Scenes.LoadNow(EffectsScene.Name);
        for (int i = 0; i < 150; i++) engine.RunFrame(1f / 60f);

        var manager = ParticleManager.IfPresent;
        Assert.NotNull(manager);
        for (int id = 0; id < manager!.particleSystems.Length; id++)
            Assert.True(manager.particleSystems[id]!.ParticleCount > 0, $"pool {id} ({ParticlePools.Names[id]}) is empty");
        Assert.True(manager.particleSystemsManual[0]!.ParticleCount > 0, "the single-particle pool is empty");
        Assert.NotNull(SceneObject.FindFirstOfType<Explosion>()); // one went off and is still showing
    }
}
