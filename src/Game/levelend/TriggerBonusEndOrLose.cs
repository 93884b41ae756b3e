using Trilane.Platform;

namespace Trilane;

/// <summary>
/// A gate that ends a bonus level without the finish line: a win gate passes the level for the
/// player, a lose gate fails it. Bots that reach a gate stop there; at a lose gate they vanish.
/// Each runner is handled once, whichever of its ragdoll parts enters first.
/// </summary>
public sealed class TriggerBonusEndOrLose : Behaviour
{
    public const string PuppetLayerName = "PuppetMaster";
    public const string WinSound = "winSound";

    public bool isTriggerWin = true;
    public int layer = -1;
    public bool isActivated;
    public List<TimingCharacterScript> charScripts = new();

    protected override void Start()
    {
        if (GetComponent<MeshRenderer>() is { } r) r.Enabled = false;
        layer = Layers.NameToLayer(PuppetLayerName);
        if (layer < 0) Log.Error("ERROR: COULDN'T FIND Puppet LAYER");
    }

    protected override void OnTriggerEnter(Collider other) => Enter(other);

    /// <summary>A collider entering the gate (the trigger's work, callable for a collider known to be inside).</summary>
    public void Enter(Collider other)
    {
        if (other.SceneObject.Layer != layer || !GameManager.CanPlay || isActivated) return;
        var body = other.GetComponentInParent<TimingCharacterScript>(includeInactive: true);
        if (body is null || charScripts.Contains(body)) return;
        charScripts.Add(body);
        var game = Singleton<GameManager>.I;
        bool haptics = game?.isHapticEnabled ?? false;
        if (!body.isBot)
        {
            if (isTriggerWin)
            {
                isActivated = true;
                if (haptics) Haptics.Success();
                game?.LevelPassed();
                ObjectPooler.SpawnFromPool(ObjectType.BonusEnd, Transform.Position, Transform.Rotation, null);
                SoundManager.I?.Play(WinSound);
            }
            else
            {
                if (haptics) Haptics.Failure();
                LevelManager.currentLevel?.playerThirdPerson?.StopCameraFollow();
                game?.Fail();
                ObjectPooler.SpawnFromPool(ObjectType.Fail, other.Transform.Position, other.Transform.Rotation, null);
            }
            return;
        }
        if (body.charControlTiming is { } control) control.canPlay = false;
        if (!isTriggerWin) body.SceneObject.SetActive(false);
    }
}
