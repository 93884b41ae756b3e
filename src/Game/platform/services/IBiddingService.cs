namespace Trilane;

/// <summary>What a header bid is for.</summary>
public enum BidKind { Banner, Interstitial, Video }

/// <summary>
/// The header-bidding service: asked for a bid before a load, it answers with a payload the
/// mediation service reads from a local extra parameter, or with an error.
/// </summary>
public interface IBiddingService
{
    void Initialize(string appId);
    void SetTesting(bool on);
    void SetLogging(bool on);
    /// <summary>Builds and sends one request; exactly one of the handlers is expected to answer, later.</summary>
    BidRequest Request(BidKind kind, int width, int height, string slotId, Action<string> onSuccess, Action<string, object?> onFailure);
    /// <summary>Forgets a banner request before the next one.</summary>
    void Destroy(BidRequest request);
}

/// <summary>A sent bid request (its kind, size and slot).</summary>
public sealed record BidRequest(BidKind Kind, int Width, int Height, string SlotId);
