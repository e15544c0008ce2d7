namespace Ruckmoor.Platform.Physics;

/// <summary>The physics of the loaded scenes: stepped by the engine, contacts reported after each step.</summary>
public sealed class PhysicsWorld : IDisposable
{
    internal PhysicsWorld(Engine engine) { Engine = engine; }

    internal Engine Engine { get; }

    /// <summary>Advances the simulation by one fixed step.</summary>
    internal void Step(float dt) { }

    /// <summary>Calls the contact and trigger hooks for what the last step found.</summary>
    internal void DeliverEvents() { }

    public void Dispose() { }
}
