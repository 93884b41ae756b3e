using System.Collections;

namespace Trilane.Platform;

/// <summary>Handle of a running timed sequence. Yield it from another sequence to wait for it to end.</summary>
public sealed class Coroutine : IYieldAwaitable
{
    internal enum WaitKind : byte { None, NextFrame, Seconds, Realtime, Until, While, EndOfFrame, FixedStep, Awaitable }

    /// <summary>A handle that is already done, returned when a sequence cannot start.</summary>
    public static readonly Coroutine Finished = new(null, null) { IsDone = true };

    internal readonly Behaviour? owner;
    internal IEnumerator? routine;
    internal Coroutine? parent;       // a sequence that yielded this one as a nested routine
    internal Coroutine? child;        // nested routine we own and wait on
    internal WaitKind wait;
    internal long yieldFrame;
    internal double resumeAt;
    internal Func<bool>? predicate;
    internal IYieldAwaitable? awaited;
    internal bool queued;

    internal Coroutine(Behaviour? owner, IEnumerator? routine)
    {
        this.owner = owner;
        this.routine = routine;
    }

    public bool IsDone { get; internal set; }
    /// <summary>The behaviour that runs this sequence.</summary>
    public Behaviour? Owner => owner;
}
