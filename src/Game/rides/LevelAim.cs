using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>Keeps a point facing its parent's heading, level: what it launches flies flat whichever way the parent nods.</summary>
[ExecutionOrder(-150)]
public sealed class LevelAim : Behaviour
{
    protected override void Update() => Level();
    protected override void FixedUpdate() => Level();

    private void Level()
    {
        if (Transform.Parent is not { } parent) return;
        var f = parent.Forward;
        f.Y = 0f;
        if (f.LengthSquared() < 1e-6f) return;
        Transform.Rotation = Mathx.LookRotation(Vector3.Normalize(f), Vector3.UnitY);
    }
}
