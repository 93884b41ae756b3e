using Trilane.Platform;

namespace Trilane;

/// <summary>The names the game plays sounds by.</summary>
public static class SoundNames
{
    public const string PushForce = "pushForce";
    public const string PlugIn = "plugIn";
    public const string PlugOut = "plugOut";
    public const string LevelEnd = "levelEndSound";
    public const string CollectGem = "collectGem";
    public const string Win = "winSound";
    public const int StepCount = 4;
    public const int StepBodyCount = 3;

    /// <summary>"stepSound" + n, n from 1 to <see cref="StepCount"/>.</summary>
    public static string Step(int n) => "stepSound" + n;
    /// <summary>"stepBodySound" + n, n from 1 to <see cref="StepBodyCount"/>.</summary>
    public static string StepBody(int n) => "stepBodySound" + n;

    /// <summary>Every name some part of the game plays; the sound list must have each.</summary>
    public static IEnumerable<string> Played()
    {
        for (int n = 1; n <= StepCount; n++) yield return Step(n);
        for (int n = 1; n <= StepBodyCount; n++) yield return StepBody(n);
        yield return PushForce;
        yield return PlugIn;
        yield return PlugOut;
        yield return LevelEnd;
        yield return CollectGem;
        yield return Win;
    }
}
