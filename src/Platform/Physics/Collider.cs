namespace Trilane.Platform;

/// <summary>A shape that takes part in physics, on its object's layer and tag.</summary>
public abstract class Collider : Component
{
}
