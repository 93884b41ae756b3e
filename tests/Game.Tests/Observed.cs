using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>What the scene's sound manager and effect pool were asked for, heard through their events.</summary>
internal static class Observed
{
    public static readonly List<string> Sounds = new();
    public static readonly List<(ObjectType type, Vector3 pos, Transform? parent)> Effects = new();

    static Observed()
    {
        SoundManager.Played += Sounds.Add;
        ObjectPooler.Spawning += (t, p, parent) => Effects.Add((t, p, parent));
    }

    public static void Clear() { Sounds.Clear(); Effects.Clear(); }
}
