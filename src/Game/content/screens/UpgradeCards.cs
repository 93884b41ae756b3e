using System.Numerics;
using Trilane.Platform;
using static Trilane.UiKit;

namespace Trilane;

/// <summary>
/// The two upgrade tracks and their cards on the before-game screen: income (the coin multiplier of a
/// won level) and finish. Each card shows its current level, and below it the price, the ad offer when
/// the wallet is short, or the loading sign while no ad is ready.
/// </summary>
internal static class UpgradeCards
{
    /// <summary>Coin multiplier by step, and the coins to reach the next step.</summary>
    public static readonly (float multiplier, int cost)[] Income =
        [(1.00f, 150), (1.10f, 250), (1.20f, 400), (1.35f, 600), (1.50f, 850), (1.65f, 1150), (1.80f, 1500), (2.00f, 1900), (2.25f, 2400), (2.50f, 0)];

    /// <summary>Level-end segments by step, and the coins to reach the next step.</summary>
    public static readonly (int segments, int cost)[] Finish =
        [(1, 200), (2, 300), (3, 450), (4, 650), (5, 900), (6, 1200), (7, 1550), (8, 1950), (9, 2400), (10, 0)];

    public static void Apply(UpgradeManager upgrades)
    {
        upgrades.gemUpgrades = Income.Select(s => new GemUpgrade { gemMultiplier = s.multiplier, cost = s.cost }).ToList();
        upgrades.levelEndUpgrades = Finish.Select(s => new LevelEndUpgrade { levelEndSegmentCount = s.segments, cost = s.cost }).ToList();
    }

    /// <summary>Both cards along the bottom of the before-game screen; returns their objects (income, finish).</summary>
    public static (SceneObject income, SceneObject finish) Build(Transform parent, UpgradeManager upgrades)
    {
        var gem = Card(parent, "Income Upgrade", GameArt.Coin, "INCOME", new Vector2(-270, 170), Gold, GoldDeep, upgrades.GemUpgradeToNext);
        upgrades.gemUpgradeButton = gem.Button;
        upgrades.gemUpgradeCurrentLevelText = gem.Level;
        upgrades.gemUpgradeNextLevelCostText = gem.Price;
        upgrades.gemUpgradeAdObj = gem.Ad;
        upgrades.gemUpgradeLoadingObj = gem.Loading;
        upgrades.gemBumpObject = gem.Bump;
        upgrades.gemUpgradeButtonAnimator = gem.Animator;

        var end = Card(parent, "Finish Upgrade", GameArt.ArrowUp, "FINISH", new Vector2(270, 170), Sky, SkyDeep, upgrades.LevelEndUpgradeToNext);
        upgrades.levelEndUpgradeButton = end.Button;
        upgrades.levelEndUpgradeCurrentLevelText = end.Level;
        upgrades.levelEndUpgradeNextLevelCostText = end.Price;
        upgrades.levelEndUpgradeAdObj = end.Ad;
        upgrades.levelEndUpgradeLoadingObj = end.Loading;
        upgrades.levelEndBumpObject = end.Bump;
        upgrades.levelEndUpgradeButtonAnimator = end.Animator;
        return (gem.Root, end.Root);
    }

    private sealed record Built(SceneObject Root, Button Button, Text Level, Text Price, SceneObject Ad, SceneObject Loading, SceneObject Bump, UiAnimator Animator);

    private static Built Card(Transform parent, string name, Sprite icon, string title, Vector2 pos, Color color, Color deep, Action onClick)
    {
        var card = At(name, parent, Bottom, pos, new Vector2(360, 290));
        var img = Panel(card, UiKit.Card, 48);
        img.RaycastTarget = true;
        var badge = At("Badge", card, Top, new Vector2(0, -64), new Vector2(104, 104));
        Pill(badge, color, deep, 8);
        Icon(badge, "Icon", icon, Centre, Vector2.Zero, new Vector2(66, 66));
        var tt = At("Title", card, Top, new Vector2(0, -142), new Vector2(340, 50));
        Label(tt, "Label", title, 40, Muted);
        var lv = At("Level", card, Top, new Vector2(0, -190), new Vector2(340, 56));
        var level = Label(lv, "Label", "", 46, Ink);

        // The price: a green pill with the coin and the amount, all under the price text's object, so
        // they hide together when the wallet is short or the track is at its top. That text itself is
        // not drawn; the label on the pill shows its value.
        var priceRt = At("Price", card, Bottom, new Vector2(0, 22), new Vector2(260, 76));
        var price = priceRt.SceneObject.AddComponent<Text>();
        price.Color = Color.Clear;
        price.RaycastTarget = false;
        var back = Stretch(Node("Back", priceRt));
        Pill(back, Green, GreenDeep, 8);
        Icon(priceRt, "Coin", GameArt.Coin, Left, new Vector2(40, 0), new Vector2(56, 56));
        var amount = Stretch(Node("Amount", priceRt));
        amount.OffsetMin = new Vector2(56, 0);
        Label(amount, "Label", "0", 44, Color.White, GreenDeep, 4).SceneObject.AddComponent<TextMirror>().Source = price;

        var adRt = At("Ad", card, Bottom, new Vector2(0, 22), new Vector2(260, 76));
        Pill(adRt, Violet, VioletDeep, 8);
        Icon(adRt, "Ad Icon", GameArt.AdIcon, Left, new Vector2(50, 0), new Vector2(64, 64));
        var free = At("Label", adRt, Right, new Vector2(-90, 0), new Vector2(150, 70));
        Label(free, "Label", "FREE", 42, Color.White, VioletDeep, 4);
        var loadRt = At("Loading", card, Bottom, new Vector2(0, 22), new Vector2(260, 76));
        Pill(loadRt, Muted, Darken(Muted, 0.7f), 8);
        Icon(loadRt, "Icon", GameArt.Loading, Centre, Vector2.Zero, new Vector2(60, 60));
        adRt.SceneObject.SetActive(false);
        loadRt.SceneObject.SetActive(false);

        // Affordable: a little glow badge on the corner.
        var bump = At("Can Buy", card, TopRight, new Vector2(-16, -16), new Vector2(66, 66));
        Pill(bump, Coral, CoralDeep, 4);
        Icon(bump, "Arrow", GameArt.ArrowUp, Centre, Vector2.Zero, new Vector2(40, 40));
        bump.SceneObject.SetActive(false);

        var button = card.SceneObject.AddComponent<Button>();
        button.TargetGraphic = img;
        button.OnClick.AddListener(onClick);
        var animator = UiAnimPresets.Attach(card.SceneObject.AddComponent<UiAnimator>(), UiAnimPresets.SpeedUp);
        return new Built(card.SceneObject, button, level, price, adRt.SceneObject, loadRt.SceneObject, bump.SceneObject, animator);
    }
}
