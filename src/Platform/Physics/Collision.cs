using System.Numerics;

namespace Trilane.Platform;

/// <summary>One contact point as seen from the receiving collider.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);

/// <summary>
/// What a collision-enter callback is told about the other body. The normal points from the other
/// collider towards the receiver (the way the receiver is pushed); the relative velocity is the
/// receiver's velocity minus the other's, at the first contact, just before they met.
/// A value, so the many enters of a ragdoll's limbs cost no garbage.
/// </summary>
public readonly struct Collision
{
    internal Collision(Collider self, Collider other, ContactPoint contact, Vector3 relativeVelocity)
    {
        ThisCollider = self;
        Collider = other;
        Contact = contact;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The collider that was hit (the other one).</summary>
    public Collider Collider { get; }
    public Collider ThisCollider { get; }
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public Vector3 RelativeVelocity { get; }
    /// <summary>The first contact point of the pair.</summary>
    public ContactPoint Contact { get; }
}
