using Trilane.Platform;

namespace Trilane;

/// <summary>The start piece and the two level-end pieces every level is framed with.</summary>
public sealed class ProceduralPool : Behaviour
{
    private static ProceduralPool? _instance;
    public static ProceduralPool? Instance => SceneLookup.Lazy(ref _instance);

    public new AssetReference Start = new();
    public AssetReference LevelEnd = new();
    /// <summary>The level end of the very first level.</summary>
    public AssetReference LevelEndFirstLevel = new();
}
