using System.Numerics;
using Ruckmoor.Game.Damage;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Content.Effects;

/// <summary>Places a single long-lived particle in a pool for single particles every so often (showcase).</summary>
public sealed class ManualPuffs : Behaviour
{
    public int pool;
    public float every = 1.2f;
    public float lifetime = 7f;
    public Color color = new(0.6f, 0.6f, 0.62f, 0.55f);
    float next;

    protected override void OnFrame()
    {
        if (Time.SinceStart < next) return;
        next = Time.SinceStart + every;
        ParticleManager.I?.AddManualParticle(pool, lifetime, color, Vector2.One, Transform.Position);
    }
}
