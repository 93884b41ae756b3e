using Trilane.Platform;

namespace Trilane;

/// <summary>A volume that makes a carrying ride let go when one of the ride's colliders enters it.</summary>
public class DetachVehicle : Behaviour
{
    public LayerMask vehicleLayerMask;

    protected override void Start()
    {
        if (GetComponent<MeshRenderer>() is { } r) r.Enabled = false;
    }

    protected override void OnTriggerEnter(Collider other) => ReleaseRideOf(other, vehicleLayerMask);

    internal static void ReleaseRideOf(Collider other, LayerMask mask)
    {
        if (!mask.Contains(other.SceneObject.Layer)) return;
        if (other.GetComponentInParent<TimingVehicle>() is { isControlling: true } ride) ride.DetachPuppet();
    }
}
