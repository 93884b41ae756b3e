using Trilane.Platform;

namespace Trilane.Demos;

/// <summary>
/// The game scene at the rewards (TRILANE_REWARDS_VIEW): "race" (the autopilot collecting coins),
/// "claim" (the win screen's multiplied claim playing its ad), "skin" (the skin bar filling after a win),
/// "offer" (a full bar offering its skin) and "upgrade" (an income step just bought on the before-game screen).
/// </summary>
internal static class RewardsShowcase
{
    public static readonly string[] Views = ["race", "claim", "skin", "offer", "upgrade"];

    public static IEnumerable<float> Build(Scene scene, DemoOptions options)
    {
        var view = options.RewardsView;
        // The offer view wins the fourth level of a skin, so the bar fills to the top.
        PlayerSettings.SetInt("Level", view switch { "offer" => 7, "upgrade" => 4, _ => 1 });
        PlayerSettings.SetInt(UIManager.CoinKey, view == "upgrade" ? 480 : 260);
        if (view == "race") Autopilot.IsOn = true;
        LevelShells.Register(Engine.Current.ResourceStore);
        foreach (var p in RaceScenes.BuildGame(scene)) yield return p * 0.9f;
        new SceneObject("Rewards Driver").AddComponent<Driver>().view = view;
        yield return 1f;
    }

    private sealed class Driver : Behaviour
    {
        public string view = "claim";
        private bool _started;

        protected override void Update()
        {
            if (_started || view == "race" || Singleton<GameManager>.I is not { startable: true } game) return;
            _started = true;
            StartCoroutine(view == "upgrade" ? Upgrade() : WinAndClaim(game));
        }

        private System.Collections.IEnumerator Upgrade()
        {
            yield return new WaitForSeconds(1.5f);
            UpgradeManager.I?.GemUpgradeToNext();
        }

        private System.Collections.IEnumerator WinAndClaim(GameManager game)
        {
            yield return new WaitForSeconds(1f);
            game.BeforeGameStartButton();
            while (!GameManager.CanPlay) yield return null;
            yield return new WaitForSeconds(1f);
            if (LevelManager.currentLevel is not { playerCharScript: { } player } level) yield break;
            if (level.playerThirdPerson is { } third) third.thisLevelCoin = 70;
            player.finishPlace = 1;
            player.Win();
            // The win screen waits for a rewarded ad before it offers the multiplied claim.
            while (WinMultiSetter.I is not { rewardedButton.Interactable: true }) yield return null;
            yield return new WaitForSeconds(1f);
            if (view == "claim") WinMultiSetter.I!.WinRewardedBTN();
            else game.ClaimNormal();
        }
    }
}
