namespace Trilane;

/// <summary>The cooldown settings of one attribution network: a default and revenue ranges.</summary>
public sealed class NetworkCooldownConfig
{
    public string? DefaultCooldown;
    public List<RevenueBasedCooldown> RevenueBasedCooldowns = new();
}
