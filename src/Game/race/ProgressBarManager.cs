using Trilane.Platform;

namespace Trilane;

/// <summary>The race and theme progress displays. Placeholder: for now it lights the level-end marks of the theme.</summary>
public sealed class ProgressBarManager : Behaviour
{
    public static ProgressBarManager? Instance => SceneLookup.Find<ProgressBarManager>();

    public bool gameEnd;
    public SceneObject[] winChecks = [];
    public SceneObject[] beforeChecks = [];

    public Transform? _inGameEnd, _ingameMid;
    public float totalDis;

    /// <summary>The in-race bar measures the player between the start and the finish.</summary>
    public void SetData(Transform? start, Transform? end, Transform? mid)
    {
        totalDis = start is not null && end is not null ? System.Numerics.Vector3.Distance(start.Position, end.Position) : 0f;
        _inGameEnd = end;
        _ingameMid = mid;
        gameEnd = false;
    }

    public void SetWinProgressBar() => Light(winChecks);
    public void SetBeforeGameProgressBar() => Light(beforeChecks);

    private static void Light(SceneObject[] checks)
    {
        var theme = LevelManager.Instance?.currentTheme;
        int lit = theme is null ? 0 : (int)MathF.Round(theme.levelOpenPercentage / 20f);
        for (int i = 0; i < checks.Length; i++) checks[i].SetActive(i < lit);
    }
}
