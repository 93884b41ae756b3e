/*
 * Turns reachability checks made on request into change notifications, gated by the active test
 * group's settings. CheckInternetConnection compares IsInternetConnected with the last known
 * status, tracks an event on a change and calls the static subscribers through Raise. The instance
 * and subscriber list live in EngineLocal statics, which the registered instance clears when
 * destroyed.
 */
using Trilane.Platform;
using static Trilane.VelmoraLogger;

namespace Trilane;

/// <summary>
/// Watches connectivity for the layer: reports only changes (the first check of a run always reports),
/// each with its custom event, so the no-connection panel goes up when the device is offline and down when
/// it is back.
/// </summary>
public sealed class InternetConnectionController : Behaviour
{
    public const string RegainedEvent = "InternetConnection_Regained";
    public const string PanelDisplayedEvent = "InternetConnection_PanelDisplayed";
    private const string LogTag = "InternetConnectionController";
    private static readonly EngineLocal<InternetConnectionController?> s_instance = new();
    private static readonly EngineLocal<List<Action<bool>>> s_changed = new(static () => new());

    public static InternetConnectionController? Instance => s_instance.Value.IsAlive() ? s_instance.Value : null;

    public static event Action<bool> OnInternetConnectionStatusChanged { add => s_changed.Value.Add(value); remove => s_changed.Value.Remove(value); }

    public bool? _lastKnownConnectionStatus;
    public VelmoraSDKBehaviour? velmoraSDKBehaviour;

    protected override void Awake()
    {
        if (Instance is { } other && !ReferenceEquals(other, this)) { Destroy(this); return; }
        s_instance.Value = this;
        DontDestroyOnLoad(SceneObject.Transform.Root.SceneObject);
    }

    protected override void OnDestroy()
    {
        // A duplicate rejected by Awake also ends up here; without this test it would wipe the
        // live instance's subscribers.
        if (!ReferenceEquals(s_instance.Value, this)) return;
        s_instance.Value = null;
        s_changed.Value.Clear();
    }

    private VelmoraTestGroupSettings? Group
    {
        get
        {
            velmoraSDKBehaviour ??= VelmoraSDKBehaviour.Instance;
            if (velmoraSDKBehaviour is null) Log(AdLogType.Error, LogTag, "VelmoraSDKBehaviour Instance is null");
            return velmoraSDKBehaviour?.ActiveTestGroupSettings;
        }
    }

    public bool IsInternetConnected()
    {
        if (Group is not { isInternetConnectionCheckEnabled: true }) return true;
        try { return PublisherServices.Reachability.IsReachable; }
        catch (Exception e) { Platform.Log.Warning($"[{LogTag}] reachability threw {e.GetType().Name}: {e.Message}; taking the device as online"); return true; }
    }

    public void CheckInternetConnection()
    {
        // With the check disabled, subscribers hear true on every call, with no tracking event and
        // no change to the stored status.
        if (Group is not { isInternetConnectionCheckEnabled: true }) { Raise(true); return; }
        bool connected = IsInternetConnected();
        // The status starts as null, which equals neither true nor false, so the first check gets
        // through; after that, true followed by true stops here.
        if (_lastKnownConnectionStatus == connected) return;
        VelmoraSDK.Tracking.TrackEvent(connected ? RegainedEvent : PanelDisplayedEvent);
        _lastKnownConnectionStatus = connected;
        Raise(connected);
    }

    public void CheckInternetOnInitialization()
    {
        if (Group is { shouldCheckInternetOnInitialization: true }) CheckInternetConnection();
    }

    private static void Raise(bool connected)
    {
        // Iterating a copy lets a handler subscribe or unsubscribe during the loop without
        // breaking it.
        foreach (var h in s_changed.Value.ToArray())
        {
            if (h.Target is EngineObject { IsDestroyed: true }) continue;
            // A throwing handler is reported to the engine and the remaining handlers still run.
            try { h(connected); }
            catch (Exception e) { Engine.CallbackFailed(e, h.Target as EngineObject); }
        }
    }
}
