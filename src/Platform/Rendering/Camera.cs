using System.Numerics;

namespace Trilane.Platform;

/// <summary>What a camera does with the view before it draws.</summary>
public enum CameraClearMode
{
    /// <summary>The two-colour sky of <see cref="RenderSettings"/>.</summary>
    Sky,
    /// <summary>A flat <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,
    /// <summary>Keeps the colours of earlier cameras, clears depth only (overlays).</summary>
    DepthOnly,
}

/// <summary>
/// A perspective view from its object along +Z, drawn into the whole letterboxed game view
/// (<see cref="Screen.GameView"/>). Cameras draw in <see cref="Depth"/> order, lowest first.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float _fov = 60f, _near = 0.3f, _far = 1000f;

    /// <summary>Vertical field of view in degrees (1–179).</summary>
    public float FieldOfView { get => _fov; set => _fov = Mathx.Clamp(float.IsFinite(value) ? value : 60f, 1f, 179f); }
    public float NearClipPlane { get => _near; set => _near = MathF.Max(1e-3f, float.IsFinite(value) ? value : 0.3f); }
    public float FarClipPlane { get => _far; set => _far = float.IsFinite(value) ? value : 1000f; }
    public CameraClearMode ClearMode { get; set; } = CameraClearMode.Sky;
    public Color BackgroundColor { get; set; } = Color.FromHex("#CFE8FF");
    public float Depth { get; set; }

    /// <summary>Width over height of the game view.</summary>
    public static float Aspect { get { var v = Screen.GameView; return v.Width / MathF.Max(1f, v.Height); } }

    // ---- The live cameras of the running engine ----

    private static readonly List<Camera> s_none = new(0);

    private static List<Camera> Live => Engine.HasCurrent ? Engine.Current.cameras : s_none;

    protected internal override void OnEnable() { var live = Engine.Current.cameras; if (!live.Contains(this)) live.Add(this); }
    protected internal override void OnDisable() => Engine.Current.cameras.Remove(this);

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? Main
    {
        get
        {
            var live = Live;
            foreach (var c in live) if (c.CompareTag(MainCameraTag)) return c;
            return live.Count > 0 ? live[0] : null;
        }
    }

    public static int AllCamerasCount => Live.Count;

    /// <summary>Fills <paramref name="into"/> with the enabled cameras in depth order.</summary>
    public static void GetAllCameras(List<Camera> into)
    {
        into.Clear();
        into.AddRange(Live);
        // Insertion sort: stable, allocation-free, and the list is tiny.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i]; int j = i - 1;
            while (j >= 0 && into[j].Depth > c.Depth) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }

    // ---- Projection ----

    /// <summary>The view parameters this frame, for projecting and culling.</summary>
    public CameraFrame Frame => new(Transform.Position, Transform.Rotation, _fov, _near, _far, Screen.GameView);

    /// <summary>Window pixels (origin top-left) of a world point; z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => Frame.WorldToScreen(world);

    /// <summary>The ray from the near plane through a window pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen) => Frame.ScreenToRay(screen);
    public Ray ScreenPointToRay(Vector3 screen) => Frame.ScreenToRay(new Vector2(screen.X, screen.Y));

    /// <summary>The world point under a window pixel at depth <c>screen.Z</c> in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => Frame.ScreenToWorld(screen);
}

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
