using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The runners' trigger volumes placed in track pieces: camera presets and camera points for the
/// player, behaviour changers and waiter/mover pairs for the bots. Every volume is an invisible box
/// under a "Triggers" child of the piece, positioned in the piece's own space (+Z ahead, the player's
/// lane at +X, the bots' at 0 and −X).
/// </summary>
public static class TrackTriggers
{
    private const float D = TrackDimensions.LaneOffset;

    /// <summary>Centre (X) of the two bot lanes and the width that covers both.</summary>
    public const float BotLanesX = -D / 2f, BotLanesWidth = 2f * D;

    /// <summary>Width that covers all three lanes.</summary>
    public const float AllLanesWidth = TrackDimensions.RoadWidth;

    /// <summary>Depth (m, along the track) of a volume: deep enough that no runner steps over it in one physics step.</summary>
    public const float Depth = 1.2f;

    private static Transform Holder(Transform piece) =>
        piece.Find("Triggers") ?? new SceneObject("Triggers", piece).Transform;

    private static SceneObject Volume(Transform piece, string name, Vector3 at, float width, float height = 3f)
    {
        var o = new SceneObject(name, Holder(piece));
        o.Transform.LocalPosition = at + new Vector3(0f, height / 2f, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, height, Depth);
        box.IsTrigger = true;
        return o;
    }

    /// <summary>A volume across all lanes that switches the player's camera to a preset of the player's.</summary>
    public static CameraChanger CameraPreset(Transform piece, Vector3 centre, PlayerThirdPerson.CamType type)
    {
        var changer = Volume(piece, "Camera " + type, centre, AllLanesWidth).AddComponent<CameraChanger>();
        changer.isCamDynamic = true;
        changer.type = type;
        return changer;
    }

    /// <summary>
    /// A volume on the player's lane that swings the camera to <paramref name="view"/> (in piece space)
    /// and keeps it at that offset from the player's hip; the view looks at <paramref name="lookAt"/>.
    /// </summary>
    public static ChangeCameraTrigger CameraPoint(Transform piece, Vector3 centre, Vector3 view, Vector3 lookAt, float startSpeed = 0.6f)
    {
        var trigger = Volume(piece, "Camera Point", centre + new Vector3(D, 0f, 0f), D).AddComponent<ChangeCameraTrigger>();
        var point = new SceneObject("Camera Point View", Holder(piece)).Transform;
        point.SetLocalPositionAndRotation(view, Mathx.LookRotation(lookAt - view, Vector3.UnitY));
        trigger.newTargetLerp = point;
        trigger.newLerpMultiplier = startSpeed;
        return trigger;
    }

    /// <summary>A volume over the bot lanes that gives the bots' heads passing it a new behaviour type.</summary>
    public static TimingBotBehaviourChanger BehaviourChanger(Transform piece, Vector3 centre, TimingBotBehaviourType type,
        bool stopFirst = false, bool onlyTapHold = false)
    {
        var changer = Volume(piece, "Bots " + type, centre + new Vector3(BotLanesX, 0f, 0f), BotLanesWidth).AddComponent<TimingBotBehaviourChanger>();
        changer.newBehaviourType = type;
        changer.makeItStop = stopFirst;
        changer.shouldOnlyEffectTapHold = onlyTapHold;
        changer.shouldCheckHeadTag = true;
        return changer;
    }

    /// <summary>
    /// A waiter over the bot lanes at <paramref name="wait"/> that holds bots arriving there, and its
    /// mover across all lanes at <paramref name="move"/> that lets them go once the player reaches it.
    /// A mover a little before the waiter lets the bots go (with a shove back) as the player draws near.
    /// If the player passes the mover first, the waiter never holds anyone.
    /// </summary>
    public static (AIControllerDuoWaiter waiter, AIControllerDuoMover mover) WaitForPlayer(Transform piece, Vector3 wait, Vector3 move)
    {
        var waiter = Volume(piece, "Bots Wait", wait + new Vector3(BotLanesX, 0f, 0f), BotLanesWidth).AddComponent<AIControllerDuoWaiter>();
        var mover = Volume(piece, "Bots Go", move, AllLanesWidth).AddComponent<AIControllerDuoMover>();
        mover.duoWaiters.Add(waiter);
        return (waiter, mover);
    }
}
