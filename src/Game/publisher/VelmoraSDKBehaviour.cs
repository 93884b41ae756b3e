using System.Collections;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The publisher layer's persistent front. Until the ad services exist there is no app-open ad,
/// so the finish notice goes out one frame after start-up.
/// </summary>
public sealed class VelmoraSDKBehaviour : Behaviour
{
    public const string Service = "publisher";
    private static readonly EngineLocal<List<Action<AdEventInfo>>> s_appOpenFinishedLocal = new(static () => new());
    private static List<Action<AdEventInfo>> s_appOpenFinished => s_appOpenFinishedLocal.Value;

    public static VelmoraSDKBehaviour? Instance => SceneLookup.Find<VelmoraSDKBehaviour>();

    /// <summary>
    /// Subscribers of the app-open finish notice. Each notice goes only to the handlers present when
    /// it is raised, and a handler whose component was destroyed is dropped instead of called. Each engine has its own list.
    /// </summary>
    public static event Action<AdEventInfo> OnAppOpenAdFinished
    {
        add => s_appOpenFinished.Add(value);
        remove => s_appOpenFinished.Remove(value);
    }

    public bool appOpenRaised;

    protected override void Start() => StartCoroutine(RaiseAppOpenFinished());

    private IEnumerator RaiseAppOpenFinished()
    {
        yield return null;
        appOpenRaised = true;
        RaiseAppOpenAdFinished(new AdEventInfo(AdType.AppOpen, AdEvent.Finished));
    }

    public static void RaiseAppOpenAdFinished(AdEventInfo info)
    {
        s_appOpenFinished.RemoveAll(IsDead);
        foreach (var h in s_appOpenFinished.ToArray()) h(info);
    }

    /// <summary>Number of live subscribers, for checks.</summary>
    public static int AppOpenSubscriberCount => s_appOpenFinished.Count(h => !IsDead(h));

    private static bool IsDead(Action<AdEventInfo> h) => h.Target is EngineObject o && o.IsDestroyed;

    public static void ShowInterstitial(string placement) => EventLog.Record(Service, "ShowInterstitial", ("placement", placement));

    /// <summary>Makes the persistent front if the run has none yet.</summary>
    public static VelmoraSDKBehaviour Ensure()
    {
        if (Instance is { } live) return live;
        var go = new SceneObject("VelmoraSDK");
        EngineObject.DontDestroyOnLoad(go);
        return go.AddComponent<VelmoraSDKBehaviour>();
    }
}
