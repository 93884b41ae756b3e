namespace Trilane;

/// <summary>The install's attribution: who installed through which network, channel and campaign.</summary>
public sealed class UserAttributionData
{
    public string UserID = "";
    public string NetworkName = "";
    public string ChannelName = "";
    public string CampaignName = "";
    public string SourceBundleID = "";
    public DateTime CreatedAt;
}
