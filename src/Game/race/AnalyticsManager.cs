using Trilane.Platform;

namespace Trilane;

/// <summary>Placeholder: level-progress and usage events, recorded in the event log until the trackers exist.</summary>
public sealed class AnalyticsManager : Behaviour
{
    public const string Service = "analytics";
    public static float _time { get => s_time.Value; set => s_time.Value = value; }
    public static int _hitCount { get => s_hitCount.Value; set => s_hitCount.Value = value; }
    private static readonly EngineLocal<float> s_time = new();
    private static readonly EngineLocal<int> s_hitCount = new();

    public static void StartEvent(int level)
    {
        _hitCount = 0;
        _time = MathF.Floor(Time.GameTime);
        EventLog.Record(Service, "TrackLevelStart", ("level", Shown(level)));
    }

    public static void WinEvent(int level) { Lap(); EventLog.Record(Service, "TrackLevelComplete", ("level", Shown(level))); }
    public static void LoseEvent(int level) { Lap(); EventLog.Record(Service, "TrackLevelFail", ("level", Shown(level))); }

    public static void RestartEvent(int level)
    {
        Lap();
        EventLog.Record(Service, "Restart", ("level", Shown(level)), ("LevelTime", _time), ("HitCount", _hitCount));
    }

    public static void Shop(int level) => EventLog.Record(Service, "Shop", ("level", Shown(level)));

    private static int Shown(int level) => (int)Math.Min(int.MaxValue, level + 1L);

    private static void Lap() => _time = MathF.Floor(Time.GameTime - _time);
}
