using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The path mover: goes round its authored path; a caught rider is carried on at normal speed to the
/// end of the lap, where the mover pauses, lets go and then goes on.
/// </summary>
public class TimingPathVehicle : TimingVehicle
{
    public PathTweenComponent? tweenPath;
    public float normalDurationMultiplier = 1f;
    public float detachDelay = 0.5f;
    public bool shouldStartDifferent;
    public bool turnBackWhenCompleteLoopAtStart;
    public float startPercentage = 0.25f;
    public float startDurationMultiplier = 1f;
    public float delayAfterDetach = 0.5f;
    public Tween pathTween;
    public bool isActivated;
    /// <summary>The path's points in order, placed with the piece; they become the path's world waypoints when the level is ready.</summary>
    public List<Transform> pathPoints = new();

    /// <summary>Releases at the end of a lap, for watching the ride from outside.</summary>
    public int laps;

    // Where the lap starts (the body's place when the path is laid): the path's first point.
    private Vector3 _start;

    public override void CustomStart()
    {
        if (tweenPath is null || vehicleRb is null) return;
        _start = vehicleRb.Position;
        if (pathPoints.Count > 0)
        {
            tweenPath.Waypoints.Clear();
            foreach (var p in pathPoints) tweenPath.Waypoints.Add(p.Position);
        }
        tweenPath.DriveBody = true;
        tweenPath.Rebuild();
        pathTween = tweenPath.Tween;
        pathTween.SetTimeScale(1f / IdleMultiplier);
        // A tween run back to its start stops there like a pause: either way it goes forward again.
        pathTween.OnPause(PlayForward).OnRewind(PlayForward);
    }

    private float IdleMultiplier => MathF.Max(shouldStartDifferent ? startDurationMultiplier : normalDurationMultiplier, 1e-3f);

    private void PlayForward() => pathTween.PlayForward();

    private void Play() => pathTween.Play();

    public override void OnGainControl()
    {
        isActivated = true;
        pathTween.SetTimeScale(1f / MathF.Max(normalDurationMultiplier, 1e-3f));
        pathTween.OnPause(null);
        pathTween.PlayForward();
        pathTween.OnStepComplete(OnPathStepComplete);
        base.OnGainControl();
    }

    public virtual void OnPathStepComplete()
    {
        pathTween.Pause();
        laps++;
        LetGoAfter(detachDelay, () => UtilityRoutines.Instance.DelayedCall(delayAfterDetach, ResumePath));
    }

    private void ResumePath()
    {
        if (IsDestroyed) return;
        pathTween.TogglePause();
        pathTween.OnStepComplete(Play);
    }

    public override void OnLoseControl()
    {
        base.OnLoseControl();
        isActivated = false;
    }

    protected override void Update()
    {
        BaseUpdate();
        if (!isActivated && shouldStartDifferent && turnBackWhenCompleteLoopAtStart && pathTween.IsPlaying && !pathTween.IsBackwards
            && pathTween.ElapsedPercentage(includeLoops: false) > startPercentage)
            pathTween.PlayBackwards();
    }

    // ---- Timing a run at the ride: a straight-lined path run at an even pace can be read ahead ----

    private bool Readable => tweenPath is { Kind: PathKind.Linear, Ease: Ease.Linear } && pathTween.IsActive && !turnBackWhenCompleteLoopAtStart;

    /// <summary>The lowest point of the path nearest the runners: where a snap comes down to a head.</summary>
    public override Vector3? CatchPoint()
    {
        if (vehicleRb is null || timingSnaps.Count == 0 || pathPoints.Count == 0) return null;
        var arm = timingSnaps[0].Transform.Position - vehicleRb.Position;
        float low = float.MaxValue;
        foreach (var p in pathPoints) low = MathF.Min(low, p.Position.Y);
        Vector3? best = null;
        foreach (var p in pathPoints)
            if (p.Position.Y < low + 0.1f && (best is null || p.Position.Z < best.Value.Z)) best = p.Position;
        return best + arm;
    }

    public override Vector3 PredictSnapPosition(TimingSnap snap, float seconds)
    {
        var now = snap.Transform.Position;
        if (isActivated || vehicleRb is null || !Readable || !pathTween.IsPlaying || pathTween.IsBackwards) return now;
        float lap = pathTween.Duration(includeLoops: false);
        if (!(lap > 0f)) return now;
        float share = pathTween.ElapsedPercentage(includeLoops: false) + seconds / (IdleMultiplier * lap);
        share -= MathF.Floor(share);
        return now + (PointAtShare(share) - vehicleRb.Position);
    }

    private Vector3 PointAtShare(float share)
    {
        float length = 0f;
        var prev = _start;
        foreach (var p in pathPoints) { length += Vector3.Distance(prev, p.Position); prev = p.Position; }
        float d = share * length;
        prev = _start;
        foreach (var p in pathPoints)
        {
            float seg = Vector3.Distance(prev, p.Position);
            if (d <= seg && seg > 0f) return Vector3.Lerp(prev, p.Position, d / seg);
            d -= seg;
            prev = p.Position;
        }
        return prev;
    }

    protected override void OnDestroy()
    {
        pathTween.Kill();
        base.OnDestroy();
    }
}
