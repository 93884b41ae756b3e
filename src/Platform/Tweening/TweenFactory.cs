/*
 * Makes tweens in three steps: check the arguments, take a body from an engine pool, then fill in
 * its fields. Value, Rotation and Path finish in Bind, which records what the tween drives and
 * lets the engine settle conflicts on its channel; Custom skips Bind and returns its tween
 * directly. Begin is the shared route to a pool and gives null when there is no tween engine.
 * Callers get a default Tween for a bad target, an empty path or a missing engine, while a missing
 * delegate throws.
 */
using System.Numerics;

namespace Trilane.Platform;

/// <summary>Shared checks and set-up for every way of making a tween.</summary>
internal static class TweenFactory
{
    internal static TweenEngine? Engine() => Platform.Engine.Current.Tweens;

    /// <summary>
    /// NaN, infinities and negatives become 0 with a warning, so -1 gives 0, while 0 itself passes
    /// silently.
    /// </summary>
    internal static float SafeSeconds(float seconds, string what)
    {
        if (float.IsFinite(seconds) && seconds >= 0f) return seconds;
        Log.Warning($"Tween {what} {seconds} is not a usable number of seconds; using 0");
        return 0f;
    }

    /// <summary>
    /// A missing delegate throws instead of returning false; when both are null the exception names
    /// the getter.
    /// </summary>
    internal static bool CheckDelegates(Delegate? getter, Delegate? setter)
    {
        if (getter is not null && setter is not null) return true;
        throw new ArgumentNullException(getter is null ? "getter" : "setter", "Tween.To needs both a getter and a setter.");
    }

    internal static bool CheckTarget(object? target, string what)
    {
        if (target is null) { Log.Error($"{what}: the target is null; the tween was not made"); return false; }
        // Only an EngineObject can count as destroyed here; any other non-null object passes.
        if (target is EngineObject { IsDestroyed: true } eo) { Log.Warning($"{what}: '{eo.Name}' is destroyed; the tween was not made"); return false; }
        return true;
    }

    internal static T? Begin<T>(Func<TweenEngine, TweenPool<T>> pool, float duration) where T : TweenCore, new()
    {
        var e = Engine();
        if (e is null) return null;
        var t = e.Spawn(pool(e));
        t.duration = SafeSeconds(duration, "duration");
        return t;
    }

    /// <summary>A tween of any value through a getter and setter; it has no target, so nothing else claims its value.</summary>
    internal static Tween Custom<T, TMath>(Func<TweenEngine, TweenPool<ValueTweener<T, TMath>>> pool, Func<T>? getter, Action<T>? setter, T to, float duration)
        where T : struct
        where TMath : struct, ITweenMath<T>
    {
        if (!CheckDelegates(getter, setter)) return default;
        var t = BeginValue(pool, duration);
        if (t is null) return default;
        // The subject stays unset, which is what makes ValueTweener go through the getter and
        // setter.
        t.getter = getter; t.setter = setter; t.endValue = to;
        return new Tween(t);
    }

    /// <summary>A tween of one value of <paramref name="subject"/>, which it claims on <paramref name="channel"/>.</summary>
    internal static Tween Value<T, TMath>(Func<TweenEngine, TweenPool<ValueTweener<T, TMath>>> pool, object? subject, ValueAccess<T> access,
        T to, float duration, TweenChannel channel, string what)
        where T : struct
        where TMath : struct, ITweenMath<T>
    {
        if (!CheckTarget(subject, what)) return default;
        var t = BeginValue(pool, duration);
        if (t is null) return default;
        t.subject = subject; t.access = access; t.endValue = to;
        // Engine objects also end their tweens when destroyed.
        return Bind(t, subject as EngineObject, subject!, channel);
    }

    private static ValueTweener<T, TMath>? BeginValue<T, TMath>(Func<TweenEngine, TweenPool<ValueTweener<T, TMath>>> pool, float duration)
        where T : struct
        where TMath : struct, ITweenMath<T>
    {
        var t = Begin(pool, duration);
        // ValueTweener returns itself to its home pool, so this must be the pool Begin spawned
        // from; the same selector on the same engine finds it again.
        if (t is not null) t.home = pool(t.engine);
        return t;
    }

    /// <summary>Ties a tween to the object it writes and lets it take over from older tweens of the same value.</summary>
    internal static Tween Bind(TweenCore t, EngineObject? driven, object target, TweenChannel channel)
    {
        t.driven = driven;
        t.valueOwner = target;
        t.target = target;
        t.channel = channel;
        // The tween is passed alone, so its owner and channel must be filled in before this call.
        t.engine.ResolveConflicts(t);
        return new Tween(t);
    }

    internal static Tween Rotation(Transform? transform, Rigidbody? body, RotationSlot slot, Vector3 to, float duration, RotateMode mode, string what)
    {
        // The transform wins when both are given; the body is the owner only without one.
        EngineObject? owner = (EngineObject?)transform ?? body;
        if (!CheckTarget(owner, what)) return default;
        var t = Begin(static e => e.rotations, duration);
        if (t is null) return default;
        t.transform = transform; t.body = body; t.slot = slot; t.endValue = to; t.mode = mode;
        return Bind(t, owner!, owner!, TweenChannel.Rotation);
    }

    internal static Tween Path(Transform? transform, Rigidbody? body, IReadOnlyList<Vector3>? waypoints, float duration, PathKind kind)
    {
        EngineObject? owner = (EngineObject?)transform ?? body;
        if (!CheckTarget(owner, "Path tween")) return default;
        // Checked before Begin, so a bad path takes no body from the pool.
        if (waypoints is null || waypoints.Count == 0) { Log.Error("Path tween: no waypoints; the tween was not made"); return default; }
        var t = Begin(static e => e.paths, duration);
        if (t is null) return default;
        t.transform = transform; t.body = body; t.kind = kind;
        // The points are copied, so the caller may change its list afterwards without moving the
        // path.
        for (int i = 0; i < waypoints.Count; i++) t.waypoints.Add(waypoints[i]);
        return Bind(t, owner!, owner!, TweenChannel.Position);
    }
}
