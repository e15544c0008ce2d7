using System.Numerics;
using Ruckmoor.Platform;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Rendering;
using Ruckmoor.Platform.Rendering.Particles;
using Ruckmoor.Platform.Scenes;
using Ruckmoor.Platform.Timing;

namespace Ruckmoor.Game.Shell;

/// <summary>
/// An emitter in the particle pools: where the next particle goes, how fast, how often, with
/// what lifetime and colour. Its owner writes it each frame; the manager emits for it.
/// </summary>
public sealed class ParticleSystemCustom
{
    public int psId;
    public bool enabled;
    public Vector3 pos;
    public Vector3 vel;
    public float lifetime = 1f;
    public float particlesPS;
    public float lastSpawn;
    public Color startColor = Color.White;
    /// <summary>Size range (kept; the pool's own start size is what shows).</summary>
    public Vector2 startSize;
    /// <summary>Kept for the owner, which sets the velocity from it.</summary>
    public float startSpeed;
    /// <summary>The component that registered the emitter; once it is destroyed the manager drops the emitter.</summary>
    public Component? owner;
}

/// <summary>One single long-lived particle placed by hand.</summary>
public sealed class ParticleCustom
{
    /// <summary>How many live particles the system had when this one was added.</summary>
    public int pId;
    public Vector3 pos;
    public Vector3 vel;
    public float remainingLifetime = 0.5f;
    public float startLifetime = 0.5f;
    public Color startColor = Color.White;
}

/// <summary>A pool for single long-lived particles and the particles placed in it.</summary>
public sealed class ParticleSystemManual
{
    public ParticleSystem? m_System;
    public Particle[] m_Particles = Array.Empty<Particle>();
    public int maxParticles = 100;
    public int aliveParticles;
    public readonly List<ParticleCustom> cP = new();
}

/// <summary>
/// The scene's shared particle pools. Cars register light emitters (tyre smoke, exhaust, wreck
/// smoke and fire) instead of owning particle systems; after each frame's updates the manager
/// emits at most one particle per enabled emitter from the pool the emitter names.
/// </summary>
public sealed class ParticleManager : Behaviour, IService
{
    /// <summary>The manager's template (the car effects asset's particle manager template names it).</summary>
    public const string TemplateName = "ParticleManager";

    /// <summary>
    /// Where the pools' template name comes from, set once at start-up by whoever owns it (the
    /// garage's car effects asset); unset, or giving nothing, it is <see cref="TemplateName"/>.
    /// </summary>
    public static Func<string?>? TemplateNameSource { get; set; }

    public const int IdSkid = 2;
    public const int IdSmoke = 3;
    public const int IdFire = 4;

    [ThreadStatic] static bool warnedNoTemplate;

    public ParticleSystem?[] particleSystems = Array.Empty<ParticleSystem?>();
    public ParticleSystem?[] particleSystemsManual = Array.Empty<ParticleSystem?>();
    public readonly List<ParticleSystemCustom> customParticleSystems = new();
    public readonly List<ParticleSystemManual> manualParticleSystems = new();

    bool warnedBadPool, manualRegistered;

    /// <summary>
    /// The scene's manager: found on first use, else made from the template (not while the game
    /// quits, when it is null).
    /// </summary>
    public static ParticleManager? I
    {
        get
        {
            var found = IfPresent;
            if (found != null || !Engine.HasCurrent || Engine.Current.QuitRequested) return found;
            var templates = Engine.Current.Templates;
            string? name = TemplateNameSource?.Invoke();
            if (string.IsNullOrEmpty(name)) name = TemplateName;
            if (!templates.Exists(name))
            {
                if (!warnedNoTemplate) Log.Warning($"There are no particle pools: the template '{name}' isn't registered.");
                warnedNoTemplate = true;
                return null;
            }
            var made = templates.Instantiate(name);
            var pools = made?.GetComponent<ParticleManager>();
            if (made != null && pools == null) Log.Error($"The template '{name}' has no particle manager.");
            return pools;
        }
    }

    /// <summary>The scene's manager if there is one; never makes one (owners removing their emitters use it).</summary>
    public static ParticleManager? IfPresent => Services.Find<ParticleManager>();

    protected override void OnFirstFrame() => RegisterManualPools();

    /// <summary>One entry per pool for single particles, once (also when a single particle is asked for before the first frame).</summary>
    void RegisterManualPools()
    {
        if (manualRegistered) return;
        manualRegistered = true;
        foreach (var s in particleSystemsManual)
            manualParticleSystems.Add(new ParticleSystemManual { m_System = s, maxParticles = s?.MaxParticles ?? 100 });
    }

    /// <summary>Registers an emitter; it emits only while enabled.</summary>
    public ParticleSystemCustom AddCustomPS(int id, bool active, float pps, float lifetime, Color startColor, Vector2 size, float speed)
    {
        var ps = new ParticleSystemCustom
        {
            psId = id, enabled = active, particlesPS = pps, lifetime = lifetime,
            startColor = startColor, startSize = size, startSpeed = speed,
        };
        customParticleSystems.Add(ps);
        return ps;
    }

    /// <summary>An emitter set up from a pool's own settings (rate, lifetime, colour and speed).</summary>
    public ParticleSystemCustom AddPoolEmitter(int id, bool active, Vector2 size, Component? owner)
    {
        var pool = Pool(id);
        var ps = AddCustomPS(id, active, pool?.EmissionRate.Max ?? 0f, pool?.StartLifetime.Max ?? 1f,
            pool?.StartColor.Max ?? Color.White, size, pool?.StartSpeed.Max ?? 0f);
        ps.owner = owner;
        return ps;
    }

    /// <summary>Drops an emitter; one that isn't registered (or was removed already) is left alone.</summary>
    public void RemoveCustomPS(ParticleSystemCustom? ps)
    {
        if (ps == null) return;
        customParticleSystems.Remove(ps);
        ps.enabled = false;
    }

    /// <summary>Switches an emitter to another pool, taking that pool's settings; it is left disabled.</summary>
    public static ParticleSystemCustom ChangeTo(ParticleSystemCustom ps, int id)
    {
        ps.psId = id;
        ps.enabled = false;
        var pool = IfPresent?.Pool(id);
        if (pool == null) return ps;
        ps.particlesPS = pool.EmissionRate.Max;
        ps.lifetime = pool.StartLifetime.Max;
        ps.startColor = pool.StartColor.Max;
        float size = pool.StartSize.Max;
        ps.startSize = new Vector2(size * 0.8f, size * 1.2f);
        ps.startSpeed = pool.StartSpeed.Max;
        return ps;
    }

    /// <summary>The pool of an id, or null (logged once) when there is none.</summary>
    public ParticleSystem? Pool(int id)
    {
        if ((uint)id < (uint)particleSystems.Length && particleSystems[id] is { IsDestroyed: false } s) return s;
        if (!warnedBadPool) Log.Warning($"{Name}: there is no particle pool {id}.");
        warnedBadPool = true;
        return null;
    }

    /// <summary>At most one particle per enabled emitter per frame, on the scaled clock: none while paused.</summary>
    protected override void OnAfterFrame()
    {
        if (Time.DeltaTime <= 0f) return;
        float now = Time.SinceStart;
        // with no screen the smoke is timed and draws its random numbers as always, but isn't emitted
        bool unseen = SceneObject.Engine.Screen.Headless;
        var list = customParticleSystems;
        for (int i = 0; i < list.Count; i++)
        {
            var ps = list[i];
            if (ps == null) continue;
            if (ps.owner != null && ps.owner.IsDestroyed)
            {
                // its owner went without removing it
                list.RemoveAt(i--);
                ps.enabled = false;
                continue;
            }
            if (!ps.enabled || !(ps.particlesPS > 0f)) continue;
            if (now - ps.lastSpawn > 1f / ps.particlesPS)
            {
                Emit(Pool(ps.psId), ps.pos, ps.vel, ps.lifetime, ps.startColor, shown: !unseen);
                ps.lastSpawn = now + RandomSource.Value * 0.02f;
            }
        }
    }

    /// <summary>Emits one particle from a pool; everything not given comes from the pool's settings (the size too).</summary>
    public void SpawnParticle(Vector3 pos, Vector3 vel, float size, float lifetime, int id, Color c) =>
        Emit(Pool(id), pos, vel, lifetime, c);

    /// <summary>As <see cref="SpawnParticle"/>, from a pool for single particles.</summary>
    public void SpawnManualParticle(Vector3 pos, Vector3 vel, float size, float lifetime, int id, Color c)
    {
        var pool = (uint)id < (uint)particleSystemsManual.Length ? particleSystemsManual[id] : null;
        if (pool == null) { Log.Warning($"{Name}: there is no pool {id} for single particles."); return; }
        Emit(pool, pos, vel, lifetime, c);
    }

    static void Emit(ParticleSystem? pool, Vector3 pos, Vector3 vel, float lifetime, Color c, bool shown = true)
    {
        if (pool == null || pool.IsDestroyed) return;
        uint seed = (uint)RandomSource.Range(0, 9999);
        // a particle nobody will see still takes its seed, so the game's random numbers run the same
        if (!shown) return;
        var emit = new EmitParams
        {
            RandomSeed = seed,
            Position = pos,
            Velocity = vel,
            StartLifetime = lifetime,
            StartColor = c,
        };
        pool.Emit(emit, 1);
    }

    /// <summary>Places one long-lived particle in a pool for single particles and keeps a record of it.</summary>
    public ParticleCustom? AddManualParticle(int i, float lifetime, Color startColor, Vector2 size, Vector3 pos)
    {
        RegisterManualPools();
        if ((uint)i >= (uint)manualParticleSystems.Count || manualParticleSystems[i].m_System is not { IsDestroyed: false } system)
        {
            Log.Warning($"{Name}: there is no pool {i} for single particles.");
            return null;
        }
        var entry = manualParticleSystems[i];
        entry.maxParticles = system.MaxParticles;
        if (entry.m_Particles.Length < entry.maxParticles) entry.m_Particles = new Particle[entry.maxParticles];
        int n = system.GetParticles(entry.m_Particles);
        entry.aliveParticles = n;
        var record = new ParticleCustom { pId = n, pos = pos, remainingLifetime = lifetime, startLifetime = lifetime, startColor = startColor };
        entry.cP.Add(record);
        Emit(system, pos, Vector3.Zero, lifetime, startColor);
        return record;
    }
}
