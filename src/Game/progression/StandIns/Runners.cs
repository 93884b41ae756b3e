using Trilane.Platform;

namespace Trilane;

/// <summary>The run controller's race flag; the real controller turns the held finger into speed.</summary>
public class CharControlTiming : Behaviour
{
    public bool canPlay;
    public int lane = 1;
}

/// <summary>
/// A runner's body. Until the runner figure exists it keeps the mode switches, the place and the
/// win and lose paths the race flow needs.
/// </summary>
public sealed class TimingCharacterScript : Behaviour
{
    public bool isBot;
    public bool isActiveMode;
    public int finishPlace = 1;
    public CharControlTiming? charControl;
    public ActiveRagdoll? ragdollController;
    public Rigidbody? hipRb;
    public PathHolder? charPath;
    public Customizable? currentCustomizable;

    public void SwitchToActiveMode() { isActiveMode = true; ragdollController?.SwitchToActiveMode(); }
    public void SwitchToKinematicMode() { isActiveMode = false; ragdollController?.SwitchToKinematicMode(); }

    /// <summary>The player's win: place reward, win-screen place, theme progress, then the level is passed.</summary>
    public void Win()
    {
        if (isBot) return;
        var tuning = TimingGameControl.I!;
        var reward = finishPlace switch { 1 => tuning.levelEndCoinGainCount1st, 2 => tuning.levelEndCoinGainCount2nd, _ => tuning.levelEndCoinGainCount3rd };
        var third = LevelManager.currentLevel?.playerThirdPerson;
        if (third is not null) third.thisLevelCoin = Wallet.SaturatingAdd(third.thisLevelCoin, reward);
        UIManager.Instance?.SetModificationsOnWinUI(finishPlace);
        if (LevelManager.currentLevel?.currentTheme is { } theme)
            theme.levelOpenPercentage = Math.Clamp(theme.levelOpenPercentage + 20f, 0f, 100f);
        Singleton<GameManager>.I?.LevelPassed();
    }

    public void Lose()
    {
        if (!isBot) Singleton<GameManager>.I?.BotWin();
    }
}

/// <summary>A bot's controller: ignores the race flag until the race flow has released it.</summary>
public sealed class TimingBot : CharControlTiming
{
    public SceneObject? countdownCloseObject;
    public SceneObject? rootObj;
    public TimingCharacterScript? charScript;
    public bool isReleased;
    public string botName = "";
    public Sprite? botFlag;

    protected override void Awake()
    {
        if (TimingGameControl.I is { } t && t.botFakeNames.Count > 0 && t.botFlags.Count > 0)
            SetBotNameAndFlag(t.GetRandomBotName(), t.GetRandomBotFlag());
    }

    public void SetBotNameAndFlag(string name, Sprite flag) { botName = name; botFlag = flag; }

    public void ChangeBotCanPlay(bool newCanPlay)
    {
        if (!isReleased) return;
        canPlay = newCanPlay;
    }
}
