using Trilane.Platform;

namespace Trilane;

/// <summary>A trigger volume that passes its entries to a flappy ride, whose closer entering it hides the tap hint.</summary>
public sealed class FlapTutorialCloser : Behaviour
{
    public FlappyVehicle? vehicle;

    protected override void Start()
    {
        if (GetComponent<MeshRenderer>() is { } r) r.Enabled = false;
    }

    protected override void OnTriggerEnter(Collider other) => vehicle?.OnCloseTutorialObjectTriggerEnter(other);
}
