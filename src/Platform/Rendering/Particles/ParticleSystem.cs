using System.Numerics;
using Ruckmoor.Platform.Mathematics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.Rendering.Particles;

/// <summary>
/// A set of particles with the settings a designer expects: capacity, rate and bursts, start
/// lifetime, speed, size, rotation and colour (constants or random ranges), colour and size over
/// lifetime, gravity, drag, an emitter shape, and the picture and blend it is drawn with. The
/// engine moves the particles once per frame after the frame's updates, with or without a window;
/// only the window draws them. Live particles sit in one array, oldest first.
/// </summary>
public sealed class ParticleSystem : Behaviour, IPooledObject
{
    const float Gravity = 9.81f;

    Particle[] particles = Array.Empty<Particle>();
    int count;
    int maxParticles = 1000;
    float cycleTime, emitCarry;
    int nextBurst;
    bool playing;
    uint random = 0x9E3779B9u;

    // Settings -------------------------------------------------------------------------------

    /// <summary>At most this many particles live at once; emissions beyond it are dropped.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set => maxParticles = Math.Clamp(value, 0, 1_000_000);
    }
    /// <summary>Particles per second while playing (a random rate between the two each frame).</summary>
    public MinMax EmissionRate { get; set; } = 10f;
    /// <summary>Whether the rate and bursts emit on their own; off for a system fed only through <see cref="Emit(in EmitParams, int)"/>.</summary>
    public bool EmissionEnabled { get; set; } = true;
    /// <summary>Bursts of the cycle, in time order.</summary>
    public ParticleBurst[] Bursts { get; set; } = Array.Empty<ParticleBurst>();
    /// <summary>Length of one cycle in seconds; bursts come at times within it.</summary>
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    /// <summary>Starts playing whenever the system is enabled (also when taken from an object pool).</summary>
    public bool PlayOnStart { get; set; } = true;

    public MinMax StartLifetime { get; set; } = 1f;
    public MinMax StartSpeed { get; set; } = 1f;
    public MinMax StartSize { get; set; } = 1f;
    /// <summary>Start rotation in degrees.</summary>
    public MinMax StartRotation { get; set; } = 0f;
    /// <summary>Degrees per second.</summary>
    public MinMax RotationSpeed { get; set; } = 0f;
    public ColorRange StartColor { get; set; } = Color.White;
    /// <summary>Multiplies the start colour over a particle's life; none keeps it.</summary>
    public ColorGradient? ColorOverLifetime { get; set; }
    /// <summary>Multiplies the start size over a particle's life (time 0..1); none keeps it.</summary>
    public Curve? SizeOverLifetime { get; set; }
    /// <summary>Share of the world's gravity the particles fall with; negative values rise.</summary>
    public float GravityModifier { get; set; }
    /// <summary>Fraction of speed lost per second (air drag), 0 keeps it.</summary>
    public float Drag { get; set; }
    /// <summary>Particles stay where they were born when the system moves; else they move with it.</summary>
    public bool SimulateInWorldSpace { get; set; } = true;

    public EmitterShape Shape { get; set; } = EmitterShape.Cone;
    public float ShapeRadius { get; set; } = 0.1f;
    /// <summary>Stretches the shape along the system's axes.</summary>
    public Vector3 ShapeScale { get; set; } = Vector3.One;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    public ParticleLook Look { get; set; } = ParticleLook.Soft;
    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;
    /// <summary>
    /// Where the particle sits in its picture, up from the centre in sizes: 0 centres the picture on
    /// it, 0.5 stands the picture on it (ground smoke that mustn't sink into the ground).
    /// </summary>
    public float Pivot { get; set; }
    /// <summary>Stretches a particle along its motion on screen by this many seconds of travel (sparks); 0 keeps it round.</summary>
    public float SpeedStretch { get; set; }

    /// <summary>Seeds the system's own random numbers (the same seed gives the same particles).</summary>
    public uint Seed { set => random = value == 0 ? 0x9E3779B9u : value; }

    // State ----------------------------------------------------------------------------------

    public int ParticleCount => count;
    public bool IsPlaying => playing;
    /// <summary>Playing, or particles still to fade: false once there is nothing left to show.</summary>
    public bool IsAlive => count > 0 || (playing && EmissionEnabled && (Looping || EmissionRate.Max > 0f || nextBurst < Bursts.Length));
    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => cycleTime;
    /// <summary>The live particles, oldest first (read-only view; the next update may change it).</summary>
    public ReadOnlySpan<Particle> Live => particles.AsSpan(0, count);

    /// <summary>Starts (or restarts) the cycle; live particles stay.</summary>
    public void Play()
    {
        playing = true;
        cycleTime = 0f;
        emitCarry = 0f;
        nextBurst = 0;
    }

    /// <summary>Stops emitting; live particles live out their lives.</summary>
    public void Stop() => playing = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => count = 0;

    /// <summary>Copies the live particles into <paramref name="destination"/>; returns how many it copied.</summary>
    public int GetParticles(Span<Particle> destination)
    {
        int n = Math.Min(count, destination.Length);
        particles.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    /// <summary>Makes the first <paramref name="size"/> particles of <paramref name="source"/> the live ones.</summary>
    public void SetParticles(ReadOnlySpan<Particle> source, int size)
    {
        int n = Math.Clamp(size, 0, Math.Min(source.Length, maxParticles));
        EnsureCapacity();
        source[..n].CopyTo(particles);
        count = n;
    }

    public void SetParticles(ReadOnlySpan<Particle> source) => SetParticles(source, source.Length);

    /// <summary>Emits particles from the system's own settings and shape.</summary>
    public void Emit(int howMany)
    {
        for (int i = 0; i < howMany; i++)
        {
            if (!TryAdd(out int at)) return;
            Spawn(ref particles[at], NextRandom());
        }
    }

    /// <summary>Emits particles with the given values in place of the system's own.</summary>
    public void Emit(in EmitParams emit, int howMany = 1)
    {
        for (int i = 0; i < howMany; i++)
        {
            if (!TryAdd(out int at)) return;
            ref var p = ref particles[at];
            uint seed = emit.Has(EmitOverrides.RandomSeed) ? emit.RandomSeed + (uint)i * 0x632BE5ABu : NextRandom();
            Spawn(ref p, seed);
            if (emit.Has(EmitOverrides.Position)) p.Position = emit.Position;
            if (emit.Has(EmitOverrides.Velocity)) p.Velocity = emit.Velocity;
            if (emit.Has(EmitOverrides.StartLifetime)) p.StartLifetime = p.RemainingLifetime = MathF.Max(0f, emit.StartLifetime);
            if (emit.Has(EmitOverrides.StartSize)) p.StartSize = emit.StartSize;
            if (emit.Has(EmitOverrides.StartColor)) p.StartColor = emit.StartColor;
            if (emit.Has(EmitOverrides.Rotation)) p.Rotation = emit.Rotation;
            if (p.RemainingLifetime <= 0f) count--; // born dead: nothing to show
        }
    }

    /// <summary>The colour a particle shows now: its start colour times the colour over its life.</summary>
    public Color CurrentColor(in Particle p)
    {
        Color c = p.StartColor;
        return ColorOverLifetime == null ? c : c * ColorOverLifetime.Evaluate(p.AgeFraction);
    }

    /// <summary>The size a particle shows now: its start size times the size over its life.</summary>
    public float CurrentSize(in Particle p) =>
        SizeOverLifetime == null ? p.StartSize : p.StartSize * SizeOverLifetime.Evaluate(p.AgeFraction);

    /// <summary>Ages, moves and emits for <paramref name="dt"/> seconds (the engine calls it each frame).</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0f)) return;
        Advance(dt);
        if (playing) EmitForCycle(dt);
    }

    void Advance(float dt)
    {
        var g = new Vector3(0f, -Gravity * GravityModifier * dt, 0f);
        if (!SimulateInWorldSpace && g != Vector3.Zero) g = Transform.InverseTransformDirection(g);
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        int alive = 0;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f) continue;
            p.Velocity = (p.Velocity + g) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            if (alive != i) particles[alive] = p; // oldest first, in order
            alive++;
        }
        count = alive;
    }

    void EmitForCycle(float dt)
    {
        cycleTime += dt;
        if (EmissionEnabled) EmitOverTime(dt);
        if (cycleTime < Duration) return;
        if (Looping) { cycleTime -= Duration; nextBurst = 0; }
        else playing = false;
    }

    void EmitOverTime(float dt)
    {
        emitCarry += EmissionRate.At(Unit(NextRandom())) * dt;
        if (emitCarry >= 1f)
        {
            int n = (int)emitCarry;
            emitCarry -= n;
            Emit(n);
        }
        var bursts = Bursts;
        while (nextBurst < bursts.Length && bursts[nextBurst].Time <= cycleTime)
        {
            Emit(bursts[nextBurst].Count);
            nextBurst++;
        }
    }

    bool TryAdd(out int at)
    {
        at = count;
        if (count >= maxParticles) return false;
        EnsureCapacity();
        count++;
        return true;
    }

    void EnsureCapacity()
    {
        if (particles.Length < maxParticles) Array.Resize(ref particles, maxParticles);
    }

    /// <summary>A particle from the settings, with every random start value drawn from <paramref name="seed"/>.</summary>
    void Spawn(ref Particle p, uint seed)
    {
        uint s = seed == 0 ? 0x2545F491u : seed;
        float life = MathF.Max(0f, StartLifetime.At(Unit(Step(ref s))));
        p.RemainingLifetime = p.StartLifetime = life;
        p.StartSize = StartSize.At(Unit(Step(ref s)));
        p.StartColor = StartColor.At(Unit(Step(ref s)));
        p.Rotation = StartRotation.At(Unit(Step(ref s)));
        p.AngularVelocity = RotationSpeed.At(Unit(Step(ref s)));
        p.RandomSeed = seed;
        float speed = StartSpeed.At(Unit(Step(ref s)));
        ShapePoint(ref s, out var local, out var direction);
        if (SimulateInWorldSpace)
        {
            p.Position = Transform.TransformPoint(local);
            p.Velocity = Transform.TransformDirection(direction) * speed;
        }
        else
        {
            p.Position = local;
            p.Velocity = direction * speed;
        }
    }

    void ShapePoint(ref uint s, out Vector3 local, out Vector3 direction)
    {
        if (Shape == EmitterShape.Sphere)
        {
            var d = UnitVector(ref s);
            float r = ShapeRadius * MathF.Cbrt(Unit(Step(ref s)));
            local = d * r * ShapeScale;
            direction = d;
            return;
        }
        float a = Unit(Step(ref s)) * MathF.Tau, rr = ShapeRadius * MathF.Sqrt(Unit(Step(ref s)));
        local = new Vector3(MathF.Cos(a) * rr, 0f, MathF.Sin(a) * rr) * ShapeScale;
        // a direction within the cone around +Y, spread evenly over the cap
        float cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * Maths.Deg2Rad);
        float cos = 1f - Unit(Step(ref s)) * (1f - cosMax), sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float b = Unit(Step(ref s)) * MathF.Tau;
        direction = new Vector3(MathF.Cos(b) * sin, cos, MathF.Sin(b) * sin);
    }

    static Vector3 UnitVector(ref uint s)
    {
        float z = Unit(Step(ref s)) * 2f - 1f, a = Unit(Step(ref s)) * MathF.Tau, r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * r, z, MathF.Sin(a) * r);
    }

    uint NextRandom() => Step(ref random);

    static uint Step(ref uint s)
    {
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        return s;
    }

    static float Unit(uint v) => (v >> 8) * (1f / 16777215f);

    // Lifecycle ------------------------------------------------------------------------------

    protected internal override void OnEnabled()
    {
        SceneObject.Engine.Particles.Add(this);
        if (PlayOnStart) Play();
    }

    protected internal override void OnDisabled() => SceneObject.Engine.Particles.Remove(this);

    /// <summary>A system put back into an object pool forgets its particles.</summary>
    public void ResetForReuse()
    {
        Clear();
        playing = false;
    }
}
