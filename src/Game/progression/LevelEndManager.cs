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

    /// <summary>Shown over the shop preview when a skin is revealed at the level end.</summary>
    public SceneObject? _shopSceneSkipEndObject;

    public void CloseEndObject() => _shopSceneSkipEndObject?.SetActive(false);

    public void EndLevelEnd()
    {
        foreach (var b in skinButtons) b.Interactable = false;
    }
}
