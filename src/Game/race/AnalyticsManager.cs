/*
 * Turns zero-based level indices into the one-based numbers that the events carry, and measures
 * the attempt. StartEvent clears the hit count and stores the start time; the win, lose and
 * restart events first call Lap, which turns that start time into a duration. Both values are
 * static state shared by the calls.
 */
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The game's level-progress and usage events: level start, completion and failure through the publisher
/// front's tracking; restart, shop and reward events straight to the analytics service.
/// </summary>
public sealed class AnalyticsManager : Behaviour
{
    public const string Service = DesktopAnalytics.Service;
    /// <summary>
    /// Whole seconds with two meanings: the start time after StartEvent, the elapsed time after
    /// Lap.
    /// </summary>
    public static float _time { get => s_time.Value; set => s_time.Value = value; }
    public static int _hitCount { get => s_hitCount.Value; set => s_hitCount.Value = value; }
    private static readonly EngineLocal<float> s_time = new();
    private static readonly EngineLocal<int> s_hitCount = new();

    protected override void Awake() => DontDestroyOnLoad(SceneObject.Transform.Root.SceneObject);

    public static void StartEvent(int level)
    {
        _hitCount = 0;
        _time = MathF.Floor(Time.GameTime);
        VelmoraSDK.Tracking.TrackLevelStart(Shown(level), "", "");
    }

    public static void WinEvent(int level) { Lap(); VelmoraSDK.Tracking.TrackLevelComplete(Shown(level), "", ""); }
    public static void LoseEvent(int level) { Lap(); VelmoraSDK.Tracking.TrackLevelFail(Shown(level), "", ""); }

    public static void RestartEvent(int level)
    {
        Lap();
        Send("Restart", [new(LevelParameter, Shown(level)), new("LevelTime", _time), new("HitCount", _hitCount)]);
    }

    public static void Shop(int level) => Send("Shop", [new(LevelParameter, Shown(level))]);

    public static void Reward(int level, string type) => Send("Rewarded", [new("Type", type ?? ""), new(LevelParameter, Shown(level))]);

    public static void IncHitCount() => _hitCount++;

    private static string LevelParameter => PublisherServices.Analytics.LevelParameter;

    private static void Send(string name, List<KeyValuePair<string, object>> parameters) => VelmoraSDKBehaviour.Analytics(name, parameters);

    /// <summary>
    /// Index 0 is shown as 1. The sum is made as a long, so int.MaxValue stays as it is instead of
    /// wrapping to a negative number.
    /// </summary>
    private static int Shown(int level) => (int)Math.Min(int.MaxValue, level + 1L);

    /// <summary>
    /// A start at 12.7 s stores 12; ending at 40.3 s gives floor(28.3), so 28.
    /// </summary>
    private static void Lap() => _time = MathF.Floor(Time.GameTime - _time);
}
