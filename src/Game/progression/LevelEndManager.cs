using Trilane.Platform;

namespace Trilane;

/// <summary>The level-end sequence after a win. Placeholder: the skin offer comes later.</summary>
public sealed class LevelEndManager : Singleton<LevelEndManager>
{
    public SceneObject? _normalLevelEndUI;
    public List<Button> skinButtons = new();

    public void StartLevelEnd()
    {
        UIManager.Instance?.CloseAll();
        _normalLevelEndUI?.SetActive(true);
        Singleton<GameManager>.I?.WinGame();
    }

    public void EndLevelEnd()
    {
        foreach (var b in skinButtons) b.Interactable = false;
    }
}
