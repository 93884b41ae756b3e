namespace Trilane.Platform;

/// <summary>The physics simulation of the running engine.</summary>
public sealed class PhysicsWorld
{
    private readonly Engine _engine;
    internal PhysicsWorld(Engine engine) => _engine = engine;

    /// <summary>Advances the simulation by one fixed step.</summary>
    internal void Step(float dt) { }

    /// <summary>Calls trigger and collision callbacks gathered by the last step.</summary>
    internal void DispatchEvents() { }

    internal void Shutdown() { }
}
