namespace Trilane;

/// <summary>
/// The rewards' tables: each upgrade track has ten steps, a price on every step but the top and a
/// multiplier that never falls; the shop's coin reward has one amount per price step, each paying something.
/// </summary>
public sealed class RewardContentCheck : IContentCheck
{
    public const int TrackSteps = 10;

    public string Name => "rewards";

    public IEnumerable<ContentProblem> Check() =>
        Track("income upgrade", UpgradeCards.Income.Select(s => (s.multiplier, s.cost)).ToArray())
            .Concat(Track("finish upgrade", UpgradeCards.Finish.Select(s => ((float)s.segments, s.cost)).ToArray()))
            .Concat(ShopCoins(StoreContent.RewardedCoins, StoreContent.Prices.Length));

    /// <summary>A track's problems: its length, its prices below the top, and a value that falls.</summary>
    public static IEnumerable<ContentProblem> Track(string name, (float value, int cost)[] steps)
    {
        if (steps.Length != TrackSteps) yield return new(name, $"has {steps.Length} steps, not {TrackSteps}");
        for (int i = 0; i < steps.Length - 1; i++)
        {
            if (steps[i].cost <= 0) yield return new(name, $"step {i} costs {steps[i].cost}; every step below the top needs a price");
            if (steps[i + 1].value < steps[i].value) yield return new(name, $"step {i + 1} gives less than step {i}");
        }
        if (steps.Length > 0 && steps[0].value < 1f) yield return new(name, $"starts below 1 ({steps[0].value})");
    }

    public static IEnumerable<ContentProblem> ShopCoins(int[] amounts, int priceSteps)
    {
        if (amounts.Length != priceSteps) yield return new("shop coin reward", $"has {amounts.Length} amounts for {priceSteps} price steps");
        for (int i = 0; i < amounts.Length; i++)
            if (amounts[i] <= 0) yield return new("shop coin reward", $"step {i} pays {amounts[i]}");
    }
}
