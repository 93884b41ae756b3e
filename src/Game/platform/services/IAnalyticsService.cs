namespace Trilane;

/// <summary>
/// The analytics service with its remote configuration and crash reporter: named events with typed
/// parameters in order, a key/value configuration fetched once, the crash reporter's user id.
/// </summary>
public interface IAnalyticsService
{
    /// <summary>The service's own name for its predefined level parameter.</summary>
    string LevelParameter { get; }
    void Initialize(Action completed);
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters);
    /// <summary>Answers the fetched key/value texts, or null when the fetch failed.</summary>
    void FetchRemoteConfig(Action<IReadOnlyDictionary<string, string>?> completed);
    void SetCrashUserId(string userId);
}
