using System.Numerics;

namespace Trilane.Platform;

/// <summary>A camera's pose and projection frozen for one frame: projection, rays and culling.</summary>
public readonly struct CameraFrame
{
    public readonly Vector3 Position;
    public readonly Quaternion Rotation;
    public readonly float FieldOfView, Near, Far;
    public readonly PixelRect View;
    /// <summary>Tangents of the half-angles: x per unit depth, y per unit depth.</summary>
    public readonly float TanX, TanY;
    private readonly Quaternion _inverse;
    // Side-plane normal scales, 1/sqrt(1 + tan²), for sphere tests.
    private readonly float _planeX, _planeY;

    public CameraFrame(Vector3 position, Quaternion rotation, float fovDegrees, float near, float far, PixelRect view)
    {
        Position = position; Rotation = rotation; FieldOfView = fovDegrees; Near = near; Far = far; View = view;
        TanY = MathF.Tan(fovDegrees * 0.5f * Mathx.Deg2Rad);
        TanX = TanY * view.Width / MathF.Max(1f, view.Height);
        _inverse = Quaternion.Inverse(rotation);
        _planeX = 1f / MathF.Sqrt(1f + TanX * TanX);
        _planeY = 1f / MathF.Sqrt(1f + TanY * TanY);
    }

    public float Aspect => View.Width / MathF.Max(1f, View.Height);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>World to camera space (+X right, +Y up, +Z forward), row-vector form.</summary>
    public Matrix4x4 ViewMatrix => Matrix4x4.CreateTranslation(-Position) * Matrix4x4.CreateFromQuaternion(_inverse);

    public Vector3 ToLocal(Vector3 world) => Vector3.Transform(world - Position, _inverse);

    public Vector3 WorldToScreen(Vector3 world)
    {
        var p = ToLocal(world);
        var z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
        float nx = p.X / (z * TanX), ny = p.Y / (z * TanY);
        return new Vector3(View.X + (nx + 1f) * 0.5f * View.Width, View.Y + (1f - ny) * 0.5f * View.Height, p.Z);
    }

    private Vector3 LocalDirection(Vector2 screen)
    {
        float nx = (screen.X - View.X) / MathF.Max(1f, View.Width) * 2f - 1f;
        float ny = 1f - (screen.Y - View.Y) / MathF.Max(1f, View.Height) * 2f;
        return new Vector3(nx * TanX, ny * TanY, 1f);
    }

    public Ray ScreenToRay(Vector2 screen)
    {
        var d = LocalDirection(screen);
        return new Ray(Position + Vector3.Transform(d * Near, Rotation), Vector3.Transform(d, Rotation));
    }

    public Vector3 ScreenToWorld(Vector3 screen) =>
        Position + Vector3.Transform(LocalDirection(new Vector2(screen.X, screen.Y)) * screen.Z, Rotation);

    /// <summary>False when a sphere around <paramref name="bounds"/> lies wholly outside the view volume.</summary>
    public bool IsVisible(in Bounds bounds) => IsVisible(in bounds, out _);

    /// <summary>As <see cref="IsVisible(in Bounds)"/>, also giving the depth of the box centre in front of the camera.</summary>
    public bool IsVisible(in Bounds bounds, out float depth)
    {
        var c = ToLocal(bounds.Center);
        depth = c.Z;
        var r = bounds.Extents.Length();
        if (c.Z + r < Near || c.Z - r > Far) return false;
        if ((c.X - c.Z * TanX) * _planeX > r) return false;
        if ((-c.X - c.Z * TanX) * _planeX > r) return false;
        if ((c.Y - c.Z * TanY) * _planeY > r) return false;
        if ((-c.Y - c.Z * TanY) * _planeY > r) return false;
        return true;
    }
}
