using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.Physics;

/// <summary>A simulated body; its colliders are those on its object and children.</summary>
public class Rigidbody : Behaviour
{
}
