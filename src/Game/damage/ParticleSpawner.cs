using System.Collections;
using System.Numerics;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform.Physics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Damage;

/// <summary>Places one long-lived particle where it sits, a moment after it appears.</summary>
public sealed class ParticleSpawner : Behaviour
{
    public int particleIndex;
    public Color color = Color.White;
    /// <summary>Seconds of scaled time before the particle is placed.</summary>
    public float delay;
    public Rigidbody? rigid;
    public ParticleCustom? psS;

    protected override void OnFirstFrame() => StartRoutine(PlaceAfterDelay());

    IEnumerator PlaceAfterDelay()
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        var manager = ParticleManager.I;
        if (manager == null) yield break;
        var pool = manager.Pool(particleIndex);
        psS = manager.AddManualParticle(particleIndex, pool?.StartLifetime.Max ?? 1f, color, Vector2.One, Transform.Position);
    }
}
