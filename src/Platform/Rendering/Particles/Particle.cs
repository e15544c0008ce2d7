using System.Numerics;

namespace Ruckmoor.Platform.Rendering.Particles;

/// <summary>
/// One live particle. Position and velocity are in the system's simulation space (the world, or
/// the system's own frame); the rotation turns its picture on screen, in degrees.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float RemainingLifetime;
    public float StartLifetime;
    public float StartSize;
    public Color32 StartColor;
    public float Rotation;
    public float AngularVelocity;
    public uint RandomSeed;

    /// <summary>How far through its life the particle is: 0 when born, 1 when it dies.</summary>
    public readonly float AgeFraction =>
        StartLifetime > 0f ? Math.Clamp(1f - RemainingLifetime / StartLifetime, 0f, 1f) : 1f;
}

/// <summary>Which settings an <see cref="EmitParams"/> overrides.</summary>
[Flags]
public enum EmitOverrides
{
    None = 0,
    Position = 1 << 0,
    Velocity = 1 << 1,
    StartLifetime = 1 << 2,
    StartSize = 1 << 3,
    StartColor = 1 << 4,
    RandomSeed = 1 << 5,
    Rotation = 1 << 6,
}

/// <summary>
/// Settings for particles emitted by hand. Only the values set here replace the system's own; a
/// particle with a given seed gets the same random start values every time.
/// </summary>
public struct EmitParams
{
    Vector3 position, velocity;
    float startLifetime, startSize, rotation;
    Color32 startColor;
    uint randomSeed;

    public EmitOverrides Overrides { readonly get; private set; }

    public Vector3 Position { readonly get => position; set { position = value; Overrides |= EmitOverrides.Position; } }
    public Vector3 Velocity { readonly get => velocity; set { velocity = value; Overrides |= EmitOverrides.Velocity; } }
    public float StartLifetime { readonly get => startLifetime; set { startLifetime = value; Overrides |= EmitOverrides.StartLifetime; } }
    public float StartSize { readonly get => startSize; set { startSize = value; Overrides |= EmitOverrides.StartSize; } }
    public Color32 StartColor { readonly get => startColor; set { startColor = value; Overrides |= EmitOverrides.StartColor; } }
    public uint RandomSeed { readonly get => randomSeed; set { randomSeed = value; Overrides |= EmitOverrides.RandomSeed; } }
    /// <summary>Start rotation in degrees.</summary>
    public float Rotation { readonly get => rotation; set { rotation = value; Overrides |= EmitOverrides.Rotation; } }

    public readonly bool Has(EmitOverrides which) => (Overrides & which) != 0;
}
