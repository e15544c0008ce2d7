using System.Numerics;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Content.Effects;

/// <summary>Sets off a pooled explosion now and then somewhere along a line (the showcase's finale on a loop).</summary>
public sealed class ExplosionTimer : Behaviour
{
    public float interval = 5f;
    public float firstAfter = 1.2f;
    public float spread = 6f;
    float next = -1f;

    protected override void OnFrame()
    {
        if (next < 0f) next = Time.SinceStart + firstAfter;
        if (Time.SinceStart < next) return;
        next += interval;
        var at = Transform.Position + new Vector3(RandomSource.Range(-spread, spread), 0f, 0f);
        ObjectPool.Take(EffectTemplates.Explosion, at, Quaternion.Identity);
    }
}
