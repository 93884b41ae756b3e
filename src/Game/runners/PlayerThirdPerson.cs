/*
 * Moves a camera follow point along with the player and hands that point, or one of the presets,
 * to CameraManager when the view changes. Awake indexes the presets and measures their offsets,
 * Start measures the main offset, and from then on Update and FixedUpdate both place the follow
 * point at the player's position plus that offset. Update also writes the ground material's fog
 * values while the player is low.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The player's camera target: its follow point tracks the player, it holds the player's camera
/// presets, counts the level's coins and keeps the ground fog at the player's height.
/// </summary>
public sealed class PlayerThirdPerson : Singleton<PlayerThirdPerson>
{
    public enum CamType { Original = 0, Loop = 1, Spiral = 2, Bridge = 3, Forward = 4, Drill = 5, Wheel = 6, Angle8 = 7, Angle9 = 8, Angle10 = 9, Test = 10, Static = 11 }

    public const string FogStartProperty = "_FogYStartPos", FogHeightProperty = "_FogHeight";

    public Transform? lerpTargetTransform;
    public Transform? playerTransform;
    public Vector3 startOffset;
    public Vector3 newLerpTargetPos;
    public int thisLevelCoin;
    /// <summary>Coins picked up from the track this level (each paid into <see cref="thisLevelCoin"/>).</summary>
    public int collectedCoinCount;
    public bool doUpdateLerpTransform = true;
    public TimingCharacterScript? charScript;
    public PlayerAngle[] _playerAngles = [];
    public Material? _groundMat;
    public Dictionary<CamType, PlayerAngle> CamArray = new();

    protected override void Awake()
    {
        _groundMat ??= Singleton<GameManager>.I?._groundMat;
        CamArray.Clear();
        foreach (var a in _playerAngles)
        {
            // With both transforms set, the scene placement replaces the preset's own startOffset;
            // otherwise that value stays. If two presets share a type, the later one wins in
            // CamArray.
            if (a.transform is not null && playerTransform is not null) a.startOffset = a.transform.Position - playerTransform.Position;
            CamArray[a.type] = a;
        }
    }

    protected override void Start()
    {
        charScript ??= GetComponentInParent<TimingCharacterScript>(includeInactive: true) ?? GetComponentInChildren<TimingCharacterScript>(includeInactive: true);
        // The gap between the two transforms at this moment is what Track keeps, so moving either
        // one before Start changes the framing.
        if (lerpTargetTransform is not null && playerTransform is not null) startOffset = lerpTargetTransform.Position - playerTransform.Position;
        ResetFog();
    }

    /// <summary>The ground fog at track level (after a fall has pulled it down).</summary>
    public void ResetFog()
    {
        _groundMat?.SetFloat(FogStartProperty, -2.73f);
        _groundMat?.SetFloat(FogHeightProperty, -0.44f);
    }

    protected override void Update()
    {
        Track();
        if (playerTransform is { IsDestroyed: false } p && _groundMat is not null)
        {
            var h = p.Position.Y;
            // At 0.3 or higher nothing is written, so the fog keeps its last values until
            // ResetFog. A player at -5 gives a start of -7.73 and a height of -5.64.
            if (h < 0.3f)
            {
                _groundMat.SetFloat(FogStartProperty, h - 2.73f);
                _groundMat.SetFloat(FogHeightProperty, h - 0.64f);
            }
        }
    }

    protected override void FixedUpdate() => Track();

    private void Track()
    {
        // StopCameraFollow clears the flag and no method here sets it again, so following resumes
        // only when other code does.
        if (!doUpdateLerpTransform || lerpTargetTransform is null || playerTransform is not { IsDestroyed: false } p) return;
        newLerpTargetPos = p.Position + startOffset;
        lerpTargetTransform.Position = newLerpTargetPos;
    }

    public void ChangeCamToPlayer(float camSpeedMultiplier) =>
        CameraManager.I?.ChangeLerpTargetTransform(lerpTargetTransform, playerTransform, startOffset, camSpeedMultiplier, false);

    public void ChangeCam(CamType type)
    {
        // A type without a preset is logged and leaves the camera as it was.
        if (!CamArray.TryGetValue(type, out var p)) { Log.Info("Type Yanlış"); return; }
        CameraManager.I?.ChangeLerpTargetTransform(p.transform, playerTransform, p.startOffset, p.lerpSpeed, false);
    }

    public void IncreaseCoin(int increaseAmount) => thisLevelCoin = Wallet.SaturatingAdd(thisLevelCoin, increaseAmount);
    public int GetThisLevelCoin() => thisLevelCoin;
    public void StopCameraFollow() => doUpdateLerpTransform = false;
}
