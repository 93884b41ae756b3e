namespace Trilane.Platform;

/// <summary>
/// A handle to a sequence: tweens and callbacks on one timeline. Build it, then treat it as a
/// <see cref="Tween"/> (it converts implicitly) for loops, callbacks and control. Tweens added
/// belong to the sequence from then on.
/// </summary>
public readonly struct Sequence
{
    private readonly Tween _handle;

    internal Sequence(SequenceCore core) => _handle = new Tween(core);

    private SequenceCore? Live => _handle.Live as SequenceCore;

    public static implicit operator Tween(Sequence s) => s._handle;

    public bool IsActive => Live is not null;

    /// <summary>Length of one loop of the sequence.</summary>
    public float Duration => Live?.duration ?? 0f;

    /// <summary>Adds a tween after everything so far.</summary>
    public Sequence Append(Tween t)
    {
        if (Live is { } s && t.Live is { } c && s.CanAdd(c, "append")) s.Append(c);
        return this;
    }

    /// <summary>Adds a tween starting with the one appended or inserted last.</summary>
    public Sequence Join(Tween t)
    {
        if (Live is { } s && t.Live is { } c && s.CanAdd(c, "join")) s.Join(c);
        return this;
    }

    /// <summary>Adds a tween starting at <paramref name="at"/> seconds.</summary>
    public Sequence Insert(float at, Tween t)
    {
        if (Live is { } s && t.Live is { } c && s.CanAdd(c, "insert")) s.Insert(TweenFactory.SafeSeconds(at, "insert time"), c);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (Live is { } s && !s.started) s.AppendInterval(TweenFactory.SafeSeconds(seconds, "interval"));
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the timeline reaches its current end, going forwards.</summary>
    public Sequence AppendCallback(Action callback)
    {
        if (Live is { } s && !s.started && callback is not null) s.InsertCallback(s.duration, callback);
        return this;
    }

    public Sequence InsertCallback(float at, Action callback)
    {
        if (Live is { } s && !s.started && callback is not null) s.InsertCallback(TweenFactory.SafeSeconds(at, "callback time"), callback);
        return this;
    }

    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart) { _handle.SetLoops(loops, type); return this; }
    public Sequence SetUpdate(UpdateKind kind, bool ignoreTimeScale = false) { _handle.SetUpdate(kind, ignoreTimeScale); return this; }
    public Sequence OnComplete(Action? a) { _handle.OnComplete(a); return this; }
    public Sequence OnStepComplete(Action? a) { _handle.OnStepComplete(a); return this; }
}
