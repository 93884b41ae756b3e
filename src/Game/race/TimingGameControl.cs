using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The race tuning record: timings, rewards, forces and lists that the race flow, the runners, the
/// rides and the level end read. Code defaults live here; the game scene fills the lists it cannot
/// know (flags, pose names) from content.
/// </summary>
public sealed class TimingGameControl : Singleton<TimingGameControl>
{
    /// <summary>The scene's tuning record, or else <see cref="Defaults"/>.</summary>
    public static TimingGameControl Current => I ?? Defaults;

    public float collectibleHapticCooldown = 0.4f;
    public float maxBotSpawnTimeAfterStart = 3f;
    public float gameStartAfterPress = 3f;
    public float botNamesDisappearAfterPress = 8f;
    public LayerMask waterLayer;
    public float pushBackCooldown = 0.4f;
    public float startGameCameraLerpMultiplier = 0.4f;
    public float speedPowerUpDuration = 6f;
    public AnimationCurve speedPowerUpSpeedCurve = AnimationCurve.Constant(0f, 1f, 1f);
    public int coinGainCount = 10;
    public int levelEndCoinGainCount1st = 50;
    public int levelEndCoinGainCount2nd = 50;
    public int levelEndCoinGainCount3rd = 50;
    public int bumpCupCoinGainCount = 150;
    public int firstPlaceSegmentCount = 11;
    public int secondPlaceSegmentCount = 5;
    public int thirdPlaceSegmentCount = 2;
    public float fadeInGroupFadeInDuration = 1f;
    public float fadeInGroupFadeOutDuration = 1f;
    public float fadeInGroupWinFadeInDelay = 1f;
    public float fadeInGroupWinFadeOutDelay = 1f;
    public float fadeOutStartDelay = 2f;
    public float fadeOutStartDuration = 0.4f;
    public float trailRewardedCanvasFadeInDur = 0.4f;
    public int botCustomizationLevelTreshold = 14;
    public List<string> botFakeNames = new(DefaultBotNames);
    public List<Sprite> botFlags = new();
    public float plugShakeMagnitude = 5f;
    public float plugRoughness = 10f;
    public float plugFadeInTime = 0.1f;
    public float plugFadeOutTime = 0.8f;
    public LayerMask puppetLayer;
    public Vector3 instantiateOffsetFromStart = new(0f, 0.2f, 2f);
    public float charRagDollMass = 20f;
    public float pushForce = 11f;
    public float stepSoundCooldown = 0.4f;
    public float stepSoundStartPressingDelay = 0.25f;
    public float stepBodySoundDelay = 0.05f;
    public List<string> loseAnimStateNames = new();
    public List<string> winAnimStateNames = new();
    public float gemMultiplier = 1f;
    // Scene values: the podium signs the level-end pole rides put up by place.
    public SceneObject? firstPlaceObject;
    public SceneObject? secondPlaceObject;
    public SceneObject? thirdPlaceObject;
    public bool canPlayCollectibleHaptic = true;

    public static readonly IReadOnlyList<string> DefaultBotNames =
    [
        "Tamsin", "Orrin", "Wilda", "Fenno", "Ysolde", "Rirada", "Dedira", "Dezov", "Vizidazi", "Dozo",
        "Zedadavo", "Rered", "Vederu", "Rirore", "Zivadive", "Zaza", "Rezida", "Zozevo", "Vavar", "Dorarov",
        "Ziruza", "Vizav", "Dizoreru", "Zirozov", "Vavudorur", "Duviz", "Vare", "Vozodu", "Veviror", "Zoruzi",
        "Zozuz", "Vuvurav", "Ruvovad", "Duvovi", "Daziroz", "Vorir", "Reror", "Rizavev", "Vida", "Zuvozud",
        "Dozeda", "Zidovarade", "Radezur", "Davaz", "Radu", "Ruroz", "Divar", "Dez", "Doduviv", "Vuzid",
        "Riro", "Zor", "Vedoz", "Vuzuvu", "Vozovo",
    ];

    public string GetRandomBotName() => botFakeNames[Rand.Cosmetic.Range(0, botFakeNames.Count)];

    public Sprite GetRandomBotFlag() => botFlags[Rand.Cosmetic.Range(0, botFlags.Count)];

    public void PlayCollectibleHapticIfAvailable()
    {
        if (!canPlayCollectibleHaptic || Singleton<GameManager>.I is not { isHapticEnabled: true }) return;
        canPlayCollectibleHaptic = false;
        Haptics.Light();
        UtilityRoutines.Instance.DelayedCall(collectibleHapticCooldown, static self => self.canPlayCollectibleHaptic = true, this);
    }

    /// <summary>The record's defaults, for code that runs where a scene has no tuning record. Last: it reads the static lists above.</summary>
    public static readonly TimingGameControl Defaults = new();
}
