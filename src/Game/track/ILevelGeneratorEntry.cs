using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Base of the level designers' generator entries (patterns, modules, units). They live on resource
/// templates and are read only while the level table is generated, never in play.
/// </summary>
public abstract class ILevelGeneratorEntry : Component
{
    public virtual LevelPrefabContainer? GetPrefab(int levelIndex) => null;
    public virtual Color GetColor() => new(0f, 1f, 0f, 1f);
    public virtual void ClearIndex() { }
}
