using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Every stored-settings key of the game with its type, default and valid values, in one table. The game
/// scenes hold the stored settings to it before anything reads them (<see cref="Check"/>), so a hand-edited
/// or damaged value is clamped or reset with one warning naming the key, and written back.
/// Indexes into a list reset to their default when out of range (the nearest end is just another item,
/// perhaps a skin the player does not own); counts and amounts are clamped.
/// </summary>
public static class StoredKeys
{
    /// <summary>The highest level count kept; a win there keeps it (no one plays a million levels).</summary>
    public const int MaxLevel = 999_999;
    /// <summary>Levels won in one theme: a theme lasts five won levels.</summary>
    public const int LevelsPerTheme = 5;
    /// <summary>"SkinOfferCount" once the offer order is used up.</summary>
    public const int SkinOffersExhausted = 999;
    /// <summary>Room for a first-impression revenue written as text with 17 significant digits.</summary>
    public const int RevenueTextLength = 40;

    private static readonly int ThemeCount = LevelShells.ThemePool().Count;

    public static readonly IReadOnlyList<SettingRule> All =
    [
        // Level catalogue and themes
        SettingRule.Int(LevelManager.LevelKey, 0, 0, MaxLevel),
        SettingRule.Int(LevelManager.ThemeIndexKey, 0, 0, ThemeCount - 1, OutOfRange.Reset),
        SettingRule.Float(ThemeList.PercentageKey, 0f, 0f, 100f),
        SettingRule.Int(ThemeList.LevelIndexKey, 0, 0, LevelsPerTheme),
        // Race flow, runner body, wallet and name
        SettingRule.Int(GameManager.HapticKey, 1, 0, 1),
        SettingRule.Int(GameManager.ReviewKey, 0, 0, 1),
        SettingRule.IntWithoutDefault(TimingCharacterScript.PlayerPlaceKey, 1, 3),
        SettingRule.Int(UIManager.CoinKey, 0, 0, int.MaxValue),
        SettingRule.Int(TiltHint.ShownKey, 0, 0, 1),
        SettingRule.Int(UIManager.TotalCoinKey, 0, 0, int.MaxValue),
        SettingRule.String(UIManager.NameKey, UIManager.DefaultName, UIManager.NameCharacterLimit),
        SettingRule.Int(DrillHint.ShownKey, 0, 0, 1),
        // Shop, trails, upgrades, level-end skin offer
        SettingRule.Int(ShopManager.LastSelectedKey, 0, 0, SkinContent.Count - 1, OutOfRange.Reset),
        SettingRule.Int(ShopManager.LastSelectedTrailKey, -1, -1, TrailContent.Count - 1, OutOfRange.Reset),
        SettingRule.Int(TrailManager.TrailIndexToOfferKey, -1, -1, TrailContent.Count - 1, OutOfRange.Reset),
        SettingRule.Int(TrailManager.LastTrailOfferedLevelKey, -1, -1, MaxLevel),
        SettingRule.Int("gemUpgradeIndex", 0, 0, int.MaxValue),
        SettingRule.Int("levelEndUpgradeIndex", 0, 0, int.MaxValue),
        SettingRule.Int("currentSkinOffer", -1, -1, SkinContent.Count - 1, OutOfRange.Reset),
        SettingRule.Int("SkinOfferCount", -1, -1, SkinOffersExhausted),
        // Tutorials
        SettingRule.Int(FlapTutorial.SeenKey, 0, 0, 1),
        // Publisher services
        SettingRule.Int(MediationAdProvider.FirstSessionKey, 1, 0, 1),
        SettingRule.String(AdManager.FirstAdImpressionRevenueKeyPrefix, null, RevenueTextLength).ForEveryKeyStartingWith(),
        SettingRule.Int("AttRequestStatus", -1, -1, 1),
    ];

    /// <summary>Holds the current engine's stored settings to the table; returns the number of keys fixed.</summary>
    public static int Check() => PlayerSettings.Store.Check(All);
}
