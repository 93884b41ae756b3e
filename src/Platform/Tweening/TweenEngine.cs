using System.Numerics;
using System.Runtime.CompilerServices;

namespace Trilane.Platform;

/// <summary>
/// Runs every active tween, on frames or on physics steps. Owns the pools tween bodies come from and
/// go back to. Killed tweens leave the active list, and go back to their pool, at the end of the next update.
/// </summary>
public sealed class TweenEngine
{
    private readonly Engine _engine;
    private readonly List<TweenCore> _active = new();
    private readonly List<TweenCore> _graveyard = new();
    private readonly Dictionary<ValueKey, (TweenCore core, int version)> _byValue = new();
    private int _updating;
    private bool _dirty;

    internal readonly TweenPool<ValueTweener<Vector3, Vector3Math>> vectors = new();
    internal readonly TweenPool<ValueTweener<float, FloatMath>> floats = new();
    internal readonly TweenPool<ValueTweener<Color, ColorMath>> colors = new();
    internal readonly TweenPool<RotationTweener> rotations = new();
    internal readonly TweenPool<PathTweener> paths = new();
    internal readonly TweenPool<IntervalTweener> intervals = new();
    internal readonly TweenPool<SequenceCore> sequences = new();

    internal TweenEngine(Engine engine)
    {
        _engine = engine;
        Reserve(Tweens.DefaultTweeners, Tweens.DefaultSequences);
    }

    /// <summary>Tweens and sequences running or waiting, not counting those nested in sequences.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _active) if (t.active && !t.IsNested) n++;
            return n;
        }
    }

    /// <summary>
    /// Preallocates bodies: moves and scales get the full <paramref name="tweeners"/>, the rarer kinds a
    /// quarter each. Pools still grow past this if a scene needs more.
    /// </summary>
    internal void Reserve(int tweeners, int sequenceCount)
    {
        tweeners = Math.Max(0, tweeners);
        var quarter = tweeners / 4;
        vectors.Prewarm(tweeners);
        rotations.Prewarm(quarter);
        floats.Prewarm(quarter);
        colors.Prewarm(quarter);
        intervals.Prewarm(quarter);
        paths.Prewarm(Math.Min(quarter, 32));
        sequences.Prewarm(Math.Max(0, sequenceCount));
        if (_active.Capacity < tweeners + sequenceCount) _active.Capacity = tweeners + sequenceCount;
        if (_graveyard.Capacity < tweeners) _graveyard.Capacity = tweeners;
        _byValue.EnsureCapacity(tweeners);
    }

    internal T Spawn<T>(TweenPool<T> pool) where T : TweenCore, new()
    {
        var t = pool.Get();
        t.Reset();
        t.engine = this;
        t.active = true;
        t.inActiveList = true;
        _active.Add(t);
        return t;
    }

    /// <summary>
    /// The newer tween wins: an older top-level tween driving the same channel of the same object is
    /// killed (its OnKill runs, OnComplete does not). Tweens inside sequences are left alone.
    /// </summary>
    internal void ResolveConflicts(TweenCore newer)
    {
        if (newer.valueOwner is null || newer.channel == TweenChannel.None) return;
        var key = new ValueKey(newer.valueOwner, newer.channel);
        if (_byValue.TryGetValue(key, out var older) && older.core != newer
            && older.core.version == older.version && older.core.active && !older.core.IsNested)
            Kill(older.core, complete: false, quiet: false);
        _byValue[key] = (newer, newer.version);
    }

    /// <summary>Forgets a dead tween's claim on its value, unless a newer tween holds it already.</summary>
    private void ReleaseValue(TweenCore t)
    {
        if (t.valueOwner is null || t.channel == TweenChannel.None) return;
        var key = new ValueKey(t.valueOwner, t.channel);
        if (_byValue.TryGetValue(key, out var holder) && holder.core == t) _byValue.Remove(key);
    }

    /// <summary>A value of one object: compared by reference so no user Equals runs and nothing boxes.</summary>
    private readonly struct ValueKey(object owner, TweenChannel channel) : IEquatable<ValueKey>
    {
        private readonly object _owner = owner;
        private readonly TweenChannel _channel = channel;
        public bool Equals(ValueKey o) => ReferenceEquals(_owner, o._owner) && _channel == o._channel;
        public override bool Equals(object? obj) => obj is ValueKey k && Equals(k);
        public override int GetHashCode() => RuntimeHelpers.GetHashCode(_owner) * 8 + (int)_channel;
    }

    internal void MarkDirty() => _dirty = true;

    /// <summary>Advances tweens of one update kind: physics-step tweens inside each step, the rest once per frame.</summary>
    internal void Update(bool physicsStep, float dt, float unscaledDt)
    {
        var kind = physicsStep ? UpdateKind.Physics : UpdateKind.Frame;
        _updating++;
        try
        {
            int n = _active.Count;      // tweens made during this pass start on the next one
            for (int i = 0; i < n; i++)
            {
                var t = _active[i];
                if (!t.active || t.IsNested || t.updateKind != kind || !t.playing) continue;
                if (t.TargetGone) { Kill(t, complete: false, quiet: true); continue; }
                try
                {
                    t.Advance(t.ignoreTimeScale ? unscaledDt : dt);
                }
                catch (Exception e)
                {
                    Engine.CallbackFailed(e, $"Tween on '{Describe(t)}' failed and was killed: {e.GetType().Name}: {e.Message}");
                    Kill(t, complete: false, quiet: true);
                }
            }
        }
        finally { _updating--; }
        if (_updating == 0) Sweep();
    }

    /// <summary>
    /// Ends a tween. With <paramref name="complete"/> it first jumps to its end (OnComplete runs).
    /// <paramref name="quiet"/> skips OnKill: used for destroyed targets and for children of a dying sequence.
    /// </summary>
    internal void Kill(TweenCore t, bool complete, bool quiet)
    {
        if (!t.active) return;
        if (complete && !t.IsInfinite && !t.complete)
        {
            var v = t.version;
            var keep = t.autoKill;
            t.autoKill = false;                 // we are killing it ourselves below
            try { t.Complete(); }
            catch (Exception e) { Engine.CallbackFailed(e, $"Tween on '{Describe(t)}' failed while completing: {e.Message}"); }
            if (t.version != v) return;          // a callback killed it already
            t.autoKill = keep;
        }
        t.active = false;
        t.playing = false;
        t.version++;
        if (!quiet) t.Fire(t.onKill);
        if (t is SequenceCore s) s.KillChildren();
        _graveyard.Add(t);
        _dirty = true;      // recycled at the end of the next update, never under a running callback
    }

    private static readonly Action<TweenCore> s_kill = static t => t.engine.Kill(t, complete: false, quiet: false);
    private static readonly Action<TweenCore> s_killCompleting = static t => t.engine.Kill(t, complete: true, quiet: false);

    /// <summary>Kills every top-level tween whose target or id is <paramref name="targetOrId"/>. Returns how many.</summary>
    internal int KillWhere(object targetOrId, bool complete) => ForEachWhere(targetOrId, complete ? s_killCompleting : s_kill);

    /// <summary>Kills every top-level tween. Returns how many.</summary>
    internal int KillAll(bool complete) => ForEach(null, complete ? s_killCompleting : s_kill);

    /// <summary>Runs <paramref name="action"/> on every top-level tween with this target or id. Returns how many.</summary>
    internal int ForEachWhere(object targetOrId, Action<TweenCore> action) => ForEach(targetOrId, action);

    /// <summary>Runs <paramref name="action"/> on every live top-level tween, or only on those with this target or id.</summary>
    private int ForEach(object? targetOrId, Action<TweenCore> action)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (!t.active || t.IsNested) continue;
            if (targetOrId is not null && !Equals(t.target, targetOrId) && !Equals(t.id, targetOrId)) continue;
            action(t);
            n++;
        }
        return n;
    }

    /// <summary>Drops killed and nested tweens from the active list and returns dead bodies to their pools.</summary>
    private void Sweep()
    {
        if (!_dirty) return;
        _dirty = false;
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var t = _active[r];
            if (t.active && !t.IsNested) _active[w++] = t;
            else t.inActiveList = false;
        }
        _active.RemoveRange(w, _active.Count - w);
        foreach (var t in _graveyard)
        {
            ReleaseValue(t);
            t.Reset();
            t.ReturnToPool();
        }
        _graveyard.Clear();
    }

    private static string Describe(TweenCore t)
    {
        try { return t.LifetimeObject?.Name ?? t.target?.ToString() ?? t.GetType().Name; }
        catch { return "?"; }
    }

    internal void Shutdown()
    {
        foreach (var t in _active) { t.active = false; t.version++; }
        _active.Clear();
        _graveyard.Clear();
        _byValue.Clear();
    }
}
