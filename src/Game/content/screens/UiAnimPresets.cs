using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Ready-made UI animations the game's screens use by name. Each is a function building a fresh clip;
/// <see cref="Attach"/> adds one to an animator with its trigger (or, for "CanGo", its bool).
/// All end at rest, so a finished one-shot leaves the element exactly as it was.
/// </summary>
public static class UiAnimPresets
{
    public const string Checks = "Checks", SpeedUp = "SpeedUp", UpgradeSpeed = "UpgradeSpeed", RandomBuy = "RandomBuy",
        NewSkin = "newSkin", CanGo = "CanGo", SkinUnlock = "SkinUnlock";

    public static IReadOnlyList<string> Names { get; } = [Checks, SpeedUp, UpgradeSpeed, RandomBuy, NewSkin, CanGo, SkinUnlock];

    private static readonly Color Invisible = new(1, 1, 1, 0);

    /// <summary>A check mark popping in: grows from nothing past full size, settles, with a little twist.</summary>
    public static UiAnimClip ChecksClip() => new UiAnimClip(Checks, 0.45f)
        .Scale((0f, 0f), (0.18f, 1.3f), (0.3f, 0.92f), (0.45f, 1f))
        .Rotate((0f, -20f), (0.18f, 6f), (0.45f, 0f))
        .Tint((0f, Invisible), (0.12f, Color.White), (0.45f, Color.White));

    /// <summary>A quick bright pulse that hops up a touch.</summary>
    public static UiAnimClip SpeedUpClip() => new UiAnimClip(SpeedUp, 0.5f)
        .Scale((0f, 1f), (0.12f, 1.22f), (0.3f, 0.96f), (0.5f, 1f))
        .Move((0f, Vector2.Zero), (0.12f, new Vector2(0, 8)), (0.5f, Vector2.Zero))
        .Tint((0f, Color.White), (0.12f, new Color(1f, 1f, 0.6f)), (0.5f, Color.White));

    /// <summary>Squash and stretch, like a spring being wound up.</summary>
    public static UiAnimClip UpgradeSpeedClip() => new UiAnimClip(UpgradeSpeed, 0.5f)
        .ScaleXY((0f, Vector2.One), (0.08f, new Vector2(1.25f, 0.8f)), (0.2f, new Vector2(0.86f, 1.2f)),
            (0.35f, new Vector2(1.06f, 0.96f)), (0.5f, Vector2.One));

    /// <summary>A shuffle: jitters side to side with a wobble, then bounces into place.</summary>
    public static UiAnimClip RandomBuyClip() => new UiAnimClip(RandomBuy, 0.6f)
        .Move((0f, Vector2.Zero), (0.08f, new Vector2(-12, 6)), (0.16f, new Vector2(12, 0)), (0.24f, new Vector2(-8, 4)),
            (0.32f, new Vector2(8, 0)), (0.44f, new Vector2(0, 5)), (0.6f, Vector2.Zero))
        .Rotate((0f, 0f), (0.08f, -8f), (0.16f, 8f), (0.24f, -5f), (0.32f, 5f), (0.6f, 0f))
        .Scale((0f, 1f), (0.3f, 1.08f), (0.44f, 0.95f), (0.6f, 1f));

    /// <summary>A reveal: spins and pops in from nothing, fading in.</summary>
    public static UiAnimClip NewSkinClip() => new UiAnimClip(NewSkin, 0.6f)
        .Scale((0f, 0f), (0.25f, 1.25f), (0.4f, 0.93f), (0.6f, 1f))
        .Rotate((0f, -90f), (0.25f, 8f), (0.45f, 0f), (0.6f, 0f))
        .Tint((0f, Invisible), (0.2f, Color.White), (0.6f, Color.White));

    /// <summary>A gentle breathing pulse, looped while the "go" button is ready.</summary>
    public static UiAnimClip CanGoClip() => new UiAnimClip(CanGo, 1.0f, loop: true)
        .Scale((0f, 1f), (0.5f, 1.07f), (1f, 1f));

    /// <summary>A big celebratory punch: overshoot, wobble, settle.</summary>
    public static UiAnimClip SkinUnlockClip() => new UiAnimClip(SkinUnlock, 0.8f)
        .Scale((0f, 1f), (0.1f, 1.45f), (0.25f, 0.86f), (0.4f, 1.14f), (0.55f, 0.97f), (0.8f, 1f))
        .Rotate((0f, 0f), (0.1f, -12f), (0.25f, 10f), (0.4f, -5f), (0.55f, 2f), (0.8f, 0f));

    /// <summary>Builds a preset by name; null (logged) for an unknown name.</summary>
    public static UiAnimClip? Build(string name)
    {
        UiAnimClip? clip = name switch
        {
            Checks => ChecksClip(),
            SpeedUp => SpeedUpClip(),
            UpgradeSpeed => UpgradeSpeedClip(),
            RandomBuy => RandomBuyClip(),
            NewSkin => NewSkinClip(),
            CanGo => CanGoClip(),
            SkinUnlock => SkinUnlockClip(),
            _ => null,
        };
        if (clip is null) Log.Error($"No UI animation preset '{name}'");
        return clip;
    }

    /// <summary>Adds presets as states: looping ones behind a bool of the same name, the rest behind a trigger.</summary>
    public static UiAnimator Attach(UiAnimator animator, params string[] names)
    {
        foreach (var name in names)
        {
            if (Build(name) is not { } clip) continue;
            animator.AddState(clip);
            if (clip.Loop) animator.AddBool(name, name);
            else animator.AddTrigger(name);
        }
        return animator;
    }
}
