/*
 * Runs StoreContentCheck on the shipped scene, which must give no problems, and then on a live
 * scene whose lists are damaged on purpose, where the reported texts must name each kind of
 * damage.
 */
namespace Trilane.Game.Tests;

/// <summary>The store's content check: the shipped scene passes, broken content is named.</summary>
public sealed class StoreContentCheckTests
{
    [Fact]
    public void The_shipped_store_passes_the_check()
    {
        Assert.Empty(new StoreContentCheck().Check());
    }

    [Fact]
    public void Mismatched_counts_a_short_price_table_and_no_bot_skin_are_reported()
    {
        using var race = new RaceFixture();
        race.UntilStartable();
        var shop = ShopManager.Instance!;
        var data = PlayerData.Instance!;
        var skins = CustomizationManager.I!;
        var trails = TrailManager.I!;
        // A clean result first, so that the reports below can only come from the changes made
        // here.
        Assert.Empty(StoreContentCheck.Check(shop, data, skins, trails));

        // The price step can reach 8, which needs nine entries; eight leave the last step without
        // a price.
        shop.CostArr = shop.CostArr.Take(8).ToArray();
        shop._typeOneObject = shop._typeOneObject.Take(23).ToArray();
        foreach (var c in skins.containers) c.canBotEquip = false;
        trails.trailList.RemoveAt(0);
        var where = StoreContentCheck.Check(shop, data, skins, trails).Select(p => p.ToString()).ToList();
        Assert.Contains(where, p => p.Contains("CostArr"));
        Assert.Contains(where, p => p.Contains("23 skin buttons"));
        Assert.Contains(where, p => p.Contains("allows bots"));
        Assert.Contains(where, p => p.Contains("_shopTrailLenght"));
        Assert.Contains(where, p => p.Contains("trail buttons"));
    }
}
