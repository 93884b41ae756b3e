using Trilane.Platform;

namespace Trilane;

/// <summary>The store's scene content: the save keeper with its sizes and developer switches.</summary>
internal static class StoreContent
{
    /// <summary>Developer switches of the shipped scene: both off.</summary>
    public const bool DevFirstTime = false, OpenAll = false;

    public static PlayerData AddPlayerData(SceneObject managers)
    {
        var data = managers.AddComponent<PlayerData>();
        data._shopOneTypeLenght = 24;
        data._shopTrailLenght = 16;
        data._devFirstTime = DevFirstTime;
        data._openAll = OpenAll;
        return data;
    }
}
