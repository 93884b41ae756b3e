using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>
/// The publisher layer started on a headless engine with scripted stand-ins and fresh stored settings;
/// its log lines are captured (the layer's logger is on) so tests can read them.
/// </summary>
internal sealed class PublisherFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly SettingsStore Settings;
    public readonly ServiceScript Script;
    public readonly LogCapture Log;
    public readonly VelmoraSDKBehaviour Front;

    public PublisherFixture(ServiceScript? script = null, Action<VelmoraSettings>? tune = null, Action<SettingsStore>? preset = null)
    {
        Log = Platform.Log.Capture();
        Settings = new SettingsStore();
        preset?.Invoke(Settings);
        Host = new HeadlessHost(new EngineOptions { Seed = 1, Settings = Settings });
        Script = script ?? new ServiceScript();
        Script.Logging = true;
        PublisherServices.Script = Script;
        VelmoraSettings.Register(() => { var s = PublisherContent.Settings(); tune?.Invoke(s); return s; });
        VelmoraSDKUIManager.Register(PublisherPanels.Build);
        Front = VelmoraSDKBehaviour.Ensure();
    }

    public AdManager Ads => Front.adManager!;
    public MediationAdProvider? Provider => SceneObject.FindObjectOfType<MediationAdProvider>();

    /// <summary>Steps until interstitials and rewarded videos are loaded.</summary>
    public void UntilLoaded()
    {
        Assert.True(Host.StepUntil(() => Ads.IsAdAvailable(AdType.Interstitial) && Ads.IsAdAvailable(AdType.RewardedVideo), 600), "the ads never loaded");
    }

    public VelmoraSDKUIManager? Panels => VelmoraSDKUIManager.Instance;

    /// <summary>Forces the stand-in reachability on or off.</summary>
    public void SetOnline(bool online) => ((DesktopReachability)PublisherServices.Reachability).Forced = online;

    public void Seconds(float s) => Host.StepSeconds(s);

    public IEnumerable<EventLogEntry> Calls(string service, string name) => EventLog.Entries.Where(e => e.Service == service && e.Name == name);

    public int Count(string service, string name) => Calls(service, name).Count();

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
    }
}
