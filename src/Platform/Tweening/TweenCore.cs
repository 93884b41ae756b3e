namespace Trilane.Platform;

/// <summary>The value of a target that a tween drives. Two tweens on the same target and channel conflict.</summary>
internal enum TweenChannel { None, Position, Rotation, Scale, Alpha, Color }

/// <summary>
/// The pooled body behind a <see cref="Tween"/> handle: settings, the clock (loop index and position
/// in the loop) and the callbacks. Subclasses read the start value and write eased values.
/// </summary>
internal abstract class TweenCore
{
    internal TweenEngine engine = null!;
    /// <summary>Bumped on every kill, so handles taken before it go stale.</summary>
    internal int version;
    internal bool active;
    internal bool inActiveList;
    internal SequenceCore? parent;

    internal object? target;
    internal object? id;
    /// <summary>The object whose value is written; when it is destroyed the tween ends quietly.</summary>
    internal EngineObject? driven;
    /// <summary>The object whose <see cref="channel"/> this tween writes, for newer-wins.</summary>
    internal object? valueOwner;
    internal TweenChannel channel;

    internal float duration, delay, timeScale, overshoot;
    internal Ease ease;
    internal IEaseCurve? curve;
    internal AnimationCurve? animationCurve;
    internal Func<float, float>? easeFunc;
    internal int loops;
    internal LoopType loopType;
    internal UpdateKind updateKind;
    internal bool ignoreTimeScale, relative, autoKill;

    internal Action? onUpdate, onComplete, onStepComplete, onPause, onRewind, onKill;

    internal bool playing, backwards, started, complete;
    internal float delayElapsed;
    internal int loop;
    internal float position;

    /// <summary>Reads the start value (and works out the end). False when the target cannot be tweened.</summary>
    protected abstract bool Setup();

    /// <summary>Writes the value at eased progress <paramref name="eased"/> of loop <paramref name="loopOffset"/> (incremental loops only, else 0).</summary>
    protected abstract void Apply(int loopOffset, float eased);

    internal abstract void ReturnToPool();

    /// <summary>Jumps to the start value at once, going from there to the current value. Only before the tween has started.</summary>
    internal virtual void MakeFrom() { }

    internal virtual void Reset()
    {
        parent = null; target = null; id = null; driven = null; valueOwner = null; channel = TweenChannel.None;
        duration = 0f; delay = 0f; timeScale = 1f; overshoot = Easing.DefaultOvershoot;
        ease = Ease.OutQuad; curve = null; animationCurve = null; easeFunc = null;
        loops = 1; loopType = LoopType.Restart; updateKind = UpdateKind.Frame;
        ignoreTimeScale = false; relative = false; autoKill = true;
        onUpdate = onComplete = onStepComplete = onPause = onRewind = onKill = null;
        playing = true; backwards = false; started = false; complete = false;
        delayElapsed = 0f; loop = 0; position = 0f;
    }

    /// <summary>Frame times summed in floats miss exact ends by a hair; closer than this counts as there.</summary>
    internal const float TimeEpsilon = 1e-5f;

    internal bool IsInfinite => loops < 0;
    internal bool IsNested => parent is not null;
    internal EngineObject? LifetimeObject => driven ?? target as EngineObject;
    internal bool TargetGone => LifetimeObject is { IsDestroyed: true };

    /// <summary>Delay plus every loop; infinity for endless loops.</summary>
    internal float FullDuration => IsInfinite ? float.PositiveInfinity : delay + duration * loops;

    internal float EvaluateEase(float t)
    {
        if (animationCurve is not null) return animationCurve.Evaluate(t);
        if (curve is not null) return curve.Evaluate(t);
        if (easeFunc is not null) return easeFunc(t);
        return Easing.Evaluate(ease, t, overshoot);
    }

    // ---- Clock ----

    /// <summary>Moves a top-level tween by <paramref name="dt"/> seconds in its play direction.</summary>
    internal void Advance(float dt)
    {
        if (!playing) return;
        dt *= timeScale;
        if (!(dt > 0f)) return;
        if (!backwards)
        {
            if (delayElapsed < delay)
            {
                delayElapsed += dt;
                if (delayElapsed < delay - TimeEpsilon) return;
                dt = MathF.Max(0f, delayElapsed - delay);
                delayElapsed = delay;
            }
            int l = loop;
            float p = position + dt;
            if (duration <= 0f) { MoveTo(IsInfinite ? 0 : loops - 1, 0f); return; }
            while (p >= duration - TimeEpsilon && (IsInfinite || l < loops - 1)) { p = MathF.Max(0f, p - duration); l++; }
            if (!IsInfinite && p >= duration - TimeEpsilon) p = duration;
            MoveTo(l, p);
        }
        else
        {
            int l = loop;
            float p = position - dt;
            while (p <= TimeEpsilon && l > 0) { p = MathF.Min(duration, p + duration); l--; }
            if (p <= TimeEpsilon) p = 0f;
            var v = version;
            MoveTo(l, p);
            if (version == v && l == 0 && p <= 0f)
            {
                playing = false;
                Fire(onRewind);
            }
        }
    }

    /// <summary>Places a nested tween at <paramref name="t"/> seconds from its start in the sequence (its delay included).</summary>
    internal void GotoNested(float t)
    {
        var mt = t - delay;
        if (mt < 0f)
        {
            if (!started) return;
            mt = 0f;
        }
        int l; float p;
        if (duration <= 0f) { l = loops - 1; p = 0f; }
        else if (mt >= duration * loops - TimeEpsilon) { l = loops - 1; p = duration; }
        else
        {
            l = Math.Min((int)(mt / duration), loops - 1);
            p = mt - l * duration;
        }
        if (started && l == loop && p == position) return;
        MoveTo(l, p);
    }

    /// <summary>Goes to a loop and position, firing step callbacks for every loop end crossed.</summary>
    internal void MoveTo(int newLoop, float newPos)
    {
        var v = version;
        if (!started)
        {
            started = true;
            if (!Setup()) { engine.Kill(this, complete: false, quiet: true); return; }
        }
        while (loop < newLoop)
        {
            Render(loop, duration);
            Fire(onStepComplete);
            if (version != v) return;
            loop++;
            OnLoopChanged();
        }
        while (loop > newLoop)
        {
            Render(loop, 0f);
            Fire(onStepComplete);
            if (version != v) return;
            loop--;
            OnLoopChanged();
        }
        position = newPos;
        Render(loop, position);
        Fire(onUpdate);
        if (version != v) return;

        var atEnd = !IsInfinite && loop == loops - 1 && position >= duration;
        if (atEnd && !complete)
        {
            complete = true;
            if (!IsNested) playing = false;
            Fire(onStepComplete);
            if (version != v) return;
            Fire(onComplete);
            if (version != v) return;
            if (autoKill && !IsNested) engine.Kill(this, complete: false, quiet: false);
        }
        else if (!atEnd) complete = false;
    }

    /// <summary>Lets a sequence know its loop changed so it can rewind its children.</summary>
    protected virtual void OnLoopChanged() { }

    private void Render(int l, float pos)
    {
        if (TargetGone) return;
        float t = duration > 0f ? pos / duration : 1f;
        if (loopType == LoopType.Yoyo && (l & 1) == 1) t = 1f - t;
        Apply(loopType == LoopType.Incremental ? l : 0, EvaluateEase(t));
    }

    // ---- Control ----

    internal void Goto(float seconds, bool andPlay)
    {
        if (IsNested) return;
        if (!float.IsFinite(seconds) || seconds < 0f) seconds = 0f;
        delayElapsed = delay;
        int l; float p;
        if (duration <= 0f) { l = IsInfinite ? 0 : loops - 1; p = 0f; }
        else if (!IsInfinite && seconds >= duration * loops) { l = loops - 1; p = duration; }
        else { l = (int)(seconds / duration); p = seconds - l * duration; }
        if (!IsInfinite) l = Math.Min(l, loops - 1);
        var v = version;
        MoveTo(l, p);
        if (version == v) playing = andPlay && !complete;
    }

    internal void Play()
    {
        if (IsNested) return;
        if (backwards ? AtStart : complete) return;
        playing = true;
    }

    internal void Pause()
    {
        if (IsNested || !playing) return;
        playing = false;
        Fire(onPause);
    }

    internal void PlayDirection(bool toBackwards)
    {
        if (IsNested) return;
        backwards = toBackwards;
        playing = toBackwards ? !AtStart : !complete;
    }

    internal void Restart(bool includeDelay)
    {
        if (!BackToStart()) return;
        delayElapsed = includeDelay ? 0f : delay;
        backwards = false;
        playing = true;
        Fire(onRewind);
    }

    internal void Rewind(bool includeDelay)
    {
        if (!BackToStart()) return;
        if (includeDelay) delayElapsed = 0f;
        playing = false;
        Fire(onRewind);
    }

    /// <summary>
    /// Writes the start value of a started top-level tween and clears its completion. False when it
    /// is nested, or when a callback on the way killed it.
    /// </summary>
    private bool BackToStart()
    {
        if (IsNested) return false;
        var v = version;
        if (started) MoveTo(0, 0f);
        if (version != v) return false;
        complete = false;
        return true;
    }

    /// <summary>Jumps to the end and completes. Endless loops have no end and are left alone.</summary>
    internal void Complete()
    {
        if (IsNested || IsInfinite || complete) return;
        delayElapsed = delay;
        MoveTo(loops - 1, duration);
    }

    private bool AtStart => loop == 0 && position <= 0f;

    internal float ElapsedPercentage(bool includeLoops)
    {
        if (duration <= 0f) return complete ? 1f : 0f;
        if (!includeLoops || IsInfinite) return Mathx.Clamp01(position / duration);
        return Mathx.Clamp01((loop * duration + position) / (loops * duration));
    }

    /// <summary>Runs a user callback; a throwing one goes to the engine's callback policy (logged, the tween carries on).</summary>
    internal void Fire(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Engine.CallbackFailed(e, LifetimeObject); }
    }
}

/// <summary>A tween with no value: the body of delayed calls and intervals.</summary>
internal sealed class IntervalTweener : TweenCore
{
    protected override bool Setup() => true;
    protected override void Apply(int loopOffset, float eased) { }
    internal override void ReturnToPool() => engine.intervals.Return(this);
}
