using Trilane.Platform;

namespace Trilane;

/// <summary>Gives a stand-in's answer the way its script says: later, twice, both ways, late, never, by throwing or from another thread.</summary>
internal static class StandIn
{
    /// <summary>
    /// Answers with <paramref name="ok"/> or <paramref name="fail"/> per <paramref name="answer"/>. A throwing answer
    /// throws here, in the asking call. <see cref="Answer.NoReward"/> answers like <see cref="Answer.Ok"/>: the caller
    /// decides what the ad granted.
    /// </summary>
    public static void Give(Answer answer, ServiceScript script, Action ok, Action fail, string service, string call)
    {
        var pump = StandInPump.Current;
        switch (answer)
        {
            case Answer.Ok or Answer.NoReward: pump.After(script.Delay, ok); break;
            case Answer.Fail: pump.After(script.Delay, fail); break;
            case Answer.Never: EventLog.Record(service, call + "Unanswered"); break;
            case Answer.Twice: pump.After(script.Delay, () => { ok(); pump.After(0f, ok); }); break;
            case Answer.Both: pump.After(script.Delay, () => { ok(); pump.After(0f, fail); }); break;
            case Answer.Late: pump.After(script.LateDelay, ok); break;
            case Answer.Thread: pump.After(script.Delay, () => OnOtherThread(ok)); break;
            case Answer.Throw:
                EventLog.Record(service, call + "Threw");
                throw new InvalidOperationException($"The {service} stand-in was scripted to throw on {call}");
        }
    }

    /// <summary>Runs <paramref name="answer"/> on a thread of its own and waits for it, so the hand-over is what is tested, not a race.</summary>
    public static void OnOtherThread(Action answer)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { answer(); }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true, Name = "stand-in answer" };
        thread.Start();
        thread.Join();
        if (failure is not null) throw new AggregateException(failure);
    }
}
