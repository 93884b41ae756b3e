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
/// (<see cref="Screen.GameView"/>), or into its <see cref="TargetTexture"/> when it has one.
/// Cameras draw in <see cref="Depth"/> order, lowest first.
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
    /// <summary>Layers this camera draws, one bit per <see cref="SceneObject.Layer"/>; all by default.</summary>
    public int CullingMask { get; set; } = ~0;
    /// <summary>When set, the camera draws into this texture instead of the game view.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>True when objects on <paramref name="layer"/> are drawn by this camera.</summary>
    public bool SeesLayer(int layer) => (uint)layer < 32 && (CullingMask & (1 << layer)) != 0;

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
    public CameraFrame Frame => new(Transform.Position, Transform.Rotation, _fov, _near, _far, TargetTexture?.Rect ?? Screen.GameView);

    /// <summary>Window pixels (origin top-left) of a world point; z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => Frame.WorldToScreen(world);

    /// <summary>The ray from the near plane through a window pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen) => Frame.ScreenToRay(screen);
    public Ray ScreenPointToRay(Vector3 screen) => Frame.ScreenToRay(new Vector2(screen.X, screen.Y));

    /// <summary>The world point under a window pixel at depth <c>screen.Z</c> in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => Frame.ScreenToWorld(screen);
}
