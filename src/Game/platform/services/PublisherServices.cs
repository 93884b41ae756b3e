using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The outside services the publisher layer reaches, per engine. Each is the desktop stand-in driven by
/// the engine's <see cref="Script"/> unless something else was put in its place before first use.
/// </summary>
public static class PublisherServices
{
    private sealed class Set
    {
        public ServiceScript Script = new();
        public IMediationService? Mediation;
        public IBiddingService? Bidding;
        public IAttributionService? Attribution;
        public IAnalyticsService? Analytics;
        public ISocialEventsService? Social;
        public IRevenueTracker? Revenue;
        public IReachability? Reachability;
        public IUrlOpener? Browser;
    }

    private static readonly EngineLocal<Set> s_set = new(static () => new Set());
    private static Set S => s_set.Value;

    /// <summary>How the stand-ins answer. Setting it drops the services made so far, so set it before start-up.</summary>
    public static ServiceScript Script
    {
        get => S.Script;
        set => s_set.Value = new Set { Script = value ?? new ServiceScript() };
    }

    public static IMediationService Mediation { get => S.Mediation ??= new DesktopMediation(S.Script); set => S.Mediation = value; }
    public static IBiddingService Bidding { get => S.Bidding ??= new DesktopBidding(S.Script); set => S.Bidding = value; }
    public static IAttributionService Attribution { get => S.Attribution ??= new DesktopAttribution(S.Script); set => S.Attribution = value; }
    public static IAnalyticsService Analytics { get => S.Analytics ??= new DesktopAnalytics(S.Script); set => S.Analytics = value; }
    public static ISocialEventsService Social { get => S.Social ??= new DesktopSocialEvents(); set => S.Social = value; }
    public static IRevenueTracker Revenue { get => S.Revenue ??= new DesktopRevenueTracker(); set => S.Revenue = value; }
    public static IReachability Reachability { get => S.Reachability ??= new DesktopReachability(S.Script.Online); set => S.Reachability = value; }
    public static IUrlOpener Browser { get => S.Browser ??= new DesktopBrowser(); set => S.Browser = value; }
}
