using System.Numerics;

namespace Trilane.Platform;

/// <summary>A simulated body on its object. Skeleton: the physics layer fills it in.</summary>
public sealed class Rigidbody : Component
{
    public Vector3 Position { get; set; }
    public Quaternion Rotation { get; set; } = Quaternion.Identity;
    public bool IsKinematic { get; set; }

    /// <summary>Moves a kinematic body to a world position by the next step, pushing what it meets.</summary>
    public void MovePosition(Vector3 position) => Position = position;
    public void MoveRotation(Quaternion rotation) => Rotation = rotation;
}
