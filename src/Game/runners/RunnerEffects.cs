using System.Numerics;

namespace Trilane;

/// <summary>Routes the runners' pooled effects; a no-op until the effect pool exists, so tools can listen.</summary>
public static class RunnerEffects
{
    public static event Action<string, Vector3>? Spawned;

    public static void Spawn(string kind, Vector3 position, Quaternion rotation) => Spawned?.Invoke(kind, position);
}
