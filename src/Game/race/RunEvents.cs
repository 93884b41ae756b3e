namespace Trilane;

/// <summary>How a level ended, as the run report and the autopilot see it.</summary>
public sealed record LevelOutcome(int Level, string Result, int Place, int Coins, long Frames)
{
    /// <summary>Coins the player picked up from the track during the race.</summary>
    public int Collected { get; init; }
}

/// <summary>Notices the race raises for tools that watch a run (report, autopilot, benchmarks).</summary>
public static class RunEvents
{
    /// <summary>Raised once per finished level: "win", "botwin", "fail", or "restart" (the in-race restart: the same level is played again).</summary>
    public static event Action<LevelOutcome>? LevelFinished { add => s_levelFinished.Value += value; remove => s_levelFinished.Value -= value; }
    private static readonly Trilane.Platform.EngineLocal<Action<LevelOutcome>?> s_levelFinished = new();

    internal static void RaiseLevelFinished(LevelOutcome outcome) => s_levelFinished.Value?.Invoke(outcome);
}
