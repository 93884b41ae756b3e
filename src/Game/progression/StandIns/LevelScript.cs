using System.Collections;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The level object's root. Until level assembly exists, a level shell arrives already laid out:
/// start piece, runners and bots are children of the template, and the level only readies itself.
/// </summary>
public sealed class LevelScript : Behaviour
{
    public Transform? _start;
    public Transform? levelEnd;
    public Transform? _player;
    public bool _levelIsDone;
    public ThemeList? currentTheme;
    public List<TimingBot> levelBots = new();
    public List<SceneObject> levelBotChars = new();
    public TimingCharacterScript? playerCharScript;
    public PlayerThirdPerson? playerThirdPerson;
    public int currentPlace = 1;
    public bool isBonus;

    public bool levelIsDone => _levelIsDone;

    /// <summary>The start piece, which carries the start views.</summary>
    public Transform? start => _start;

    protected override void Start()
    {
        currentTheme = LevelManager.Instance?.GetLevelTheme();
        currentTheme?.GetThemeList();
        StartCoroutine(DelayLevel());
    }

    private IEnumerator DelayLevel()
    {
        yield return new WaitForSeconds(0.45f);
        foreach (var bot in levelBots) bot.charScript?.SwitchToKinematicMode();
        playerCharScript?.SwitchToKinematicMode();
        foreach (var root in levelBotChars) root.SetActive(false);
        Singleton<GameManager>.I?.ChangeCanPlay(false, true);
        _levelIsDone = true;
    }

    public TimingBot ActivateBot(int botIndex)
    {
        botIndex = Math.Clamp(botIndex, 0, levelBots.Count - 1);
        levelBotChars[botIndex].SetActive(true);
        var bot = levelBots[botIndex];
        bot.charScript?.SwitchToActiveMode();
        bot.ChangeBotCanPlay(false);
        return bot;
    }

    public void ChangeAllBotsMoveState(bool newCanPlay)
    {
        foreach (var bot in levelBots) bot.ChangeBotCanPlay(newCanPlay);
    }

    public void IncreasePlace() => currentPlace = Math.Clamp(currentPlace + 1, 1, levelBots.Count + 2);
    public int GetCurrentPlace() => Math.Clamp(currentPlace, 1, levelBots.Count + 2);
    public ThemeList? GetLevelTheme() => currentTheme;
}
