using Trilane.Platform;

namespace Trilane;

/// <summary>One piece of a unit; only randomisable pieces are drawn after the fixed opening.</summary>
[Serializable]
public sealed class PrefabsAndRandomizable
{
    public bool isRandomizable = true;
    public AssetReference? prefab;

    public PrefabsAndRandomizable() { }
    public PrefabsAndRandomizable(string key, bool randomizable = true) { prefab = new AssetReference(key); isRandomizable = randomizable; }
}
