namespace Ruckmoor.Platform.Rendering.Particles;

/// <summary>The enabled particle systems: moved by the engine each frame, drawn by the window's renderer.</summary>
public sealed class ParticleWorld
{
    readonly List<ParticleSystem> systems = new();

    public IReadOnlyList<ParticleSystem> Systems => systems;

    /// <summary>Live particles of all systems (diagnostics, benchmarks).</summary>
    public int ParticleCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < systems.Count; i++) n += systems[i].ParticleCount;
            return n;
        }
    }

    internal void Add(ParticleSystem s) { if (!systems.Contains(s)) systems.Add(s); }
    internal void Remove(ParticleSystem s) => systems.Remove(s);

    /// <summary>Moves every system on by a frame of scaled time (nothing moves at time scale 0).</summary>
    public void Update(float dt)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            try { s.Simulate(dt); }
            catch (Exception e) { Log.Error($"{s.Name}: the particle system failed to update: {e}"); }
        }
    }
}
