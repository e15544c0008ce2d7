using System.Numerics;
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Game.Content.Arenas;

/// <summary>
/// Where an arena's fight happens: its middle, how far from it cars can drive, and the height
/// below which a car has fallen out and is put back (read by the match through the loaded
/// arena's parts).
/// </summary>
public sealed class ArenaBounds : Behaviour
{
    /// <summary>The middle of the fighting ground, on the ground; spawn points face it.</summary>
    public Vector3 centre;
    /// <summary>Distance from the middle within which everything drivable lies.</summary>
    public float radius = 40f;
    /// <summary>A car whose position falls below this height has left the arena.</summary>
    public float resetHeight = -10f;
    /// <summary>A good place to watch the fight from at eye height, looking at the middle (previews, end-of-match views).</summary>
    public Vector3 lookout = new(0f, 2f, -30f);
}
