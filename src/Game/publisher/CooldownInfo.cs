namespace Trilane;

/// <summary>The cooldown settings of one test group: general, per attribution network, and by first-ad revenue.</summary>
public sealed class CooldownInfo
{
    public float InterstitialCoolDown;
    /// <summary>Per network (lower case): a text of seconds, a <see cref="NetworkCooldownConfig"/>, or another JSON value kept as it came.</summary>
    public Dictionary<string, object?> NetworkCooldowns = new();
    public List<RevenueBasedCooldown> GlobalRevenueBasedCooldowns = new();

    public CooldownInfo() { }

    public CooldownInfo(float interstitialCoolDown, Dictionary<string, object?>? networkCooldowns, List<RevenueBasedCooldown>? globalRevenueBasedCooldowns)
    {
        InterstitialCoolDown = interstitialCoolDown;
        NetworkCooldowns = networkCooldowns ?? new();
        GlobalRevenueBasedCooldowns = globalRevenueBasedCooldowns ?? new();
    }

    public bool IsValidGeneralCooldown() => float.IsFinite(InterstitialCoolDown) && InterstitialCoolDown > 1f;

    public bool IsValidNetworkCooldown(string networkName)
    {
        if (NetworkCooldowns is null || !NetworkCooldowns.TryGetValue(networkName, out var v)) return false;
        return v switch
        {
            string s => CooldownNumbers.Seconds(s) is > 1f,
            NetworkCooldownConfig c => CooldownNumbers.Seconds(c.DefaultCooldown) is > 1f,
            _ => false,
        };
    }

    public bool IsValidGlobalRevenueBasedCooldowns() => GlobalRevenueBasedCooldowns is { Count: > 0 };

    public override string ToString() => CooldownDocument.ToJson(this);
}
