using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// What a runner is told to do this frame. The game's controller (player input or bot brain) writes
/// it; <see cref="RunnerController"/> reads it every physics step.
/// </summary>
public struct ControlState
{
    /// <summary>Wanted run direction in world space; its length (0..1) scales the run speed.</summary>
    public Vector3 move;
    /// <summary>World point the runner turns to face.</summary>
    public Vector3 lookPos;
    public bool crouch;
    public bool jump;
    /// <summary>Set to launch the runner along <see cref="pushDir"/> at <see cref="pushBackPow"/> m/s.</summary>
    public bool pushedBack;
    public int actionIndex;
    public Vector3 pushDir;
    public float pushBackPow;
}

/// <summary>Fills in the control state for one step; the game sets one on the controller.</summary>
public delegate void ControlStateProvider(ref ControlState state);
