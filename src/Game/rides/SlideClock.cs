using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The back-and-forth idle slide in progress of a sliding ride, kept so the ride can say where its
/// body will be: each slide goes from where the last one ended back to where it began, after a rest.
/// </summary>
internal struct SlideClock
{
    private Vector3 _from, _to;
    private float _start, _delay, _duration;
    private bool _running;
    private Vector3 _home;
    private bool _homeKnown;

    /// <summary>Keeps where the body rests before its first slide (once).</summary>
    public void KeepHome(Rigidbody? body)
    {
        if (_homeKnown || body is null) return;
        _home = body.Position;
        _homeKnown = true;
    }

    /// <summary>Where <paramref name="ride"/>'s first snap is while the body rests at home: where it meets a runner.</summary>
    public Vector3? CatchPoint(TimingVehicle ride)
    {
        if (ride.vehicleRb is not { } body || ride.timingSnaps.Count == 0) return null;
        KeepHome(body);
        return ride.timingSnaps[0].Transform.Position + (_home - body.Position);
    }

    /// <summary>Where <paramref name="snap"/> will be if the idle slides go on; where it is while carrying.</summary>
    public readonly Vector3 PredictSnap(TimingVehicle ride, TimingSnap snap, float seconds, float restEachTour, float durationEachTour,
        bool useCurve, AnimationCurve? curve, Ease ease)
    {
        var p = snap.Transform.Position;
        if (ride.isControlling || ride.vehicleRb is not { } body) return p;
        return Predict(seconds, restEachTour, durationEachTour, 1f, useCurve, curve, ease) is { } b ? p + (b - body.Position) : p;
    }

    /// <summary>The rest before an idle slide: the start delay (with its random addition) on the first, the tour delay after.</summary>
    public static float SlideDelay(ref bool isFirstTour, float startDelay, bool randomly, Vector2 addition, float delayEachTour)
    {
        if (!isFirstTour) return delayEachTour;
        isFirstTour = false;
        return startDelay + (randomly ? RideTurns.RandomDelay(addition) : 0f);
    }

    public void Begin(Vector3 from, Vector3 to, float delay, float duration)
    {
        _from = from; _to = to;
        _start = Time.GameTime;
        _delay = MathF.Max(delay, 0f);
        _duration = MathF.Max(1e-3f, duration);
        _running = true;
    }

    public void Stop() => _running = false;

    /// <summary>
    /// Where the body will be <paramref name="seconds"/> from now if it slides on, resting
    /// <paramref name="restEachTour"/> before each later slide; null when no slide runs.
    /// <paramref name="pace"/> is the slides' time scale.
    /// </summary>
    public readonly Vector3? Predict(float seconds, float restEachTour, float durationEachTour, float pace, bool useCurve, AnimationCurve? curve, Ease ease)
    {
        if (!_running) return null;
        pace = MathF.Max(pace, 1e-3f);
        float at = (Time.GameTime + seconds - _start) * pace;
        Vector3 from = _from, to = _to;
        float delay = _delay, duration = _duration;
        for (int i = 0; i < 16 && at > delay + duration; i++)
        {
            at -= delay + duration;
            (from, to) = (to, from);
            delay = MathF.Max(restEachTour, 0f);
            duration = MathF.Max(1e-3f, durationEachTour);
        }
        return Vector3.Lerp(from, to, Evaluate(useCurve, curve, ease, Math.Clamp((at - delay) / duration, 0f, 1f)));
    }

    /// <summary>A body move on physics steps, kept after it ends so it can be read and killed.</summary>
    public static Tween MoveBody(Rigidbody body, Vector3 to, float duration, float delay) =>
        body.TweenMove(to, duration).SetDelay(MathF.Max(delay, 0f)).SetUpdate(UpdateKind.Physics).SetAutoKill(false);

    /// <summary>The ease of a slide: the authored curve when asked for and present, else the named ease.</summary>
    public static Tween Eased(Tween t, bool useCurve, AnimationCurve? curve, Ease ease) =>
        useCurve && curve is not null ? t.SetEase(curve) : t.SetEase(ease);

    public static float Evaluate(bool useCurve, AnimationCurve? curve, Ease ease, float x) =>
        useCurve && curve is not null ? curve.Evaluate(x) : Easing.Evaluate(ease, x);
}
