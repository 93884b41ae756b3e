/*
 * Drives the shop on a running race scene with simulated taps, keys and finger moves, then checks
 * buttons, coins, stored settings and the bytes of the save file. Each test builds its own
 * RaceFixture and waits until the race is startable, either directly or through Open, before it
 * touches the managers behind Shop and Data. Fades, the buy shuffle and the price pulse run over
 * time, so steps or seconds pass between an action and its check. File snapshots taken before an
 * action show whether it reached the disk.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The shop on the real game scene: opening, prices, the random buy, equipping, and what reaches the save file.</summary>
public sealed class ShopTests
{
    /// <summary>
    /// Read from the singleton on every use rather than kept, so a test sees the manager of its own
    /// race.
    /// </summary>
    private static ShopManager Shop => ShopManager.Instance!;
    private static PlayerData Data => PlayerData.Instance!;

    /// <summary>
    /// Coins and level are seeded through the settings callback; "Coin" is the same key the random
    /// buy is later read back from.
    /// </summary>
    private static RaceFixture Race(int coins = 0, int level = 1) => new(s => { s.SetInt("Coin", coins); s.SetInt("Level", level); });

    /// <summary>
    /// Taps the real store button, so the path from the main screen is covered too. Two steps let
    /// the tap register, and the last half second lets the fade finish, so callers start with a
    /// fully shown shop. It also works for a second opening in the same race.
    /// </summary>
    private static void Open(RaceFixture race)
    {
        race.UntilStartable();
        race.Seconds(1.3f);
        race.Host.Tap(RaceFixture.ScreenPointOf(race.Ui._storeBtn!.Transform));
        race.Host.Step(2);
        Assert.True(Shop.isOpnen, "the store button did not open the shop");
        race.Seconds(0.5f);
    }

    /// <summary>
    /// Goes by the whole hierarchy, so buttons on a hidden page drop out even if they are active
    /// themselves.
    /// </summary>
    private static List<ShopButton> ShownSkinButtons() =>
        Shop._typeOneObject.Where(b => b.SceneObject.ActiveInHierarchy).ToList();

    [Fact]
    public void The_first_start_writes_the_file_and_the_shop_opens_over_the_preview_and_closes_again()
    {
        using var race = Race();
        race.UntilStartable();
        // Read before anything is bought, so the file can only come from the start itself.
        var file = File.ReadAllBytes(race.SavePath);
        Assert.Equal(SaveFileFormat.Outcome.Loaded, SaveFileFormat.Decode(file, out var saved, out _));
        Assert.Equal(SkinContent.Count, saved!.TypeOneShopObject.Length);
        // Collects the indexes whose flag is set; the result { 0 } means the first skin is owned
        // from the start and no other.
        Assert.Equal(new[] { 0 }, Enumerable.Range(0, saved.TypeOneShopObject.Length).Where(i => saved.TypeOneShopObject[i]));
        Assert.DoesNotContain(true, saved.TypeTwoShopObject);
        Assert.Equal(SkinContent.Count, Shop._typeOneObject.Length);
        // Index must equal the position in the array, because ownership and the equipped skin are
        // looked up by it.
        Assert.Equal(Enumerable.Range(0, SkinContent.Count), Shop._typeOneObject.Select(b => b.Index));

        // The preview set hides two seconds after the start while the shop is shut.
        race.Seconds(2.1f);
        Assert.False(Shop.ShopScene!.ActiveSelf);

        Open(race);
        Assert.True(Shop.ShopScene.ActiveSelf);
        Assert.Equal(1f, Shop.shopCanvasGroup!.Alpha);
        Assert.Equal(0f, Shop.mainCanvasGroup!.Alpha);
        Assert.False(Shop.mainCanvasGroup.BlocksRaycasts);
        Assert.True(Shop.Page1GO!.ActiveSelf);
        Assert.Equal(12, ShownSkinButtons().Count);
        Assert.True(Shop._typeOneObject[0].IsOpen);
        Assert.True(Shop._typeOneObject[0].Selected!.ActiveSelf);
        Assert.False(Shop._typeOneObject[1].IsOpen);
        Assert.DoesNotContain(Shop._typeTwoObject, b => b.Selected!.ActiveSelf);
        Assert.Equal(1, race.Events(AnalyticsManager.Service, "Shop"));
        var cam = ShopSceneManager.I!._shopCamera!;
        Assert.Equal((~0, CameraClearMode.Sky), (cam.CullingMask, cam.ClearMode));
        Assert.Same(ShopSceneManager.I._shopRenderTexture, cam.TargetTexture);

        // The tabs show one page each; the same page again changes nothing.
        Shop.ChangeShopType(2);
        Assert.Equal((false, true, false), (Shop.Page1GO.ActiveSelf, Shop.Page2GO!.ActiveSelf, Shop.Page3GO!.ActiveSelf));
        // 7 names none of the three pages, and the shop falls back to page one.
        Shop.ChangeShopType(7);
        Assert.Equal((true, false, false), (Shop.Page1GO.ActiveSelf, Shop.Page2GO.ActiveSelf, Shop.Page3GO.ActiveSelf));

        race.Host.PressKey(Key.Escape);
        Assert.False(Shop.isOpnen);
        // isOpnen drops at once, but the canvas and the preview scene are only checked as off
        // after the fade has had time to end.
        race.Seconds(0.5f);
        Assert.False(Shop.ShopCanvas!.ActiveSelf);
        Assert.False(Shop.ShopScene.ActiveSelf);
        Assert.Equal(1f, Shop.mainCanvasGroup.Alpha);
        Assert.True(Shop.mainCanvasGroup.BlocksRaycasts);
        // Back with the shop shut does nothing.
        race.Host.PressKey(Key.Escape);
        Assert.False(Shop.ShopCanvas.ActiveSelf);

        // The level-end reveal's set-up: layer 18 only, over a solid colour.
        ShopSceneManager.I.OpenSkinScene();
        Assert.Equal((1 << 18, CameraClearMode.SolidColor), (cam.CullingMask, cam.ClearMode));
        Assert.Same(ShopSceneManager.I._skinRenderTexture, cam.TargetTexture);
    }

    /// <summary>
    /// The step counts owned skins with index 1 to 8; skin 0 is owned from the start and adds
    /// nothing. Buying 1 to 10 therefore gives step 8, as 9 and 10 fall outside, and buying 4 and 8
    /// gives step 2.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 4 }, 1)]
    [InlineData(new[] { 4, 8 }, 2)]
    // Skins past the first nine leave the price alone.
    [InlineData(new[] { 12, 20 }, 0)]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 8)]
    public void The_price_rises_only_with_the_first_nine_skins(int[] bought, int step)
    {
        using var race = Race();
        race.UntilStartable();
        // Data.Buy marks the skin as owned without a charge, which is why a race with no coins
        // will do.
        foreach (var i in bought) Data.Buy(ShopType.one, i);
        Assert.Equal(StoreContent.Prices[step], Shop.GetCost());
        Assert.Equal(step, Shop.Count);
    }

    [Fact]
    public void A_random_buy_shuffles_the_locked_buttons_of_the_shown_page_then_opens_and_equips_one()
    {
        using var race = Race(coins: 1000);
        Open(race);
        var shown = ShownSkinButtons();
        var locked = shown.Where(b => !b.IsOpen).ToList();
        // Twelve buttons on the page less the owned skin 0.
        Assert.Equal(11, locked.Count);
        int price = Shop.GetCost();
        var before = File.ReadAllBytes(race.SavePath);

        race.Host.Tap(RaceFixture.ScreenPointOf(Shop.buyBtn!.Transform));
        race.Host.Step();
        Assert.Equal(1000 - price, race.Ui.coinCount);
        Assert.Equal(1000 - price, PlayerSettings.GetInt("Coin"));
        Assert.False(Shop.buyBtn.Interactable);
        // The coins are gone as soon as the button is tapped, while the file stays as it was until
        // the shuffle has opened a skin.
        Assert.Equal(before, File.ReadAllBytes(race.SavePath));

        // One shuffle step of 0.14 s per locked button, then exactly one opens.
        race.Seconds(0.14f * locked.Count - 0.1f);
        Assert.All(locked, b => Assert.False(b.IsOpen));
        race.Seconds(0.2f);
        var opened = Assert.Single(locked, b => b.IsOpen);
        Assert.True(Shop.buyBtn.Interactable);
        Assert.True(Data.CheckBuyed(ShopType.one, opened.Index));
        Assert.Equal(opened.Index, PlayerSettings.GetInt(ShopManager.LastSelectedKey));
        Assert.True(opened.Selected!.ActiveSelf);
        Assert.False(Shop._typeOneObject[0].Selected!.ActiveSelf);
        // Only the shown page took part: the second skin page is untouched.
        Assert.All(Shop._typeOneObject.Skip(12), b => Assert.False(b.IsOpen));
        // Indexes 1 to 8 move the price to the next step; 9 to 11 are on the same page but leave
        // it at the first.
        Assert.Equal(StoreContent.Prices[opened.Index <= 8 ? 1 : 0].ToString(), Shop.costText!.Value);

        Assert.Equal(SaveFileFormat.Outcome.Loaded, SaveFileFormat.Decode(File.ReadAllBytes(race.SavePath), out var saved, out _));
        Assert.True(saved!.TypeOneShopObject[opened.Index]);
        Assert.Equal(2, saved.TypeOneShopObject.Count(f => f));
    }

    [Fact]
    public void A_short_wallet_pulses_the_price_red_and_charges_nothing()
    {
        using var race = Race(coins: 100);
        Open(race);
        var text = Shop.costText!;
        // Taken before the tap, since the pulse changes the scale and must return to exactly this
        // value.
        var rest = text.Transform.LocalScale;
        var file = File.ReadAllBytes(race.SavePath);
        race.Host.Tap(RaceFixture.ScreenPointOf(Shop.buyBtn!.Transform));
        // 0.2 s falls inside the pulse; the further 0.4 s below takes it past its end.
        race.Seconds(0.2f);
        Assert.True(text.Transform.LocalScale.X > rest.X * 1.05f, $"scale {text.Transform.LocalScale.X}");
        Assert.True(text.Color.G < 0.3f && text.Color.R > 0.9f, $"colour {text.Color}");
        race.Seconds(0.4f);
        Assert.Equal(rest, text.Transform.LocalScale);
        Assert.Equal(Color.White, text.Color);
        Assert.Equal(100, race.Ui.coinCount);
        Assert.True(Shop.buyBtn.Interactable);
        Assert.All(ShownSkinButtons().Skip(1), b => Assert.False(b.IsOpen));
        Assert.Equal(file, File.ReadAllBytes(race.SavePath));
    }

    [Fact]
    public void A_random_buy_with_nothing_left_on_the_shown_page_keeps_the_coins()
    {
        using var race = Race(coins: 5000);
        Open(race);
        Shop.ChangeShopType(3);
        using var log = Log.Capture();
        Shop.BuyRandomButton();
        race.Seconds(1f);
        Assert.Equal(1, log.Count(ShopManager.NothingToBuyMessage));
        Assert.Equal(5000, race.Ui.coinCount);
        Assert.True(Shop.buyBtn!.Interactable);

        // A skin page with every skin owned: the same.
        Shop.ChangeShopType(1);
        for (int i = 0; i < 12; i++) Data.Buy(ShopType.one, i);
        // Data.Buy changes only the stored ownership; this call brings the buttons in line with it
        // before the next buy looks for locked ones.
        Shop.SetButtonStatus();
        Shop.BuyRandomButton();
        race.Seconds(1f);
        // The capture spans both attempts, so the count is cumulative.
        Assert.Equal(2, log.Count(ShopManager.NothingToBuyMessage));
        Assert.Equal(5000, race.Ui.coinCount);
    }

    [Fact]
    public void Taps_on_owned_items_equip_them_taps_on_locked_ones_do_nothing_and_only_purchases_touch_the_file()
    {
        using var race = Race(coins: 50);
        Open(race);
        Data.Buy(ShopType.one, 5);
        Data.Buy(ShopType.two, 3);
        Shop.SetButtonStatus();
        // Taken after the two purchases above, so the later comparison covers only what follows
        // them.
        var file = File.ReadAllBytes(race.SavePath);
        // The time stamp also catches a rewrite with identical bytes, which comparing the contents
        // would miss.
        var stamp = File.GetLastWriteTimeUtc(race.SavePath);

        void TapButton(ShopButton b) { race.Host.Tap(RaceFixture.ScreenPointOf(b.Transform)); race.Host.Step(2); }

        TapButton(Shop._typeOneObject[7]);
        Assert.Equal(0, PlayerSettings.GetInt(ShopManager.LastSelectedKey, 0));
        Assert.True(Shop._typeOneObject[0].Selected!.ActiveSelf);
        TapButton(Shop._typeOneObject[5]);
        Assert.Equal(5, PlayerSettings.GetInt(ShopManager.LastSelectedKey));
        Assert.True(Shop._typeOneObject[5].Selected!.ActiveSelf);
        Assert.False(Shop._typeOneObject[0].Selected!.ActiveSelf);

        Shop.ChangeShopType(2);
        race.Host.Step();
        TapButton(Shop._typeTwoObject[2]);
        // The default of -1 tells "no trail chosen" apart from trail 0.
        Assert.Equal(-1, PlayerSettings.GetInt(ShopManager.LastSelectedTrailKey, -1));
        TapButton(Shop._typeTwoObject[3]);
        Assert.Equal(3, PlayerSettings.GetInt(ShopManager.LastSelectedTrailKey));
        Assert.True(Shop._typeTwoObject[3].Selected!.ActiveSelf);
        Shop.ButtonMethod(ShopType.three, 0);

        // Coins, equipping and a won level never write the file.
        race.Ui.AddCoin(500);
        Shop.CloseShop();
        race.Seconds(0.5f);
        race.StartRace();
        race.Win();
        Assert.True(race.Host.StepUntil(() => race.Game.isWin, 600));
        race.Seconds(1f);
        Assert.Equal(file, File.ReadAllBytes(race.SavePath));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(race.SavePath));

        // 15 is a valid trail; 16 and -1 lie outside the list and must pass without an exception.
        Shop.OpenTrail(15);
        Shop.OpenTrail(16);
        Shop.OpenTrail(-1);
        Assert.NotEqual(file, File.ReadAllBytes(race.SavePath));
        Assert.True(Data.CheckBuyed(ShopType.two, 15));
    }

    [Fact]
    public void Dragging_across_the_preview_turns_the_runner_and_opening_again_resets_it()
    {
        using var race = Race();
        Open(race);
        var rotate = Shop.manualRotate!;
        var head = StorePreviewHead();
        var facing = Forward(head);
        var centre = RaceFixture.ScreenPointOf(rotate.area!.Transform);
        race.Host.Press(centre);
        race.Host.Step(2);
        // Ten moves of 10 units make a drag of 100 in all, one step each so that the turn builds
        // up over frames.
        for (int i = 1; i <= 10; i++) { race.Host.MoveFinger(centre + new System.Numerics.Vector2(i * 10, 0)); race.Host.Step(); }
        race.Host.Release();
        race.Host.Step(3);
        Assert.InRange(MathF.Abs(rotate.Angle), 30f, 90f);
        // Presses on the shop are the shop's: the race beneath does not start.
        Assert.True(race.Game.startable, "a press on the shop started the race");
        var turned = Forward(head);
        // Both vectors have unit length, so the dot product is the cosine of the angle. Rounding
        // can push it just past 1, where Acos gives NaN, hence the clamp.
        float degrees = MathF.Acos(Math.Clamp(Vector3.Dot(facing, turned), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(degrees, 30f, 90f);

        // A drag that starts off the preview turns nothing.
        var below = RaceFixture.ScreenPointOf(Shop.buyBtn!.Transform);
        float angle = rotate.Angle;
        race.Host.Press(below);
        race.Host.Step();
        race.Host.MoveFinger(below + new System.Numerics.Vector2(120, 0));
        race.Host.Step(2);
        race.Host.Release();
        race.Host.Step();
        Assert.Equal(angle, rotate.Angle);

        Shop.CloseShop();
        race.Seconds(0.5f);
        Assert.True(Shop.mainCanvasGroup!.Interactable && Shop.mainCanvasGroup.BlocksRaycasts, "main");
        Assert.False(Shop.ShopCanvas!.ActiveSelf);
        Open(race);
        race.Host.Step(3);
        Assert.Equal(0f, rotate.Angle);
        // A dot product of 0.98 allows about 11 degrees of difference.
        Assert.True(Vector3.Dot(facing, Forward(head)) > 0.98f);
    }

    private static Transform StorePreviewHead() =>
        CustomizationManager.I!.previewCustomizable!.headTransform!;

    /// <summary>
    /// Drops the vertical part so that only the turn about the upright axis counts, not a nod of
    /// the head. A direction straight up or down would leave nothing to normalise.
    /// </summary>
    private static Vector3 Forward(Transform t)
    {
        var f = Vector3.Transform(Vector3.UnitZ, t.Rotation);
        f.Y = 0;
        return Vector3.Normalize(f);
    }

    [Fact]
    public void Opening_the_shop_twice_keeps_page_one_and_fades_on_from_the_current_alpha()
    {
        using var race = Race();
        race.UntilStartable();
        Shop.OpenShop();
        race.Host.Step(3);
        float partway = Shop.shopCanvasGroup!.Alpha;
        Assert.InRange(partway, 0.05f, 0.6f);
        // Called in mid-fade: a fade restarted from zero would fall below partway and fail the
        // next check.
        Shop.OpenShop();
        race.Host.Step();
        Assert.True(Shop.shopCanvasGroup.Alpha >= partway);
        Assert.True(Shop.Page1GO!.ActiveSelf);
        race.Seconds(0.5f);
        Assert.Equal(1f, Shop.shopCanvasGroup.Alpha);
    }

    [Fact]
    public void The_store_button_marks_an_affordable_random_buy()
    {
        // The two amounts sit on either side of the first price, so exactly 250 must already count
        // as enough. Each pass disposes its race before the next is built.
        foreach (var (coins, shown) in new[] { (249, false), (250, true) })
        {
            using var race = Race(coins: coins);
            race.UntilStartable();
            race.Host.Step(2);
            Assert.Equal(shown, Shop.canBuyObj!.ActiveInHierarchy);
        }
    }
}
