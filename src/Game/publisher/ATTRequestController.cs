using Trilane.Platform;
using static Trilane.VelmoraLogger;

namespace Trilane;

/// <summary>
/// The tracking-permission step: on a first start the layer's pre-permission panel comes first; once the
/// player has answered it (or on any later start) the request counts as made and is not asked again.
/// </summary>
public sealed class ATTRequestController : Behaviour
{
    private const string LogTag = "ATTRequestController";
    private static readonly EngineLocal<ATTRequestController?> s_instance = new();
    private static readonly EngineLocal<List<Action>> s_request = new(static () => new());
    private static readonly EngineLocal<List<Action<bool>>> s_panel = new(static () => new());

    public static ATTRequestController? Instance => s_instance.Value.IsAlive() ? s_instance.Value : null;

    public static event Action OnRequestTrackingAuthorization { add => s_request.Value.Add(value); remove => s_request.Value.Remove(value); }
    public static event Action<bool> OnSetAttPanelActive { add => s_panel.Value.Add(value); remove => s_panel.Value.Remove(value); }

    /// <summary>The step has finished (the panel answered, or it was answered on an earlier start).</summary>
    public bool isFinished;
    public Action? onFinished;

    protected override void Awake()
    {
        if (Instance is { } other && !ReferenceEquals(other, this)) { Destroy(this); return; }
        s_instance.Value = this;
        DontDestroyOnLoad(SceneObject.Transform.Root.SceneObject);
        OnRequestTrackingAuthorization += Handler;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(s_instance.Value, this)) return;
        s_instance.Value = null;
        s_request.Value.Clear();
        s_panel.Value.Clear();
    }

    public void HandleAttRequestAuthorization()
    {
        if (PrefsManager.AttRequestPanelDisplayStatus > 0)
        {
            RaiseRequest();
            Handler();
            return;
        }
        Log(AdLogType.Debug, LogTag, "Request Panel Should be Displayed");
        RaisePanel(true);
    }

    /// <summary>The pre-permission panel's answer: the request is made now.</summary>
    public static void RaiseRequest()
    {
        foreach (var h in s_request.Value.ToArray()) h();
    }

    private void Handler()
    {
        Log(AdLogType.Debug, LogTag, PrefsManager.AttRequestPanelDisplayStatus <= 0
            ? "The attribution service should show the platform's tracking permission now"
            : "Native ATT Panel has already been Displayed");
        PrefsManager.AttRequestPanelDisplayStatus = 1;
        RaisePanel(false);
        if (isFinished) return;
        isFinished = true;
        onFinished?.Invoke();
    }

    private static void RaisePanel(bool on)
    {
        foreach (var h in s_panel.Value.ToArray())
        {
            if (h.Target is EngineObject { IsDestroyed: true }) continue;
            h(on);
        }
    }
}
