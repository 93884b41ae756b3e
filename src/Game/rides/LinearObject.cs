using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// An obstacle that slides by an offset and back, or, restarting, slides the same way again and
/// again, jumping back to its start point each time.
/// </summary>
public class LinearObject : StaticObject
{
    public Rigidbody? rigidbodyToMove;
    /// <summary>The slide, as an offset from the body's position.</summary>
    public Vector3 offsetPointFromObject;
    public float moveDurationEachTour = 5f;
    public float moveDelayEachTour;
    public Ease moveEase = Ease.Linear;
    public bool shouldDelayStartRandomly;
    public Vector2 minMaxStartingDelayAddition;
    public float startDelay = 1f;
    /// <summary>After a slide, jump back and slide again the same way instead of sliding back.</summary>
    public bool shouldRestart;
    public bool isFirstTour = true;
    public Vector3 previousPos;
    public bool isRewinding;
    public Tween dote;

    // Where the last slide ends (the body's position when it completes).
    private Vector3? _slideEnd;

    protected override void Start()
    {
        base.Start();
        Move();
    }

    /// <summary>Starts the next slide.</summary>
    public void Move()
    {
        if (rigidbodyToMove is not { IsDestroyed: false } body) return;
        var p = _slideEnd ?? body.Position;
        previousPos = p;
        float delay = moveDelayEachTour;
        if (isFirstTour)
        {
            delay = FirstDelay(startDelay, shouldDelayStartRandomly, minMaxStartingDelayAddition);
            isFirstTour = false;
        }
        var target = isRewinding ? p - offsetPointFromObject : p + offsetPointFromObject;
        _slideEnd = target;
        dote.Kill();
        dote = body.TweenMove(target, moveDurationEachTour).SetDelay(MathF.Max(delay, 0f)).SetEase(moveEase)
            .SetAutoKill(false).OnComplete(EndOfSlide);
    }

    private void EndOfSlide()
    {
        if (IsDestroyed) return;
        if (shouldRestart)
        {
            dote.Restart(includeDelay: false);
            OnRestartTween();
            return;
        }
        isRewinding = !isRewinding;
        Move();
    }

    /// <summary>Called each time a restarting slide jumps back to its start.</summary>
    public virtual void OnRestartTween() { }

    protected override void OnDestroy() => dote.Kill();
}
