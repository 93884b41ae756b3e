using System.Numerics;

namespace Trilane.Platform;

/// <summary>How tweens move bodies: kinematic bodies are swept (pushing what they meet), others are placed.</summary>
internal static class BodyWrite
{
    internal static void Move(Rigidbody b, Vector3 p)
    {
        if (b.IsKinematic) b.MovePosition(p); else b.Position = p;
    }

    internal static void Turn(Rigidbody b, Quaternion q)
    {
        if (b.IsKinematic) b.MoveRotation(q); else b.Rotation = q;
    }
}
