namespace Trilane.Platform;

/// <summary>
/// A timeline of nested tweens and callbacks. The sequence owns its children: they follow its clock
/// and die with it. Children are placed in insertion order, so where two overlap on one value the
/// later one wins; going backwards they are placed in reverse.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    private struct Child
    {
        public TweenCore Core;
        public int Version;
        public float Start;
    }

    private struct TimedCallback
    {
        public float At;
        public Action Callback;
    }

    private readonly List<Child> _children = new();
    private readonly List<TimedCallback> _callbacks = new();
    private float _lastAppendStart;
    private float _lastTime;
    /// <summary>Callbacks up to this time have fired on the current pass.</summary>
    private float _callbackCursor;
    private bool _rewindPending;

    internal override void Reset()
    {
        base.Reset();
        _children.Clear();
        _callbacks.Clear();
        _lastAppendStart = 0f;
        _lastTime = _callbackCursor = -1f;
        _rewindPending = false;
        ease = Ease.Linear;
    }

    internal bool CanAdd(TweenCore t, string what)
    {
        if (started)
        {
            Log.Error($"Tween sequence: cannot {what} after the sequence has started");
            return false;
        }
        if (t == this || t.IsNested || !t.active || t.position > 0f || t.loop > 0 || t.delayElapsed > 0f)
        {
            Log.Error($"Tween sequence: cannot {what} a tween that is killed, running, or already nested");
            return false;
        }
        return true;
    }

    internal void Insert(float at, TweenCore t)
    {
        if (t.IsInfinite)
        {
            Log.Warning("Tween sequence: a nested tween cannot loop forever; it plays once");
            t.loops = 1;
        }
        t.parent = this;
        t.playing = false;
        engine.MarkDirty();
        at = MathF.Max(0f, at);
        _children.Add(new Child { Core = t, Version = t.version, Start = at });
        _lastAppendStart = at;
        duration = MathF.Max(duration, at + t.FullDuration);
    }

    internal void Append(TweenCore t) => Insert(duration, t);

    internal void Join(TweenCore t)
    {
        var start = _lastAppendStart;
        Insert(start, t);
        _lastAppendStart = start;
    }

    internal void AppendInterval(float seconds) => duration += MathF.Max(0f, seconds);

    internal void InsertCallback(float at, Action callback) =>
        _callbacks.Add(new TimedCallback { At = MathF.Max(0f, at), Callback = callback });

    protected override bool Setup() => true;

    protected override void OnLoopChanged()
    {
        if (loopType != LoopType.Yoyo) _rewindPending = true;
    }

    protected override void Apply(int loopOffset, float eased)
    {
        var v = version;
        var time = eased * duration;
        if (_rewindPending)
        {
            // A restarting loop: put every child back to its start before playing the new loop.
            _rewindPending = false;
            PlaceBackwards(0f);
            if (version != v) return;
            _lastTime = _callbackCursor = -1f;
        }
        if (time >= _lastTime) PlaceForwards(time);
        else PlaceBackwards(time);
    }

    private void PlaceForwards(float time)
    {
        var v = version;
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (c.Core.version != c.Version) continue;
            c.Core.GotoNested(time - c.Start);
            if (version != v) return;
        }
        for (int i = 0; i < _callbacks.Count; i++)
        {
            var cb = _callbacks[i];
            if (cb.At > _callbackCursor && cb.At <= time + TimeEpsilon)
            {
                Fire(cb.Callback);
                if (version != v) return;
            }
        }
        _lastTime = time;
        _callbackCursor = time + TimeEpsilon;
    }

    private void PlaceBackwards(float time)
    {
        var v = version;
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            var c = _children[i];
            if (c.Core.version != c.Version) continue;
            c.Core.GotoNested(time - c.Start);
            if (version != v) return;
        }
        _lastTime = time;
        _callbackCursor = time;
    }

    /// <summary>Kills the children with the sequence, quietly: the sequence's own kill callback speaks for them.</summary>
    internal void KillChildren()
    {
        foreach (var c in _children)
            if (c.Core.version == c.Version) engine.Kill(c.Core, complete: false, quiet: true);
        _children.Clear();
    }

    internal override void ReturnToPool() => engine.sequences.Return(this);
}
