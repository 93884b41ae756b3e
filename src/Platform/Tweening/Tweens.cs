namespace Trilane.Platform;

/// <summary>The tween system's entry points that are not tied to one target.</summary>
public static class Tweens
{
    internal static int DefaultTweeners = 200;
    internal static int DefaultSequences = 50;

    /// <summary>
    /// Preallocates tween bodies for the running engine and for engines made later, so steady play
    /// allocates nothing. Call once at start-up.
    /// </summary>
    public static void Init(int tweeners = 200, int sequences = 50)
    {
        DefaultTweeners = Math.Max(0, tweeners);
        DefaultSequences = Math.Max(0, sequences);
        if (Engine.HasCurrent) Engine.Current.Tweens.Reserve(DefaultTweeners, DefaultSequences);
    }

    public static int ActiveCount => Engine.HasCurrent ? Engine.Current.Tweens.ActiveCount : 0;

    /// <summary>A new, empty sequence. It starts playing on the next update.</summary>
    public static Sequence Sequence()
    {
        var s = TweenFactory.Begin(static e => e.sequences, 0f);
        return s is null ? default : new Sequence(s);
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/> of game time (or real time).</summary>
    public static Tween DelayedCall(float seconds, Action callback, bool ignoreTimeScale = false)
    {
        if (callback is null) { Log.Error("DelayedCall needs a callback"); return default; }
        var t = TweenFactory.Begin(static e => e.intervals, seconds);
        if (t is null) return default;
        t.ignoreTimeScale = ignoreTimeScale;
        t.onComplete = callback;
        return new Tween(t);
    }

    /// <summary>Kills every tween whose target or id is <paramref name="targetOrId"/>. Returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) =>
        targetOrId is not null && Engine.HasCurrent ? Engine.Current.Tweens.KillWhere(targetOrId, complete) : 0;

    public static int KillAll(bool complete = false) => Engine.HasCurrent ? Engine.Current.Tweens.KillAll(complete) : 0;

    public static int Pause(object targetOrId) => ForEach(targetOrId, static t => t.Pause());
    public static int Play(object targetOrId) => ForEach(targetOrId, static t => t.Play());

    private static int ForEach(object targetOrId, Action<TweenCore> action) =>
        targetOrId is not null && Engine.HasCurrent ? Engine.Current.Tweens.ForEachWhere(targetOrId, action) : 0;
}
