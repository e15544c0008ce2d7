using Ruckmoor.Platform.Rendering.Particles;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Damage;

/// <summary>Puts a pooled effect back into the object pool once its particles are all gone.</summary>
public sealed class ParticleBackToPool : Behaviour
{
    ParticleSystem? system;

    protected override void OnFirstFrame() => system = GetComponent<ParticleSystem>() ?? GetComponentInChildren<ParticleSystem>();

    protected override void OnFrame()
    {
        // "gone" means nothing live and nothing more to come, so a burst still due on a later frame counts
        if (system == null || system.IsDestroyed || system.IsAlive) return;
        system.Clear();
        ObjectPool.Return(SceneObject);
    }
}
