using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Base of every runner's controller: the control state that the character controller reads each
/// physics step, the race flag and the hold-to-go speed.
/// </summary>
public class CharControlTest : Behaviour
{
    public float constantForwardSpeed = 1f;
    public Vector2 touchStartPos;
    public bool canPlay;
    /// <summary>What the character controller is told to do; handed to the controller each step.</summary>
    public ControlState state;
}
