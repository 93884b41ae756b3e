namespace Trilane.Platform;

/// <summary>What a collision-enter callback is told about the other body.</summary>
public sealed class Collision
{
}
