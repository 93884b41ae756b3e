using Trilane.Platform;

namespace Trilane;

/// <summary>
/// A collector of objects tagged "Collectible": on a runner, or on a level-end ride whose rider collects.
/// Bots take coins away without pay; a runner past the finish is paid nothing for them.
/// </summary>
public sealed class CollectCollectible : Behaviour
{
    public bool isChar = true;
    public bool isEnd;
    public bool isPoleDancerAndCheckingLaneNum;
    public TimingCharacterScript? characterScript;
    public TimingVehicle? currentVehicle;

    protected override void Start()
    {
        if (isChar) characterScript = GetComponentInParent<TimingCharacterScript>();
        else currentVehicle = GetComponentInParent<TimingVehicle>();
    }

    protected override void OnTriggerEnter(Collider other) => Collect(other.SceneObject);

    public void Collect(SceneObject? item)
    {
        if (item is null || item.IsDestroyed || !item.CompareTag("Collectible")) return;
        var runner = isChar ? characterScript : currentVehicle?.currentCharScript;
        if (runner is null || !runner.canCollectCollectible) return;
        // A lane-checking collector takes only what lies in its rider's lane.
        if (isPoleDancerAndCheckingLaneNum && (item.GetComponentInParent<LaneNumHolder>() is not { } lane
            || (runner.charControlTiming?.lane ?? 0) != lane.laneNum)) return;
        var t = item.Transform;
        ObjectPooler.SpawnFromPool(isEnd ? ObjectType.CollectibleCollectEnd : ObjectType.CollectibleCollect, t.Position, t.Rotation, null);
        if (!runner.isBot)
        {
            TimingGameControl.I?.PlayCollectibleHapticIfAvailable();
            var gain = runner.didFinish ? 0 : TimingGameControl.Current.coinGainCount;
            if (LevelManager.currentLevel?.playerThirdPerson is { } third)
            {
                third.IncreaseCoin(gain);
                if (gain > 0) third.collectedCoinCount++;
            }
            if (!isEnd) SoundManager.I?.Play("collectGem");
        }
        Destroy(item);
    }
}
