namespace Trilane;

/// <summary>One eCPM range of a revenue-based cooldown: [Min, Max) → Cooldown seconds, decided by the first revenue of one ad type.</summary>
public sealed class RevenueBasedCooldown
{
    public float Min;
    public float? Max;
    public string Cooldown = "";
    public string AdTypeReference = "";

    public bool IsRevenueInRange(double revenue) => revenue >= Min && (Max is not { } max || revenue < max);
}
