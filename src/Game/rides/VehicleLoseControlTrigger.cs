using Trilane.Platform;

namespace Trilane;

/// <summary>Same as <see cref="DetachVehicle"/>, with its own layer field.</summary>
public sealed class VehicleLoseControlTrigger : Behaviour
{
    public LayerMask vehicleLayer;

    protected override void Start()
    {
        if (GetComponent<MeshRenderer>() is { } r) r.Enabled = false;
    }

    protected override void OnTriggerEnter(Collider other) => DetachVehicle.ReleaseRideOf(other, vehicleLayer);
}
