namespace Trilane;

/// <summary>The social network's app-event SDK.</summary>
public interface ISocialEventsService
{
    bool IsInitialized { get; }
    void Initialize(string appId, string clientToken);
    void LogAppEvent(string name);
}
