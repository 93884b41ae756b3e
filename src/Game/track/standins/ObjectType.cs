namespace Trilane;

// Stand-in until the effect pool lands: the kinds of pooled effect.
public enum ObjectType
{
    PlugIn, PlugOut, Fail, LevelEnd, BonusEnd, CollectibleCollect, MissPlug, HitStaticObject, BuyNewSkinParticle,
    BotSpawnParticle, CharCollectSpeedPowerUp, CharUpgradeLevelEndParticle, CharUpgradeGemParticle, CollectibleCollectEnd,
    OnGetUp, HammerSlam, TrailCollected, MinigamePerfect, MinigameOK, MinigameBad, LevelEndUnplug,
}
