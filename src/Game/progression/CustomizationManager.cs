using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Puts skins on runners: the shop preview and the player wear the selected skin; bots wear the last
/// skins in early levels and random bot-allowed skins later. Also orders the skins for the level-end offer.
/// </summary>
public sealed class CustomizationManager : Singleton<CustomizationManager>
{
    public List<CustomizationContainer> containers = new();
    public Customizable? previewCustomizable;
    public int[] OfferOrder = [];

    protected override void Start()
    {
        if (ShopManager.Instance is { } shop)
        {
            int count = PlayerData.Instance?._shopOneTypeLenght ?? containers.Count;
            var sprites = new Sprite?[count];
            for (int i = 0; i < count && i < containers.Count; i++) sprites[i] = containers[i].shopSprite;
            shop._typeOneSprites = sprites;
            shop.SetSprites();
        }
        CalculateOfferOrder();
    }

    private CustomizationContainer? Container(int index) => (uint)index < (uint)containers.Count ? containers[index] : null;

    public void ChangePreviewCustomization(ShopType type, int customizationIndex)
    {
        if (Container(customizationIndex) is { } c) previewCustomizable?.SetCustomization(c);
    }

    public void ChangeCharCustomization(ShopType type, int customizationIndex, bool setBot)
    {
        if (LevelManager.currentLevel is not { } level) return;
        foreach (var runner in level.customizables)
        {
            if (runner is null || runner.IsDestroyed) continue;
            if (!runner.isBot)
            {
                if (Container(customizationIndex) is { } c) runner.SetCustomization(c);
            }
            else if (setBot && BotSkin(runner) is { } botSkin) runner.SetCustomization(botSkin);
        }
    }

    public void EquipCustomization(ShopType type, int customizationIndex, bool setBot)
    {
        ChangePreviewCustomization(type, customizationIndex);
        ChangeCharCustomization(ShopType.one, customizationIndex, setBot);
    }

    /// <summary>Early levels: the lane-2 bot wears the last skin, the lane-3 bot the one before. Later: any bot-allowed skin.</summary>
    private CustomizationContainer? BotSkin(Customizable bot)
    {
        int threshold = TimingGameControl.Current.botCustomizationLevelTreshold;
        if (LevelManager.LevelCount < threshold)
        {
            var root = bot.GetComponentInParent<TimingCharacterScript>(includeInactive: true)?.SceneObject ?? bot.SceneObject;
            var driver = root.GetComponentInChildren<TimingBot>(includeInactive: true);
            if (driver is null) return null;
            return Container(containers.Count - driver.lane + 1);
        }
        var allowed = containers.Where(c => c.canBotEquip).ToList();
        return allowed.Count == 0 ? null : allowed[Rand.Range(0, allowed.Count)];
    }

    public void CalculateOfferOrder()
    {
        var pairs = new List<(int turn, int index)>();
        for (int i = 0; i < containers.Count; i++)
            if (containers[i].OfferTurn != -1) pairs.Add((containers[i].OfferTurn, i));
        // A restarting exchange sort: equal turns keep their list order.
        for (int i = 1; i < pairs.Count; i++)
        {
            if (pairs[i].turn < pairs[i - 1].turn)
            {
                (pairs[i], pairs[i - 1]) = (pairs[i - 1], pairs[i]);
                i = 0;
            }
        }
        OfferOrder = pairs.Select(p => p.index).ToArray();
    }

    public static int[] ChangeArray(int[] arr, int a, int b)
    {
        (arr[a], arr[b]) = (arr[b], arr[a]);
        return arr;
    }
}
