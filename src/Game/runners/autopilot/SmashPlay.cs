using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The autopilot's play under a worn smashing ride. With the hammer on and blocks ahead on its lane it
/// keeps running and drags the finger down to wind up; once charged and close to the blocks it drags
/// up to slam, and winds up again if blocks are left when the slam ends. Under the cannon it simply
/// keeps going (its own shots flying ahead are nothing to wait for).
/// </summary>
public sealed class SmashPlay
{
    /// <summary>Share of the game view's height the thumb moves for a drag, either way from its rest.</summary>
    public const float DragShare = 0.07f;
    /// <summary>Metres of lane ahead watched for blocks.</summary>
    public const float BlockLookAhead = 14f;
    /// <summary>Metres before the nearest block at which a charged hammer slams.</summary>
    public const float SlamReach = 2.5f;
    /// <summary>Metres sideways within which a block stands on the runner's lane.</summary>
    public const float LaneHalfWidth = 1.2f;

    private readonly List<DestroyableBlock> _blocks = new();
    private LevelScript? _level;
    private bool _active;
    private float _dragY;

    /// <summary>
    /// True while a worn smashing ride decides the finger: it is then held, with the thumb moved by
    /// <paramref name="drag"/> (pixels, y down) from its rest.
    /// </summary>
    public bool Play(out Vector2 drag)
    {
        drag = Vector2.Zero;
        var player = LevelManager.currentLevel?.playerCharScript;
        var control = player?.charControlTiming;
        if (control?.currentSnap is not { IsDestroyed: false, shouldKillPuppet: false } snap || snap.currentVehicle is not { isControlling: true } ride)
        {
            _active = false;
            return false;
        }
        if (ride is not HammerVehicle hammer) return ride is HeadCannonVehicle;
        // The first frame puts the thumb at rest: a finger pressed just now starts its strokes there.
        if (!_active) { _active = true; _dragY = 0f; return true; }
        float? nearest = NearestBlock(control.Position, control.forwardVec);
        // Between strokes the thumb stays where the last one ended; each stroke crosses the rest to the other side.
        if (!hammer.slamming && nearest is not null)
            _dragY = (!hammer.isCharged || nearest > SlamReach ? 1f : -1f) * DragShare * Screen.Height;
        drag = new Vector2(0f, _dragY);
        return true;
    }

    private float? NearestBlock(Vector3 at, Vector3 forward)
    {
        var level = LevelManager.currentLevel;
        if (!ReferenceEquals(level, _level))
        {
            _level = level;
            _blocks.Clear();
            if (level is not null) level.SceneObject.GetComponentsInChildren(_blocks, includeInactive: false);
        }
        float? best = null;
        foreach (var b in _blocks)
        {
            if (b.IsDestroyed || b.destructing) continue;
            var d = b.Transform.Position - at;
            d.Y = 0f;
            float ahead = Vector3.Dot(d, forward);
            float aside = MathF.Sqrt(MathF.Max(0f, d.LengthSquared() - ahead * ahead));
            if (aside > LaneHalfWidth || ahead < -0.5f || ahead > BlockLookAhead) continue;
            if (best is null || ahead < best) best = ahead;
        }
        return best;
    }
}
