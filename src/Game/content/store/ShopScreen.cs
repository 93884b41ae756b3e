/*
 * Lays out the whole shop in one call to Build and returns the pieces that the store's managers
 * need. Build works from top to bottom at fixed offsets from the top edge, using Grid and
 * ItemButton for the skin and trail pages, BuildRewarded for the coins button and CanBuyMarker for
 * the badge outside the shop. Presses on the close, buy and tab buttons look up
 * ShopManager.Instance when they happen, so the screen can be built before the manager exists, and
 * they do nothing while it is null. The store button in the UIManager must exist before Build
 * runs.
 */
using System.Numerics;
using Trilane.Platform;
using static Trilane.UiKit;

namespace Trilane;

/// <summary>
/// The shop screen in the house style: the preview window on top, the random buy with its price and
/// the rewarded-coins button, three page tabs, the two skin pages (switched by a pager), the trail
/// page and the extras page; plus the can-buy marker on the before-game screen's store button.
/// </summary>
internal static class ShopScreen
{
    /// <summary>
    /// Skin pages hold 12 items in 3 rows of 4. Four skin cells of 215 with three gaps of 18 make a
    /// grid 914 wide; four trail cells make 726.
    /// </summary>
    public const int SkinsPerPage = 12, SkinColumns = 4, TrailColumns = 4;
    public const float SkinCell = 215f, TrailCell = 168f, Gap = 18f;
    public static readonly Vector2 PreviewSize = new(1000, 640);

    /// <summary>What the build hands on to the store's managers.</summary>
    public sealed class Built
    {
        public required SceneObject Canvas;
        public required CanvasGroup Group;
        public required RawImage Preview;
        public required ShopTypeOneButtonsSetter Setter;
        public required ShopButton[] Trails;
        public required SceneObject Page1, Page2, Page3;
        public required SkinPager Pager;
        public required Button Buy;
        public required Text Cost;
        public required SceneObject CanBuy;
    }

    /// <summary>
    /// The two skin pages have room for 24 skins, so skinCount must not exceed that: index 24 would
    /// land on slot 0 of the second page again.
    /// </summary>
    public static Built Build(Transform root, UIManager ui, int skinCount, int trailCount)
    {
        var screen = Stretch(Node("Shop Canvas", root));
        // Returned as Group, so the owner can control the whole screen through one component.
        var group = screen.SceneObject.AddComponent<CanvasGroup>();
        var bg = screen.SceneObject.AddComponent<Image>();
        bg.Sprite = VerticalGradient("shop-bg", Color.FromHex("#8E7CF6"), Color.FromHex("#4E8DF5"));
        var stripes = Stretch(Node("Stripes", screen));
        var st = stripes.SceneObject.AddComponent<Image>();
        st.Sprite = new SpriteCanvas(256, 256, "shop-stripes").Stripes(36, 60, 45, new Color(1, 1, 1, 0.06f)).Finish();
        st.RaycastTarget = false;
        // The whole screen is one quiet control, so no press on it reaches the start area beneath.
        screen.SceneObject.AddComponent<Button>().PressedScale = 1f;
        // The parent of everything placed straight on the screen, so the Top offsets below share
        // one origin.
        var t = screen.Transform;

        Title(t, "Title", "SHOP", Top, new Vector2(-150, -110), 100);
        RoundButton(t, "Close", GameArt.Cross, TopLeft, new Vector2(110, -110), 130, Coral, CoralDeep, () => ShopManager.Instance?.CloseShop(), out _);

        // The preview window: the shop camera's picture; a drag across it turns the runner.
        var frame = At("Preview Frame", t, Top, new Vector2(0, -150 - PreviewSize.Y / 2), PreviewSize);
        Panel(frame, Lilac, 56);
        var pic = Stretch(Node("Preview", frame));
        // The 14 unit margin lets the lilac panel show as a border, leaving a picture of 972 by
        // 612.
        pic.OffsetMin = new Vector2(14, 14); pic.OffsetMax = new Vector2(-14, -14);
        var preview = pic.SceneObject.AddComponent<RawImage>();
        var hint = At("Drag Hint", frame, Bottom, new Vector2(0, 40), new Vector2(420, 60));
        Pill(hint, Ink.WithAlpha(0.45f));
        Label(hint, "Label", "drag to turn", 36, Color.White);

        // Random buy with its price, and the rewarded coins beside it.
        var buy = PillButton(t, "Random Buy", "", Top, new Vector2(-170, -880), new Vector2(620, 140), Green, GreenDeep, () => ShopManager.Instance?.BuyRandomButton());
        // The button was made with an empty label, so its face is put together here: the caption
        // from the left edge, the coin and the price from the right.
        var buyLabel = At("Caption", buy.Transform, Left, new Vector2(200, 0), new Vector2(340, 80));
        Label(buyLabel, "Label", "UNLOCK", 56, Color.White, GreenDeep, 5);
        Icon(buy.Transform, "Coin", GameArt.Coin, Right, new Vector2(-210, 0), new Vector2(84, 84));
        var costRt = At("Cost", buy.Transform, Right, new Vector2(-90, 0), new Vector2(170, 80));
        var cost = Label(costRt, "Label", "0", 56, Color.White, GreenDeep, 5);
        BuildRewarded(t);

        // Tabs.
        string[] tabNames = ["SKINS", "TRAILS", "EXTRAS"];
        for (int i = 0; i < 3; i++)
        {
            // Each press handler needs its own copy. The loop variable is shared by all three
            // lambdas and would read 3 in each once the loop has ended. Pages count from 1.
            int page = i + 1;
            // Tabs 320 wide at steps of 340 leave gaps of 20 around the centred middle tab.
            PillButton(t, "Tab " + page, tabNames[i], Top, new Vector2((i - 1) * 340, -1020), new Vector2(320, 100), Violet, VioletDeep,
                () => ShopManager.Instance?.ChangeShopType(page), 46);
        }

        // Page 1: the skins on two pages of the grid with a pager under them.
        var page1 = Stretch(Node("Page 1", t)).SceneObject;
        // Sized for a full page even when there are fewer skins, so the slots keep the same
        // places.
        var pageA = Grid(page1.Transform, "Skin Page 1", SkinsPerPage, SkinColumns, SkinCell);
        // With 12 skins or fewer the count is 0, and Grid still returns an empty holder one row
        // high, so the pager always has two pages to switch.
        var pageB = Grid(page1.Transform, "Skin Page 2", Math.Max(0, skinCount - SkinsPerPage), SkinColumns, SkinCell);
        // Skin 13 goes to the second page as slot 1. Index is not set on skin buttons here, unlike
        // the trails; the setter below receives the two grids that hold them.
        for (int i = 0; i < skinCount; i++)
            ItemButton(i < SkinsPerPage ? pageA : pageB, i % SkinsPerPage, SkinColumns, SkinCell, ShopType.one);
        var pager = page1.AddComponent<SkinPager>();
        pager.pages = [pageA.SceneObject, pageB.SceneObject];
        for (int i = 0; i < 2; i++)
        {
            // A copy per button, for the same reason as in the tabs.
            int p = i;
            // The dot kept for the pager is the button's own background image, which PillButton
            // sets as TargetGraphic.
            pager.dots.Add(PillButton(page1.Transform, "Pager " + (i + 1), (i + 1).ToString(), Bottom, new Vector2((i - 0.5f) * 150, 70), new Vector2(120, 90), Gold, GoldDeep, () => pager.Show(p), 46).TargetGraphic as Image);
        }
        // Runs after both pages and both dots are in place, so the first page is chosen with the
        // lists complete.
        pager.Show(0);
        var setter = page1.AddComponent<ShopTypeOneButtonsSetter>();
        setter.pageOneParent = pageA;
        setter.pageTwoParent = pageB;

        // Page 2: the trails.
        var page2 = Stretch(Node("Page 2", t)).SceneObject;
        var trailGrid = Grid(page2.Transform, "Trail Grid", trailCount, TrailColumns, TrailCell);
        var trails = new ShopButton[trailCount];
        for (int i = 0; i < trailCount; i++)
        {
            trails[i] = ItemButton(trailGrid, i, TrailColumns, TrailCell, ShopType.two);
            // Index matches the button's place in the returned Trails array; keep the two in step.
            trails[i].Index = i;
        }
        // Pages 2 and 3 start hidden, leaving page 1 as the one showing when the screen is first
        // seen.
        page2.SetActive(false);

        // Page 3: the third kind has no items yet.
        var page3 = Stretch(Node("Page 3", t)).SceneObject;
        var soon = At("Soon", page3.Transform, Top, new Vector2(0, -1300), new Vector2(860, 300));
        Panel(soon, Card, 56);
        Icon(soon, "Star", GameArt.StarIcon, Left, new Vector2(120, 0), new Vector2(140, 140)).Color = Gold;
        var soonText = At("Label", soon, Centre, new Vector2(80, 0), new Vector2(600, 200));
        Label(soonText, "Label", "More to unlock soon!", 52, Ink);
        page3.SetActive(false);

        // Works on the before-game screen, not on this one, and also makes the store button open
        // the shop.
        var canBuy = CanBuyMarker(ui);
        return new Built
        {
            Canvas = screen.SceneObject, Group = group, Preview = preview, Setter = setter, Trails = trails,
            Page1 = page1, Page2 = page2, Page3 = page3, Pager = pager, Buy = buy, Cost = cost, CanBuy = canBuy,
        };
    }

    private static void BuildRewarded(Transform t)
    {
        // Declared before the button because each needs the other: the press handler calls the
        // component, and the component sits on the button's object. The lambda captures the
        // variable, not its value, so it sees the component assigned further down.
        ShopRewarded? sr = null;
        var rewarded = PillButton(t, "Rewarded Coins", "", Top, new Vector2(330, -880), new Vector2(320, 140), Violet, VioletDeep, () => sr?.ShopRewardedBTN());
        var ad = Icon(rewarded.Transform, "Ad Icon", GameArt.AdIcon, Left, new Vector2(70, 0), new Vector2(80, 80));
        // Shares the ad icon's exact spot, since the two are alternatives; both objects are handed
        // to ShopRewarded.
        var loading = Icon(rewarded.Transform, "Loading", GameArt.Loading, Left, new Vector2(70, 0), new Vector2(80, 80));
        var amount = At("Amount", rewarded.Transform, Right, new Vector2(-100, 0), new Vector2(190, 80));
        var amountText = Label(amount, "Label", "+100", 50, Color.White, VioletDeep, 5);
        // Parented to the screen rather than the button, 100 units above the button's centre.
        var coin = Icon(t, "Coin Feedback", GameArt.Coin, Top, new Vector2(330, -780), new Vector2(90, 90));
        sr = rewarded.SceneObject.AddComponent<ShopRewarded>();
        sr.rewardText = amountText;
        sr.RewardedAmounts = StoreContent.RewardedCoins.ToArray();
        sr.RewardedButton = rewarded;
        sr.AdIconPage1 = ad.SceneObject;
        sr.LoadingPage1 = loading.SceneObject;
        sr.Coin = coin.SceneObject;
        // Both calls come last, once the fields above are filled.
        sr.CheckRewarded();
        sr.CloseCoinFeedback();
    }

    /// <summary>A grid holder under the tabs: rows of square cells, the holder as wide as the columns.</summary>
    private static RectTransform Grid(Transform parent, string name, int count, int columns, float cell)
    {
        // Rounds up to whole rows, with at least one: 12 items in 4 columns give 3 rows, 13 give
        // 4, and 0 gives 1.
        int rows = Math.Max(1, (count + columns - 1) / columns);
        var size = new Vector2(columns * cell + (columns - 1) * Gap, rows * cell + (rows - 1) * Gap);
        // Moving the centre down by half the height keeps the top edge at -1090 for any number of
        // rows, 20 below the tabs.
        return At(name, parent, Top, new Vector2(0, -1090 - size.Y / 2), size);
    }

    /// <summary>
    /// Makes one item card and wires its ShopButton. It reads the grid's SizeDelta, so the grid
    /// must come from Grid with the same columns and cell, or the slots will not line up.
    /// </summary>
    private static ShopButton ItemButton(RectTransform grid, int slot, int columns, float cell, ShopType type)
    {
        int col = slot % columns, row = slot / columns;
        // Slots fill row by row from the top left, measured from the grid's centre. In a full skin
        // grid of 914 by 681, slot 5 is column 1, row 1: x = 233 + 107.5 - 457 = -116.5 and y = 0,
        // the middle row.
        var at = new Vector2(col * (cell + Gap) + cell / 2 - grid.SizeDelta.X / 2, -(row * (cell + Gap) + cell / 2) + grid.SizeDelta.Y / 2);
        var rt = At(type == ShopType.one ? "Skin Button" : "Trail Button", grid, Centre, at, new Vector2(cell, cell));
        rt.SceneObject.Tag = ShopButton.ButtonTag;
        var card = Panel(rt, Card, cell * 0.18f);
        // The card is the part that takes presses; the picture, veil, lock and ring above it have
        // raycasts off so they do not get in its way.
        card.RaycastTarget = true;

        var picRt = Stretch(Node("Picture", rt));
        // Negating the lower-left margin gives the same margin at the upper right: 17.2 on each
        // side for a cell of 215.
        picRt.OffsetMin = new Vector2(cell * 0.08f, cell * 0.08f); picRt.OffsetMax = -picRt.OffsetMin;
        var pic = picRt.SceneObject.AddComponent<Image>();
        pic.PreserveAspect = true;
        pic.RaycastTarget = false;

        var back = Stretch(Node("Back Lock", rt));
        var backImg = Panel(back, Ink.WithAlpha(0.62f), cell * 0.18f, shadow: false);
        backImg.RaycastTarget = false;
        // A sibling of the dark veil, not its child, because ShopButton holds the two as separate
        // objects.
        var lockIcon = Icon(rt, "Lock", GameArt.Lock, Centre, Vector2.Zero, new Vector2(cell * 0.42f, cell * 0.42f));

        var sel = Stretch(Node("Selected", rt));
        var ring = sel.SceneObject.AddComponent<Image>();
        // The fill is clear and only the outline is drawn, so the ring does not cover the picture.
        // The check badge is its child and shows and hides with it.
        ring.Color = Color.Clear;
        ring.OutlineColor = Green;
        ring.OutlineWidth = cell * 0.06f;
        ring.CornerRadius = cell * 0.18f;
        ring.RaycastTarget = false;
        var badge = At("Check", sel, TopRight, new Vector2(-cell * 0.12f, -cell * 0.12f), new Vector2(cell * 0.3f, cell * 0.3f));
        Pill(badge, Green, GreenDeep, 4);
        Icon(badge, "Icon", GameArt.Check, Centre, Vector2.Zero, new Vector2(cell * 0.2f, cell * 0.2f));
        sel.SceneObject.SetActive(false);

        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = card;
        var shop = rt.SceneObject.AddComponent<ShopButton>();
        shop.Type = type;
        shop.Image = pic;
        shop.BackLockIMG = back.SceneObject;
        shop.LockImage = lockIcon.SceneObject;
        shop.Selected = sel.SceneObject;
        shop.ThisButton = button;
        shop.Animator = UiAnimPresets.Attach(rt.SceneObject.AddComponent<UiAnimator>(), UiAnimPresets.RandomBuy);
        // Bound to this card's own ShopButton, so no index has to be captured here.
        button.OnClick.AddListener(shop.ButtonMethod);
        return shop;
    }

    /// <summary>A red badge on the before-game store button, shown when the random buy is affordable.</summary>
    private static SceneObject CanBuyMarker(UIManager ui)
    {
        // Throws if the UIManager has no store button yet, so that button must be set first.
        var store = ui._storeBtn!.Transform;
        var mark = At("Can Buy", store, TopRight, new Vector2(-18, -18), new Vector2(66, 66));
        Pill(mark, Coral, CoralDeep, 4);
        Label(mark, "Label", "!", 48, Color.White);
        mark.SceneObject.SetActive(false);
        // The marker is added either way; opening the shop is wired only if the object carries a
        // Button. Each call adds another listener, so this should run once per store button.
        if (ui._storeBtn.GetComponent<Button>() is { } b) b.OnClick.AddListener(() => ShopManager.Instance?.OpenShop());
        return mark.SceneObject;
    }
}
