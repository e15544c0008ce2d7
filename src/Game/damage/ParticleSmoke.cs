/*
 * Adds a smoke and a fire emitter through the particle manager on the first frame, moves both to
 * the object's position every frame and removes them when the component is destroyed.
 */
using System.Numerics;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Damage;

/// <summary>Smoke and fire rising from where the component sits (a burning wreck, a fire barrel).</summary>
public sealed class ParticleSmoke : Behaviour
{
    public ParticleSystemCustom? psS;
    public ParticleSystemCustom? psF;

    protected override void OnFirstFrame()
    {
        var manager = ParticleManager.I;
        // Without a manager no emitter is added, and OnFrame's null checks then leave it nothing
        // to move.
        if (manager == null) return;
        var size = new Vector2(3f, 3f);
        psS = manager.AddPoolEmitter(ParticleManager.IdSmoke, true, size, this);
        psF = manager.AddPoolEmitter(ParticleManager.IdFire, true, size, this);
    }

    protected override void OnFrame()
    {
        var at = Transform.Position;
        if (psS != null) psS.pos = at;
        if (psF != null) psF.pos = at;
    }

    protected override void OnDestroyed()
    {
        var manager = ParticleManager.IfPresent;
        if (manager == null) return;
        manager.RemoveCustomPS(psS);
        manager.RemoveCustomPS(psF);
    }
}
