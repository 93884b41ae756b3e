namespace Trilane;

/// <summary>The pooled effect kinds. The values are fixed: authored content refers to them by number.</summary>
public enum ObjectType
{
    PlugIn = 0,
    PlugOut = 1,
    Fail = 2,
    LevelEnd = 3,
    BonusEnd = 4,
    CollectibleCollect = 5,
    MissPlug = 6,
    HitStaticObject = 7,
    BuyNewSkinParticle = 8,
    BotSpawnParticle = 9,
    CharCollectSpeedPowerUp = 10,
    CharUpgradeLevelEndParticle = 11,
    CharUpgradeGemParticle = 12,
    CollectibleCollectEnd = 13,
    OnGetUp = 14,
    HammerSlam = 15,
    TrailCollected = 16,
    MinigamePerfect = 17,
    MinigameOK = 18,
    MinigameBad = 19,
    LevelEndUnplug = 20,
}
