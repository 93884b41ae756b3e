using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Hands out pre-made effect copies in rotation, per kind: a spawn restarts the oldest copy where it is
/// asked for and puts it straight back at the end of the queue. Nothing is created or destroyed in play.
/// </summary>
public sealed class ObjectPooler : Singleton<ObjectPooler>
{
    /// <summary>One kind's template and how many copies of it exist.</summary>
    [Serializable]
    public sealed class Pool
    {
        public ObjectType Type;
        public SceneObject? Prefab;
        public int Size;
    }

    public const string WrongTypeMessage = "Type Yanlış";

    /// <summary>The pool definitions, one per kind; read once when the pooler starts.</summary>
    public List<Pool> Pools = new();

    /// <summary>The copies of each kind, oldest first.</summary>
    public static Dictionary<ObjectType, Queue<SceneObject>> PoolDictionary { get => s_pools.Value; private set => s_pools.Value = value; }
    private static readonly EngineLocal<Dictionary<ObjectType, Queue<SceneObject>>> s_pools = new(static () => new());

    /// <summary>Each copy's local scale when it was made, so a reset undoes what a parent's scale did to it.</summary>
    public static Dictionary<SceneObject, Vector3> objToScale => s_scales.Value;
    private static readonly EngineLocal<Dictionary<SceneObject, Vector3>> s_scales = new(static () => new());

    private static readonly EngineLocal<ObjectPooler?> s_owner = new();

    protected override void Start() => BuildPools();

    protected override void OnDestroy()
    {
        // The queues hold this scene's objects; a later scene must not be handed them.
        if (ReferenceEquals(s_owner.Value, this)) Forget();
    }

    private static void Forget()
    {
        foreach (var queue in PoolDictionary.Values)
            foreach (var copy in queue) objToScale.Remove(copy);
        PoolDictionary = new();
        s_owner.Value = null;
    }

    private void BuildPools()
    {
        foreach (var stale in objToScale.Keys.Where(o => o.IsDestroyed).ToList()) objToScale.Remove(stale);
        var dictionary = new Dictionary<ObjectType, Queue<SceneObject>>();
        foreach (var pool in Pools)
        {
            if (pool?.Prefab is null || pool.Prefab.IsDestroyed)
            {
                Log.Error($"Effect pool {pool?.Type.ToString() ?? "(empty entry)"} has no template; it is left out");
                continue;
            }
            if (dictionary.ContainsKey(pool.Type))
            {
                Log.Warning($"Effect pool {pool.Type} is listed twice; the first one is kept");
                continue;
            }
            var queue = new Queue<SceneObject>(Math.Max(0, pool.Size));
            for (int i = 0; i < pool.Size; i++)
            {
                var copy = Templates.Instantiate(pool.Prefab, Transform);
                objToScale[copy] = copy.Transform.LocalScale;
                copy.SetActive(false);
                queue.Enqueue(copy);
            }
            dictionary[pool.Type] = queue;
        }
        PoolDictionary = dictionary;
        s_owner.Value = this;
    }

    /// <summary>Every spawn asked for (kind, position, parent), for tools and tests that listen.</summary>
    public static event Action<ObjectType, Vector3, Transform?>? Spawning { add => s_spawning.Value += value; remove => s_spawning.Value -= value; }
    private static readonly EngineLocal<Action<ObjectType, Vector3, Transform?>?> s_spawning = new();

    /// <summary>
    /// Restarts the oldest copy of <paramref name="type"/> at the given world pose and returns it. With a
    /// <paramref name="parent"/> the copy is attached to it (keeping the pose); without one it stays wherever
    /// it is attached. A kind without a pool is logged and gives null.
    /// </summary>
    public static SceneObject? SpawnFromPool(ObjectType type, Vector3 pos, Quaternion rotation, Transform? parent = null)
    {
        s_spawning.Value?.Invoke(type, pos, parent);
        if (!PoolDictionary.TryGetValue(type, out var queue) || !DropDestroyed(type, queue))
        {
            Log.Warning(WrongTypeMessage);
            return null;
        }
        var copy = queue.Dequeue();
        copy.SetActive(false);
        copy.SetActive(true);
        copy.Transform.SetPositionAndRotation(pos, rotation);
        if (parent is not null && !parent.IsDestroyed) copy.Transform.SetParent(parent, worldPositionStays: true);
        queue.Enqueue(copy);
        return copy;
    }

    /// <summary>Brings every copy back under the pooler at its original local scale, switched off. Queue order is kept.</summary>
    public void ResetPooler()
    {
        foreach (var (type, queue) in PoolDictionary)
        {
            DropDestroyed(type, queue);
            foreach (var copy in queue)
            {
                copy.Transform.SetParent(Transform, worldPositionStays: true);
                if (objToScale.TryGetValue(copy, out var scale)) copy.Transform.LocalScale = scale;
                copy.SetActive(false);
            }
        }
    }

    // A copy destroyed with the object it was attached to can never be handed out again.
    private static bool DropDestroyed(ObjectType type, Queue<SceneObject> queue)
    {
        int before = queue.Count;
        for (int i = 0; i < before; i++)
        {
            var copy = queue.Dequeue();
            if (copy.IsDestroyed) objToScale.Remove(copy);
            else queue.Enqueue(copy);
        }
        if (queue.Count < before)
            Log.Error($"{before - queue.Count} {type} effect copies were destroyed with their host; {queue.Count} remain");
        return queue.Count > 0;
    }
}
