using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The clock of the desktop stand-ins: an answer is queued with a delay of unscaled seconds and given in a
/// later frame's update, on the engine thread (never inside the call that asked). One per engine; it
/// survives scene changes like the services themselves.
/// </summary>
public sealed class StandInPump : Behaviour
{
    private static readonly EngineLocal<StandInPump?> s_current = new();
    private readonly List<(double due, long frame, Action answer)> _queue = new();

    /// <summary>The engine's pump, made on first use.</summary>
    public static StandInPump Current
    {
        get
        {
            if (s_current.Value.IsAlive()) return s_current.Value;
            var go = new SceneObject("Service Stand-ins");
            EngineObject.DontDestroyOnLoad(go);
            return s_current.Value = go.AddComponent<StandInPump>();
        }
    }

    /// <summary>Answers waiting to be given.</summary>
    public int Pending => _queue.Count;

    /// <summary>Gives <paramref name="answer"/> once <paramref name="seconds"/> have passed, in a later frame.</summary>
    public void After(float seconds, Action answer)
    {
        var t = Engine.Current.Time;
        _queue.Add((t.UnscaledTimeAsDouble + Math.Max(0f, seconds), t.FrameCount, answer));
    }

    protected override void Update()
    {
        if (_queue.Count == 0) return;
        var t = Engine.Current.Time;
        // Answers may queue further answers; those wait for their own frame.
        for (int i = 0; i < _queue.Count; i++)
        {
            var q = _queue[i];
            if (q.frame >= t.FrameCount || q.due > t.UnscaledTimeAsDouble + 1e-6) continue;
            _due.Add(q.answer);
            _queue.RemoveAt(i--);
        }
        try
        {
            foreach (var a in _due)
            {
                try { a(); }
                catch (Exception e) { Engine.CallbackFailed(e, this); }
            }
        }
        finally { _due.Clear(); }   // an answer that escapes (strict builds) must not be given again
    }

    // Reused every frame, so waiting answers cost no allocation during a race.
    private readonly List<Action> _due = new();
}
