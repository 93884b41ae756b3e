using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Trilane.Platform;

/// <summary>Glues two bodies (or a body and the world) in their current relative pose.</summary>
public sealed class FixedJoint : Joint
{
    private WeldJoint? _weld;

    private protected override void Build(World world, JBody connected, JBody own, Vector3 worldAnchor, Vector3 worldAxis)
    {
        _weld = new WeldJoint(world, connected, own, worldAnchor.ToJ());
        Track(_weld);
    }

    private protected override (float, float) LastImpulses() =>
        _weld is null ? (0f, 0f) : (_weld.BallSocket.Impulse.ToV().Length(), _weld.FixedAngle.Impulse.ToV().Length());
}
