using Trilane.Platform;

namespace Trilane;

/// <summary>Makes one ride let go when its marked part (tag "Deactivate", the given transform) enters.</summary>
public sealed class VehicleDeactivate : Behaviour
{
    public Transform? _target;
    public TimingVehicle? vehicle;

    protected override void Start()
    {
        if (GetComponent<MeshRenderer>() is { } r) r.Enabled = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Deactivate") || !ReferenceEquals(other.Transform, _target)) return;
        vehicle?.DetachPuppet();
    }
}
