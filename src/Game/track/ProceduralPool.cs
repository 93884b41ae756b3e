using Trilane.Platform;

namespace Trilane;

/// <summary>The start piece and the two level-end pieces every level is framed with.</summary>
public sealed class ProceduralPool : Behaviour
{
    public static ProceduralPool? Instance => SceneLookup.Find<ProceduralPool>();

    public new AssetReference Start = new();
    public AssetReference LevelEnd = new();
    /// <summary>The level end of the very first level.</summary>
    public AssetReference LevelEndFirstLevel = new();
}
