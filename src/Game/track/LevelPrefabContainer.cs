using Trilane.Platform;

namespace Trilane;

/// <summary>A piece picked by the generator, with the colour of the module it came from.</summary>
[Serializable]
public sealed class LevelPrefabContainer
{
    public AssetReference? prefabObj;
    public int unitListIndex;
    public Color moduleColor = new(0.5f, 0.5f, 0.5f, 1f);
}
