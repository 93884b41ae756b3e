/*
 * Turns theme completion into lit progress marks and sends level events to the log. The two halves
 * share no state: the progress side reads the current theme each time marks are lit, while the
 * event side keeps a clock value and a hit count between calls. StartEvent has to run before a
 * win, lose or restart event, because those subtract the start time it stored.
 */
using Trilane.Platform;

namespace Trilane;

/// <summary>The race and theme progress displays; for now it lights the level-end marks of the theme.</summary>
public sealed class ProgressBarManager : Behaviour
{
    private static ProgressBarManager? _instance;
    public static ProgressBarManager? Instance => SceneLookup.Lazy(ref _instance);

    public bool gameEnd;
    public SceneObject[] winChecks = [];
    public SceneObject[] beforeChecks = [];

    public Transform? _inGameEnd, _ingameMid;
    public float totalDis;

    /// <summary>The in-race bar measures the player between the start and the finish.</summary>
    public void SetData(Transform? start, Transform? end, Transform? mid)
    {
        // The distance is 0 when either end is missing, so a reader that divides by it must check
        // first.
        totalDis = start is not null && end is not null ? System.Numerics.Vector3.Distance(start.Position, end.Position) : 0f;
        _inGameEnd = end;
        _ingameMid = mid;
        gameEnd = false;
    }

    public void SetWinProgressBar() => Light(winChecks);
    public void SetBeforeGameProgressBar() => Light(beforeChecks);

    private static void Light(SceneObject[] checks)
    {
        var theme = LevelManager.Instance?.currentTheme;
        // Each mark stands for 20 percent: 60 lights three, and no theme lights none. MathF.Round
        // sends halves to the even number, so 50 gives 2.5 and lights two.
        int lit = theme is null ? 0 : (int)MathF.Round(theme.levelOpenPercentage / 20f);
        for (int i = 0; i < checks.Length; i++) checks[i].SetActive(i < lit);
    }
}

/// <summary>Level-progress and usage events, recorded in the event log until the trackers exist.</summary>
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

    /// <summary>
    /// Levels are counted from zero inside and reported from one. Adding 1L widens the sum to long,
    /// so int.MaxValue is capped instead of wrapping negative.
    /// </summary>
    private static int Shown(int level) => (int)Math.Min(int.MaxValue, level + 1L);

    /// <summary>
    /// Overwrites the start time with the elapsed whole seconds, so _time changes meaning here.
    /// Starting at 12 and ending at 47.8 leaves 35.
    /// </summary>
    private static void Lap() => _time = MathF.Floor(Time.GameTime - _time);
}
