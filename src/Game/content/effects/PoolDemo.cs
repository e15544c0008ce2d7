using System.Numerics;
using Ruckmoor.Game.Damage;
using Ruckmoor.Game.Shell;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Content.Effects;

/// <summary>
/// Feeds one particle pool in the showcase the way a car would: an emitter that circles slowly
/// (like a wheel in a spin) and sends its particles backwards along its path.
/// </summary>
public sealed class PoolDemo : Behaviour
{
    public int poolId;
    /// <summary>Particles per second; the pool's own rate when negative.</summary>
    public float rate = -1f;
    public float circleRadius = 1.2f;
    /// <summary>Radians per second round the circle.</summary>
    public float circleSpeed = 1.6f;
    /// <summary>Added to the velocity: a fixed lift and a random spray.</summary>
    public Vector3 lift;
    public float spray;

    ParticleSystemCustom? emitter;
    float angle;

    protected override void OnFirstFrame()
    {
        var manager = ParticleManager.I;
        if (manager == null) return;
        emitter = manager.AddPoolEmitter(poolId, true, Vector2.One, this);
        if (rate >= 0f) emitter.particlesPS = rate;
    }

    protected override void OnFrame()
    {
        if (emitter == null) return;
        angle += circleSpeed * Time.DeltaTime;
        var centre = Transform.Position;
        var along = new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle));
        emitter.pos = centre + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * circleRadius;
        var speed = MathF.Max(emitter.startSpeed, 1f);
        emitter.vel = -along * speed + lift + (spray > 0f ? RandomSource.InsideUnitSphere * spray : Vector3.Zero);
    }

    protected override void OnDestroyed() => ParticleManager.IfPresent?.RemoveCustomPS(emitter);
}
