using Trilane.Platform;
using static Trilane.VelmoraLogger;

namespace Trilane;

/// <summary>
/// The publisher layer's own user interface: a canvas above the game with its panels (the tracking
/// pre-permission and the no-connection panel). It follows connectivity: offline, the no-connection
/// panel comes up and the canvas goes on top of everything.
/// </summary>
public sealed class VelmoraSDKUIManager : Behaviour
{
    public const int CanvasSortingOrder = Canvas.TopMost;
    /// <summary>Above the game's screens, below the stand-in ads until it is put on top.</summary>
    public const int RestingSortOrder = Canvas.TopMost - 10;
    private const string LogTag = "VelmoraSDKUIManager";
    private static readonly EngineLocal<VelmoraSDKUIManager?> s_instance = new();
    private static readonly EngineLocal<Func<VelmoraSDKUIManager>?> s_factory = new();

    public static VelmoraSDKUIManager? Instance => s_instance.Value.IsAlive() ? s_instance.Value : null;

    public List<VelmoraSDKUIPanel> velmoraSdkUiComponents = new();
    public Canvas? canvas;

    /// <summary>Registers what builds the manager and its panels (the content's layout).</summary>
    public static void Register(Func<VelmoraSDKUIManager> factory) => s_factory.Value = factory;

    /// <summary>The run's manager, built on first use; null (logged) when no layout is registered.</summary>
    public static VelmoraSDKUIManager? Create()
    {
        if (Instance is { } live) return live;
        if (s_factory.Value is not { } make) { Log(AdLogType.Error, LogTag, "VelmoraSdkUiManager resource is missing"); return null; }
        return make();
    }

    protected override void Awake()
    {
        if (Instance is { } other && !ReferenceEquals(other, this)) { Destroy(SceneObject); return; }
        s_instance.Value = this;
        DontDestroyOnLoad(SceneObject.Transform.Root.SceneObject);
        canvas = GetComponent<Canvas>();
    }

    protected override void OnDestroy()
    {
        InternetConnectionController.OnInternetConnectionStatusChanged -= OnInternetConnectionStatusChanged;
        if (ReferenceEquals(s_instance.Value, this)) s_instance.Value = null;
    }

    /// <summary>Once the panels are in the list: each is set up in list order and connectivity is followed.</summary>
    public void Initialise()
    {
        foreach (var p in velmoraSdkUiComponents) p.Initialize();
        InternetConnectionController.OnInternetConnectionStatusChanged += OnInternetConnectionStatusChanged;
    }

    public T? Panel<T>() where T : VelmoraSDKUIPanel => velmoraSdkUiComponents.OfType<T>().FirstOrDefault();

    public void SetPanelActive<T>(bool isActive) where T : VelmoraSDKUIPanel => Panel<T>()?.SetPanelActive(isActive);

    public void SetSdkUiManagerOnTopOfUI(bool isActive)
    {
        if (!isActive) return;
        Transform.SetAsLastSibling();
        if (canvas is not null) canvas.SortOrder = CanvasSortingOrder;
        Log(AdLogType.Debug, LogTag, "Setting SetSdkUiManagerOnTopOfUI on top of UI");
    }

    public void OnSetAttPanelActiveHandler(bool isActive) { }

    private void OnInternetConnectionStatusChanged(bool connected)
    {
        SetPanelActive<InternetConnectionPanel>(!connected);
        if (!connected) SetSdkUiManagerOnTopOfUI(true);
    }
}
