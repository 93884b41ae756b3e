/*
 * Drives each coroutine by calling MoveNext and sorting the yielded value into one of three wait
 * lists. Start runs a routine at once up to its first yield; after that the three Run methods,
 * called at their points in the frame, resume the entries that Ready accepts. Nested routines sit
 * in no wait list for their parent: the parent stays parked until Finish on the child advances it.
 * Stopping only marks a coroutine done and unlinks it from its owner, and the next pass over its
 * wait list discards the entry.
 */
using System.Collections;

namespace Trilane.Platform;

/// <summary>
/// Runs timed sequences (coroutines). A sequence advances to its next yield when its wait is over:
/// frame waits are checked once per frame after Update, physics-step waits after each step,
/// end-of-frame waits after drawing. Waiting costs no allocation.
/// </summary>
public sealed class SequenceScheduler
{
    private readonly Engine _engine;
    private readonly List<Coroutine> _frame = new(128);
    private readonly List<Coroutine> _fixed = new(32);
    private readonly List<Coroutine> _endOfFrame = new(32);
    /// <summary>
    /// Keyed by object identity, so equality defined on a behaviour cannot merge two owners. An
    /// owner has an entry only while it has unfinished coroutines.
    /// </summary>
    private readonly Dictionary<Behaviour, List<Coroutine>> _byOwner = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<List<Coroutine>> _listPool = new();

    internal SequenceScheduler(Engine engine) => _engine = engine;

    /// <summary>
    /// The routine's first stretch runs inside this call, so the returned handle may already be
    /// done. Registration comes before Advance because Finish and nested yields look the owner up
    /// in _byOwner.
    /// </summary>
    internal Coroutine Start(Behaviour owner, IEnumerator routine, Coroutine? parent = null)
    {
        var co = new Coroutine(owner, routine) { parent = parent };
        if (!_byOwner.TryGetValue(owner, out var list))
        {
            list = _listPool.Count > 0 ? _listPool.Pop() : new List<Coroutine>(4);
            _byOwner[owner] = list;
        }
        list.Add(co);
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        if (co.IsDone) return;
        Finish(co);
    }

    internal void StopAll(Behaviour owner)
    {
        // Finish shrinks this same list, sometimes by several entries when a child ends too, so
        // the loop rereads the count instead of using an index.
        if (!_byOwner.TryGetValue(owner, out var list)) return;
        while (list.Count > 0) Finish(list[^1]);
    }

    internal void StopAllOnObject(SceneObject o)
    {
        if (_byOwner.Count == 0) return;
        foreach (var c in o.components)
            if (c is Behaviour b) StopAll(b);
    }

    private void Finish(Coroutine co)
    {
        if (co.IsDone) return;
        // Set before anything else so that re-entrant calls return early, and so that the child
        // finished below sees a done parent and does not resume it.
        co.IsDone = true;
        co.routine = null;
        co.predicate = null;
        co.awaited = null;
        if (co.child is { } child) { co.child = null; Finish(child); }
        if (co.owner is { } owner && _byOwner.TryGetValue(owner, out var list))
        {
            list.Remove(co);
            // Only an emptied list enters the pool, so Start can reuse it without clearing.
            if (list.Count == 0) { _byOwner.Remove(owner); _listPool.Push(list); }
        }
        // A nested routine that ends hands control back to its parent at once.
        if (co.parent is { IsDone: false } p && p.child == co)
        {
            p.child = null;
            p.wait = Coroutine.WaitKind.None;
            Advance(p);
        }
    }

    /// <summary>Runs the routine to its next yield and files it under the matching wait.</summary>
    private void Advance(Coroutine co)
    {
        if (co.IsDone || co.routine is null) return;
        bool more;
        try { more = co.routine.MoveNext(); }
        catch (Exception e)
        {
            // A throwing routine is reported and ended like a completed one, so a parent waiting
            // on it still resumes.
            Engine.CallbackFailed(e, co.owner);
            Finish(co);
            return;
        }
        if (co.IsDone) return;              // stopped from inside
        if (!more) { Finish(co); return; }
        Classify(co, co.routine.Current);
    }

    private void Classify(Coroutine co, object? y)
    {
        var time = _engine.Time;
        // Ready compares this with the current frame: a null yielded during frame 10's Update is
        // refused by that frame's pass (10 > 10 is false) and resumes in frame 11.
        co.yieldFrame = time.FrameCount;
        co.predicate = null;
        co.awaited = null;
        switch (y)
        {
            case null:
                co.wait = Coroutine.WaitKind.NextFrame; Queue(_frame, co); break;
            case WaitForSeconds w:
                if (w.Seconds <= 0f) { co.wait = Coroutine.WaitKind.NextFrame; }
                else { co.wait = Coroutine.WaitKind.Seconds; co.resumeAt = time.TimeAsDouble + w.Seconds; }
                Queue(_frame, co); break;
            case WaitForSecondsRealtime r:
                co.wait = Coroutine.WaitKind.Realtime; co.resumeAt = time.UnscaledTimeAsDouble + r.Seconds; Queue(_frame, co); break;
            case WaitUntil u:
                co.wait = Coroutine.WaitKind.Until; co.predicate = u.Predicate; Queue(_frame, co); break;
            case WaitWhile ww:
                co.wait = Coroutine.WaitKind.While; co.predicate = ww.Predicate; Queue(_frame, co); break;
            case WaitForEndOfFrame:
                co.wait = Coroutine.WaitKind.EndOfFrame; Queue(_endOfFrame, co); break;
            case WaitForFixedUpdate:
                co.wait = Coroutine.WaitKind.FixedStep; Queue(_fixed, co); break;
            case IEnumerator nested:
                if (co.owner is null) { co.wait = Coroutine.WaitKind.NextFrame; Queue(_frame, co); break; }
                co.wait = Coroutine.WaitKind.None;
                var child = new Coroutine(co.owner, nested) { parent = co };
                // Linked before Advance, because a child that ends without yielding calls Finish
                // straight away, and that resumes the parent only if p.child is this child. In
                // that case the parent continues without losing a frame.
                co.child = child;
                _byOwner[co.owner].Add(child);
                Advance(child);
                break;
            // A finished handle still costs one frame. An unfinished one falls to the next case
            // and is polled through IsDone.
            case Coroutine other when other.IsDone:
                co.wait = Coroutine.WaitKind.NextFrame; Queue(_frame, co); break;
            case IYieldAwaitable a:
                co.wait = Coroutine.WaitKind.Awaitable; co.awaited = a; Queue(_frame, co); break;
            default:
                // Any other value waits one frame, like a plain null.
                co.wait = Coroutine.WaitKind.NextFrame; Queue(_frame, co); break;
        }
    }

    private static void Queue(List<Coroutine> list, Coroutine co)
    {
        list.Add(co);
        co.queued = true;
    }

    /// <summary>Frame pass, after every Update.</summary>
    internal void RunFrame() => RunList(_frame);

    /// <summary>After each physics step.</summary>
    internal void RunFixed() => RunList(_fixed);

    /// <summary>After the frame has been drawn.</summary>
    internal void RunEndOfFrame() => RunList(_endOfFrame);

    /// <summary>
    /// Compacts the list in place while resuming entries. With [A, B, C] where only B is ready and
    /// yields again, the loop leaves [A, C, C, B] with write = 2 and tail = 1; B then moves to
    /// index 2 and the last slot is cut, giving [A, C, B].
    /// </summary>
    private void RunList(List<Coroutine> list)
    {
        int count = list.Count;
        if (count == 0) return;
        var time = _engine.Time;
        // Entries added during this pass land past 'count' and wait for the next pass.
        int write = 0;
        for (int i = 0; i < count; i++)
        {
            var co = list[i];
            if (co.IsDone) continue;
            if (!Ready(co, time)) { list[write++] = co; continue; }
            co.queued = false;
            co.wait = Coroutine.WaitKind.None;
            Advance(co);
        }
        // Keep the unfinished waiters, then whatever was queued during the pass.
        int tail = list.Count - count;
        for (int i = 0; i < tail; i++) list[write + i] = list[count + i];
        list.RemoveRange(write + tail, list.Count - (write + tail));
    }

    private static bool Ready(Coroutine co, TimeState time)
    {
        switch (co.wait)
        {
            case Coroutine.WaitKind.NextFrame: return time.FrameCount > co.yieldFrame;
            // The 1e-9 slack accepts a clock that rounding left just short: with resumeAt 12.5, a
            // time of 12.4999999995 passes.
            case Coroutine.WaitKind.Seconds: return time.FrameCount > co.yieldFrame && time.TimeAsDouble >= co.resumeAt - 1e-9;
            case Coroutine.WaitKind.Realtime: return time.FrameCount > co.yieldFrame && time.UnscaledTimeAsDouble >= co.resumeAt - 1e-9;
            // Predicate and awaitable waits have no frame check, so one queued during Update can
            // end in the same frame's pass.
            case Coroutine.WaitKind.Until: return SafePredicate(co, true);
            case Coroutine.WaitKind.While: return SafePredicate(co, false);
            case Coroutine.WaitKind.Awaitable: return co.awaited is null || co.awaited.IsDone;
            case Coroutine.WaitKind.EndOfFrame: return true;
            case Coroutine.WaitKind.FixedStep: return true;
            default: return false;
        }
    }

    /// <summary>
    /// A predicate that throws is reported and counts as satisfied, so the routine resumes instead
    /// of failing again every frame.
    /// </summary>
    private static bool SafePredicate(Coroutine co, bool wanted)
    {
        try { return co.predicate is null || co.predicate() == wanted; }
        catch (Exception e) { Engine.CallbackFailed(e, co.owner); return true; }
    }
}
