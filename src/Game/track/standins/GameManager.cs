using Trilane.Platform;

namespace Trilane;

// Stand-in until the race branch's race flow lands: the run flag the level build resets.
public sealed class GameManager : Singleton<GameManager>
{
    public bool CanPlay;

    public void ChangeCanPlay(bool newCanPlay, bool changeBot)
    {
        CanPlay = newCanPlay;
        if (!changeBot || LevelManager._currentLevel is not { } level) return;
        foreach (var bot in level.levelBots) bot.ChangeBotCanPlay(newCanPlay);
    }
}
