using System.Numerics;

namespace Trilane;

/// <summary>The runners' pooled effects go through the effect pool; tools and tests can listen.</summary>
public static class RunnerEffects
{
    public static event Action<string, Vector3>? Spawned;

    public static void Spawn(ObjectType kind, Vector3 position, Quaternion rotation)
    {
        Spawned?.Invoke(kind.ToString(), position);
        ObjectPooler.SpawnFromPool(kind, position, rotation, null);
    }
}
