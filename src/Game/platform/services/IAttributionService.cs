namespace Trilane;

/// <summary>The install-attribution service's predefined level events.</summary>
public enum AttributionLevelEvent { Start, Fail, Finish }

/// <summary>The install's attribution as the service answers it (names may be missing).</summary>
public sealed record AttributionAnswer(string? UserId, string? NetworkName, string? ChannelName, string? CampaignName, string? SourceBundleId, DateTime CreatedAt);

/// <summary>
/// The install-attribution service: started with a token, it supplies the test group and the install's
/// attribution and takes custom and level events with string dimensions.
/// </summary>
public interface IAttributionService
{
    void Start(string token);
    /// <summary>Answers the test group (null when it has none) or an error text.</summary>
    void FetchTestGroup(Action<int?, string?> completed);
    /// <summary>Answers the attribution or an error text.</summary>
    void FetchAttribution(Action<AttributionAnswer?, string?> completed);
    string GetUserId();
    void IntegrateWithMediation();
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> dimensions);
    void LogLevelEvent(AttributionLevelEvent kind, string name, IReadOnlyList<KeyValuePair<string, string>> dimensions);
}
