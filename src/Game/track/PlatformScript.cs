using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Describes a track piece to the level builder: child 0 is the exit point, child 1 the entry point,
/// and on pieces that are not plain straights the lane point groups the runners' paths must follow.
/// It can also switch the piece's colliders off and on as a group.
/// </summary>
public sealed class PlatformScript : Behaviour
{
    public const string PuppetLayerName = "PuppetMaster";
    public const string CollectibleTag = "Collectible";

    public int platformIndex = -1;
    public int layer = -1;
    public List<Collider>? platformRigidbodies;
    public LevelScript? currentLevel;
    public Collider? myCollider;
    public bool isSleeping;
    public bool isActivated;
    /// <summary>Bodies released (gravity on, kinematic off) once the runners exist.</summary>
    public List<Rigidbody> rbsToActivate = new();
    /// <summary>Straight piece: lane points come from the entry and exit points, not from the groups.</summary>
    public bool BurayaBasarayBuYolunDuzOldugunuOnaylıyorumm = true;
    public Transforms[] PathPointsMid = [];
    public Transforms[] PathPointsRight = [];
    public Transforms[] PathPointsLeft = [];
    public MeshRenderer[] _meshArr = [];

    public Transform Exit => Transform.GetChild(0);
    public Transform Entry => Transform.GetChild(1);

    protected override void Start()
    {
        BuildColliderList();
        currentLevel = LevelManager._currentLevel;
        layer = Layers.NameToLayer(PuppetLayerName);
        if (layer == -1) Log.Error("ERROR: COULDN'T FIND CHARACTER CONTROLLER LAYER");
    }

    /// <summary>Every collider of the piece except the root's own and the collectibles'.</summary>
    private void BuildColliderList()
    {
        myCollider = GetComponent<Collider>();
        var all = new List<Collider>();
        SceneObject.GetComponentsInChildren(all, includeInactive: true);
        if (myCollider is not null) all.Remove(myCollider);
        all.RemoveAll(c => c.CompareTag(CollectibleTag));
        platformRigidbodies = all;
    }

    public void SleepAwakeRigidbodies(bool shouldSleep)
    {
        if (shouldSleep == isSleeping) return;
        if (platformRigidbodies is null) BuildColliderList();
        foreach (var c in platformRigidbodies!) c.Enabled = !shouldSleep;
        isSleeping = shouldSleep;
    }

    protected override void OnTriggerEnter(Collider other) { }
}
