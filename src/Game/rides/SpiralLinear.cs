using Trilane.Platform;

namespace Trilane;

/// <summary>A sliding spiral: each time its slide jumps back it turns afresh from its rest attitude.</summary>
public sealed class SpiralLinear : LinearObject
{
    public RotatingObject? rotatingObject;

    protected override void Awake() => rotatingObject ??= GetComponent<RotatingObject>();

    public override void OnRestartTween()
    {
        if (rotatingObject is null) return;
        rotatingObject.rotateTween.Kill();
        Transform.LocalEulerAngles = System.Numerics.Vector3.Zero;
        // A body here would put back the attitude its last turn left it.
        if (GetComponent<Rigidbody>() is { } body) body.Rotation = Transform.Rotation;
        rotatingObject.Rotate(fromRest: true);
    }
}
