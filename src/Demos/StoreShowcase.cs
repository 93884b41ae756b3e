using Trilane.Platform;

namespace Trilane.Demos;

/// <summary>
/// The game scene with the store in view (TRILANE_STORE_VIEW): "skins" and "skins2" (the two skin
/// pages), "trails" (the trail page), "buy" (a random buy shuffling), "race" (a race with a skin and a
/// trail on), "offer" (a won trail level's offer screen). A few items are owned so the pages show
/// both locked and owned buttons.
/// </summary>
internal static class StoreShowcase
{
    public static readonly string[] Views = ["skins", "skins2", "trails", "buy", "race", "offer"];

    public static IEnumerable<float> Build(Scene scene, DemoOptions options)
    {
        var view = options.StoreView;
        PlayerSettings.SetInt("Level", view == "offer" ? 3 : 2);
        PlayerSettings.SetInt(UIManager.CoinKey, 2400);
        if (view == "race") Autopilot.IsOn = true;
        LevelShells.Register(Engine.Current.ResourceStore);
        foreach (var p in RaceScenes.BuildGame(scene)) yield return p * 0.9f;
        new SceneObject("Store Driver").AddComponent<Driver>().view = view;
        yield return 1f;
    }

    private sealed class Driver : Behaviour
    {
        public string view = "skins";
        private bool _done;
        private float _ready = -1f;

        protected override void Update()
        {
            if (_done || Singleton<GameManager>.I is not { startable: true } game || ShopManager.Instance is not { } shop
                || PlayerData.Instance is not { } data) return;
            if (_ready < 0f) { _ready = Time.GameTime; return; }
            if (Time.GameTime - _ready < 1.3f) return;
            _done = true;
            foreach (var i in new[] { 3, 5, 14, 19 }) data.Buy(ShopType.one, i);
            // The offer view keeps trail 0 unowned: it is the one its level offers.
            foreach (var i in view == "offer" ? [6] : new[] { 0, 6 }) data.Buy(ShopType.two, i);
            // The second skin page shows a costume on the preview, the others a head object.
            shop.ButtonMethod(ShopType.one, view switch { "race" => 5, "skins2" => 19, _ => 3 });
            shop.ButtonMethod(ShopType.two, view == "offer" ? 6 : 0);
            switch (view)
            {
                case "race": return;
                case "offer":
                    game.BeforeGameStartButton();
                    StartCoroutine(WinSoon());
                    return;
            }
            shop.OpenShop();
            if (view == "skins2") shop.Page1GO?.GetComponent<SkinPager>()?.Show(1);
            if (view == "trails") shop.ChangeShopType(2);
            if (view == "buy") shop.BuyRandomButton();
        }

        private System.Collections.IEnumerator WinSoon()
        {
            while (!GameManager.CanPlay) yield return null;
            yield return new WaitForSeconds(1.5f);
            if (LevelManager.currentLevel is { playerCharScript: { } player } level)
            {
                if (level.playerThirdPerson is { } third) third.thisLevelCoin = 40;
                player.finishPlace = 1;
                player.Win();
            }
        }
    }
}
