using Trilane.Platform;

namespace Trilane;

/// <summary>Keeps the runner's head target on the body, every frame and every physics step.</summary>
public sealed class RotatingHeadTarget : Behaviour
{
    public Transform? targetTransform;

    protected override void Update() => Follow();
    protected override void FixedUpdate() => Follow();

    private void Follow()
    {
        if (targetTransform is { IsDestroyed: false } t) Transform.Position = t.Position;
    }
}
