using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Turns a target about the vertical axis while a finger drags across an area of the screen; the
/// turn follows the finger's horizontal travel.
/// </summary>
public sealed class ManualRotate : Behaviour
{
    public Transform? target;
    /// <summary>The screen area a drag must start in.</summary>
    public RectTransform? area;
    /// <summary>Degrees per window pixel of horizontal travel.</summary>
    public float degreesPerPixel = 0.6f;

    private Quaternion _rest = Quaternion.Identity;
    private bool _hasRest;
    private Finger? _finger;
    private float _lastX;

    public float Angle { get; private set; }

    public void ResetRotation()
    {
        _finger = null;
        Angle = 0f;
        if (target is null) return;
        if (!_hasRest) { _rest = target.LocalRotation; _hasRest = true; }
        target.LocalRotation = _rest;
    }

    protected override void Update()
    {
        if (target is null) return;
        if (!_hasRest) { _rest = target.LocalRotation; _hasRest = true; }
        var fingers = Engine.Current.Input.AllFingers;
        if (_finger is null)
        {
            foreach (var f in fingers)
                if (f.WentDown && Inside(f.ScreenPosition)) { _finger = f; _lastX = f.ScreenPosition.X; break; }
            return;
        }
        if (!_finger.Set || _finger.Up) { _finger = null; return; }
        float dx = _finger.ScreenPosition.X - _lastX;
        _lastX = _finger.ScreenPosition.X;
        Angle = (Angle - dx * degreesPerPixel) % 360f;
        target.LocalRotation = _rest * Quaternion.CreateFromAxisAngle(Vector3.UnitY, Angle * Mathx.Deg2Rad);
    }

    private bool Inside(Vector2 screen)
    {
        if (area is null || !area.SceneObject.ActiveInHierarchy) return false;
        return area.ContainsCanvasPoint(UiSpace.ScreenToCanvas(screen));
    }
}
