using Trilane.Platform;

namespace Trilane;

/// <summary>A platform driven by its authored tween, stepped with the physics so riders move with it.</summary>
public sealed class MovingPlatform : Behaviour
{
    public TweenAnimationComponent? tweenAnimation;

    protected override void Start()
    {
        tweenAnimation ??= GetComponent<TweenAnimationComponent>();
        tweenAnimation?.GetFirstTween().SetUpdate(UpdateKind.Physics);
    }
}
