using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// A handle to a running tween. Settings are fluent and return the same handle. Tween bodies are
/// recycled: once the tween is killed (or completes and auto-kills) the handle goes stale and every
/// call on it is ignored, even if the body now runs another tween.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? core;
    internal readonly int version;

    internal Tween(TweenCore c) { core = c; version = c.version; }

    /// <summary>The body, if this handle still refers to the tween it was made for.</summary>
    internal TweenCore? Live => core is not null && core.version == version && core.active ? core : null;

    // ---- Making tweens ----

    /// <summary>Tweens any float through a getter and setter.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration) =>
        TweenFactory.Custom(static e => e.floats, getter, setter, to, duration);

    /// <summary>Tweens any Vector3 through a getter and setter.</summary>
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        TweenFactory.Custom(static e => e.vectors, getter, setter, to, duration);

    /// <summary>Tweens any colour through a getter and setter.</summary>
    public static Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        TweenFactory.Custom(static e => e.colors, getter, setter, to, duration);

    /// <summary>Moves a transform from where it is through <paramref name="waypoints"/> (world space) at constant speed.</summary>
    public static Tween Path(Transform transform, IReadOnlyList<Vector3> waypoints, float duration, PathKind kind = PathKind.CatmullRom) =>
        TweenFactory.Path(transform, null, waypoints, duration, kind);

    /// <summary>Moves a body through <paramref name="waypoints"/>; kinematic bodies are swept with MovePosition.</summary>
    public static Tween Path(Rigidbody body, IReadOnlyList<Vector3> waypoints, float duration, PathKind kind = PathKind.CatmullRom) =>
        TweenFactory.Path(null, body, waypoints, duration, kind);

    // ---- Settings ----

    public Tween SetDelay(float seconds) { if (Live is { } c && !c.started) c.delay = TweenFactory.SafeSeconds(seconds, "delay"); return this; }

    public Tween SetEase(Ease ease, float overshoot = Easing.DefaultOvershoot)
    {
        if (Live is { } c) { c.ease = ease; c.overshoot = overshoot; c.curve = null; c.animationCurve = null; c.easeFunc = null; }
        return this;
    }

    /// <summary>Eases by an animation curve read over times 0–1 (keys outside that range are never reached).</summary>
    public Tween SetEase(AnimationCurve? curve)
    {
        if (Live is { } c && curve is not null) { c.animationCurve = curve; c.curve = null; c.easeFunc = null; }
        return this;
    }

    /// <summary>Eases by an authored curve, evaluated over 0–1.</summary>
    public Tween SetEase(IEaseCurve? curve)
    {
        if (Live is { } c && curve is not null) { c.curve = curve; c.animationCurve = null; c.easeFunc = null; }
        return this;
    }

    public Tween SetEase(Func<float, float>? ease)
    {
        if (Live is { } c && ease is not null) { c.easeFunc = ease; c.curve = null; c.animationCurve = null; }
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times in all (−1 forever).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } c && !c.IsNested)
        {
            c.loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.loopType = type;
        }
        return this;
    }

    public Tween SetUpdate(UpdateKind kind, bool ignoreTimeScale = false)
    {
        if (Live is { } c) { c.updateKind = kind; c.ignoreTimeScale = ignoreTimeScale; }
        return this;
    }

    public Tween SetUpdate(bool ignoreTimeScale)
    {
        if (Live is { } c) c.ignoreTimeScale = ignoreTimeScale;
        return this;
    }

    /// <summary>This tween's own speed factor, on top of the game's time scale.</summary>
    public Tween SetTimeScale(float scale)
    {
        if (Live is { } c) c.timeScale = float.IsFinite(scale) ? MathF.Max(0f, scale) : 1f;
        return this;
    }

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Live is { } c && !c.started) c.relative = relative;
        return this;
    }

    /// <summary>Goes from the given value to the current one instead; the target jumps to the given value now.</summary>
    public Tween From()
    {
        if (Live is { } c && !c.started) c.MakeFrom();
        return this;
    }

    /// <summary>Completed tweens are killed by default; turn that off to replay them.</summary>
    public Tween SetAutoKill(bool autoKill)
    {
        if (Live is { } c) c.autoKill = autoKill;
        return this;
    }

    /// <summary>The object <see cref="Tweens.Kill"/> and friends find this tween by.</summary>
    public Tween SetTarget(object? target) { if (Live is { } c) c.target = target; return this; }
    public Tween SetId(object? id) { if (Live is { } c) c.id = id; return this; }

    /// <summary>Makes a path tween look along the path, <paramref name="lookAhead"/> of its length ahead.</summary>
    public Tween SetLookAhead(float lookAhead = 0.01f, Vector3? up = null)
    {
        if (Live is PathTweener p) { p.lookAhead = Mathx.Clamp(lookAhead, 0.0001f, 1f); p.up = up ?? Vector3.UnitY; }
        return this;
    }

    // ---- Callbacks ----

    public Tween OnUpdate(Action? a) { if (Live is { } c) c.onUpdate = a; return this; }
    public Tween OnComplete(Action? a) { if (Live is { } c) c.onComplete = a; return this; }
    /// <summary>Runs at the end of every loop, the last one included.</summary>
    public Tween OnStepComplete(Action? a) { if (Live is { } c) c.onStepComplete = a; return this; }
    public Tween OnPause(Action? a) { if (Live is { } c) c.onPause = a; return this; }
    public Tween OnRewind(Action? a) { if (Live is { } c) c.onRewind = a; return this; }
    public Tween OnKill(Action? a) { if (Live is { } c) c.onKill = a; return this; }

    // ---- Control (ignored for tweens nested in a sequence: control the sequence) ----

    public Tween Play() { Live?.Play(); return this; }
    public Tween Pause() { Live?.Pause(); return this; }
    public Tween TogglePause() { if (Live is { } c) { if (c.playing) c.Pause(); else c.Play(); } return this; }
    public Tween PlayForward() { Live?.PlayDirection(false); return this; }
    public Tween PlayBackwards() { Live?.PlayDirection(true); return this; }
    public Tween Restart(bool includeDelay = true) { Live?.Restart(includeDelay); return this; }
    public Tween Rewind(bool includeDelay = true) { Live?.Rewind(includeDelay); return this; }
    /// <summary>Jumps to <paramref name="seconds"/> after the delay (loops included).</summary>
    public Tween Goto(float seconds, bool andPlay = false) { Live?.Goto(seconds, andPlay); return this; }
    /// <summary>Jumps to the end (OnComplete runs). Endless loops have no end and ignore this.</summary>
    public void Complete() => Live?.Complete();

    /// <summary>Ends the tween; with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } c)
        {
            if (c.IsNested) { Log.Warning("A tween inside a sequence is killed with its sequence"); return; }
            c.engine.Kill(c, complete, quiet: false);
        }
    }

    // ---- State ----

    public bool IsActive => Live is not null;
    public bool IsPlaying => Live is { playing: true };
    public bool IsBackwards => Live is { backwards: true };
    public bool IsComplete => Live is { complete: true };
    public float Duration(bool includeLoops = true) =>
        Live is { } c ? (includeLoops ? (c.IsInfinite ? float.PositiveInfinity : c.duration * c.loops) : c.duration) : 0f;
    public float ElapsedPercentage(bool includeLoops = true) => Live?.ElapsedPercentage(includeLoops) ?? 0f;
    public object? Target => Live?.target;
    public object? Id => Live?.id;

    public bool Equals(Tween other) => core == other.core && version == other.version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(core, version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
