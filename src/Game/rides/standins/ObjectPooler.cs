/*
 * Appends each spawn request to one static list and creates no object, so the caller gets null.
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

/// <summary>The pool's spawn until the effect pool lands: it records what was asked for.</summary>
public sealed partial class ObjectPooler
{
    /// <summary>
    /// Static, so entries outlast a level and pile up until the list is cleared.
    /// </summary>
    public static readonly List<(ObjectType type, Vector3 pos, Transform? parent)> Spawned = new();

    public static SceneObject? SpawnFromPool(ObjectType type, Vector3 pos, Quaternion rotation, Transform? parent)
    {
        // The rotation is not kept, so a reader of the list can check only type, place and parent.
        Spawned.Add((type, pos, parent));
        return null;
    }
}
