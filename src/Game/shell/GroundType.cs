using System.Numerics;
using Ruckmoor.Platform.Physics;

namespace Ruckmoor.Game.Shell;

/// <summary>
/// How a surface treats a tyre: grip, smoke threshold, damping, its skid smoke or dust, its
/// sounds and skid marks. Looked up by the physics material of the touched collider.
/// </summary>
public sealed class GroundType
{
    /// <summary>The surface this entry belongs to (the shared material of that name).</summary>
    public PhysicsMaterial? physicsMaterial;
    public float forwardStiffness = 1f;
    public float sidewaysStiffness = 1f;
    /// <summary>Wheel slip above which tyre smoke shows.</summary>
    public float slip = 0.4f;
    /// <summary>Wheel damping rate.</summary>
    public float damp = 1f;
    /// <summary>Particle pool of the surface's skid smoke or dust.</summary>
    public int skidParticlesIndex = 2;
    /// <summary>Names of the rolling and skidding sounds.</summary>
    public string wheelSound = "";
    public string skidSound = "";
    /// <summary>Template of the effect shown where a car hits this surface.</summary>
    public string collisionPrefab = "";
    /// <summary>The surface takes skid marks (drawn with the first four <see cref="uvCoordinates"/>).</summary>
    public bool skidmarks;
    /// <summary>Corners of the skid mark's picture in the skid atlas.</summary>
    public Vector2[] uvCoordinates = Array.Empty<Vector2>();

    public override string ToString() => physicsMaterial?.Name ?? "(no material)";
}

/// <summary>The surfaces the game's builders put on their colliders, by physics material name.</summary>
public static class Surfaces
{
    public const string Asphalt = "Asphalt", Grass = "Grass", Dirt = "Dirt", Sand = "Sand", Concrete = "Concrete", Wreck = "Wreck";

    static readonly string[] names = { Asphalt, Grass, Dirt, Sand, Concrete, Wreck };

    public static bool IsKnown(string name) => Array.IndexOf(names, name) >= 0;

    public static string List => string.Join(", ", names);
}
