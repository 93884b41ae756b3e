using Trilane.Platform;

namespace Trilane;

// Stand-in until the bot driver lands.
public sealed class TimingBot : Behaviour
{
    public SceneObject? rootObj;
    public int lane;
    public bool canPlay;

    public void ChangeBotCanPlay(bool newCanPlay)
    {
        if (rootObj is null || !rootObj.ActiveSelf) return;   // a bot not yet released ignores it
        canPlay = newCanPlay;
    }
}
