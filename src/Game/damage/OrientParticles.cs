/*
 * After each frame, copies the system's particles into a reused buffer, sets each rotation from
 * its position and writes them back.
 */
using Ruckmoor.Platform.Rendering.Particles;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Damage;

/// <summary>Turns every particle of its system to point away from the system's origin (shards, rays).</summary>
public sealed class OrientParticles : Behaviour
{
    public float angleOffset;
    Particle[] particles = Array.Empty<Particle>();
    ParticleSystem? system;

    protected override void OnAfterFrame()
    {
        system ??= GetComponent<ParticleSystem>();
        if (system == null) return;
        if (particles.Length < system.MaxParticles) particles = new Particle[system.MaxParticles];
        int n = system.GetParticles(particles);
        for (int i = 0; i < n; i++)
        {
            var p = particles[i].Position;
            // X is passed before Y, so the angle runs from +Y towards +X: position (0, 1) gives 0
            // degrees and (1, 0) gives 90, before angleOffset.
            particles[i].Rotation = MathF.Atan2(p.X, p.Y) * 57.29578f + angleOffset;
        }
        system.SetParticles(particles, n);
    }
}
