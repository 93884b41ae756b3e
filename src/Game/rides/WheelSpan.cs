using Trilane.Platform;

namespace Trilane;

/// <summary>
/// A lane's way over a gap that only a grown wheel spans: its floor is solid, and its rails glow, while
/// the lane's growing wheel is worn at least <see cref="minShare"/> of the way to its largest size.
/// </summary>
public sealed class WheelSpan : Behaviour
{
    public WheelResizeVehicle? vehicle;
    public Collider? floor;
    public MeshRenderer? glow;
    /// <summary>Size share (0 smallest, 1 largest) from which the wheel spans the gap.</summary>
    public float minShare = 0.6f;

    public bool IsSpanned => vehicle is { IsDestroyed: false, isControlling: true } v && v.wheelTransforms.Count > 0
        && v.wheelTransforms[0] is { } first && v.SizeShare(first.LocalScale) >= minShare;

    protected override void FixedUpdate()
    {
        bool on = IsSpanned;
        if (floor is not null && floor.Enabled != on) floor.Enabled = on;
        if (glow is not null && glow.Enabled != on) glow.Enabled = on;
    }
}
