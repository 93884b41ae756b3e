using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Base of every runner's controller: the control state that the character controller reads each
/// physics step, the race flag and the hold-to-go speed.
/// </summary>
public class CharControlTest : Behaviour
{
    /// <summary>What the character controller is told to do; mirrored into the controller's own state each step.</summary>
    public struct State
    {
        public Vector3 move;
        public Vector3 lookPos;
        public bool crouch;
        public bool jump;
        public bool pushedBack;
        public int actionIndex;
        public Vector3 pushDir;
        public float pushBackPow;

        public readonly void CopyTo(ref ControlState c)
        {
            c.move = move; c.lookPos = lookPos; c.crouch = crouch; c.jump = jump;
            c.pushedBack = pushedBack; c.actionIndex = actionIndex; c.pushDir = pushDir; c.pushBackPow = pushBackPow;
        }
    }

    public float constantForwardSpeed = 1f;
    public Vector2 touchStartPos;
    public bool canPlay;
    public State state;
}
