using System.Numerics;

namespace Trilane;

/// <summary>The runners' pooled effects go through the effect pool; tools and tests can listen.</summary>
public static class RunnerEffects
{
    public static event Action<string, Vector3>? Spawned { add => s_spawned.Value += value; remove => s_spawned.Value -= value; }
    private static readonly Trilane.Platform.EngineLocal<Action<string, Vector3>?> s_spawned = new();

    public static void Spawn(ObjectType kind, Vector3 position, Quaternion rotation)
    {
        s_spawned.Value?.Invoke(kind.ToString(), position);
        ObjectPooler.SpawnFromPool(kind, position, rotation, null);
    }
}
