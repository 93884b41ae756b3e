/*
 * Records the type and position of each requested effect instead of creating one; rotation and
 * parent are ignored. SpawnFromPool returns null every time, so a caller must cope without an
 * object.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

public enum ObjectType
{
    PlugIn, PlugOut, Fail, LevelEnd, BonusEnd, CollectibleCollect, MissPlug, HitStaticObject, BuyNewSkinParticle,
    BotSpawnParticle, CharCollectSpeedPowerUp, CharUpgradeLevelEndParticle, CharUpgradeGemParticle, CollectibleCollectEnd,
    OnGetUp, HammerSlam, TrailCollected, MinigamePerfect, MinigameOK, MinigameBad, LevelEndUnplug,
}

// Stand-in until the effect pool lands: records what was asked for.
public sealed class ObjectPooler : Singleton<ObjectPooler>
{
    /// <summary>
    /// Static and not emptied here, so entries pile up across levels.
    /// </summary>
    public static readonly List<(ObjectType type, Vector3 pos)> Spawned = new();

    public static SceneObject? SpawnFromPool(ObjectType type, Vector3 pos, Quaternion rotation, Transform? parent)
    {
        Spawned.Add((type, pos));
        return null;
    }
}
