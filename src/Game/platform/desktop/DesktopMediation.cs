/*
 * Plays out the life of an ad without an ad network. A full-screen ad goes through Load, which
 * puts it in the ready set, and then Show, which takes it out and opens an overlay whose closing
 * fires the paid, reward and hidden handlers. Banners skip the ready set and report their payment
 * by themselves after loading. The script picks each outcome, and StandIn or the pump times it.
 * Subscribe has to come before loads and shows, because those pick up their handlers at the moment
 * they are called.
 */
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Desktop stand-in of the ad-mediation service. Loads fill (or not) as the services file says; a shown
/// interstitial, rewarded video or app-open ad is an overlay in the window that closes by itself (or, but for
/// the app-open ad, by its close button); a banner and the consent form answer without a picture. Every call and answer goes to the
/// event log under "ads".
/// </summary>
public sealed class DesktopMediation(ServiceScript script) : IMediationService
{
    public const string Service = "ads";
    /// <summary>
    /// Starts as an empty set of handlers, and Subscribe turns null into one too, so this is not
    /// null and only the single handlers need a null check.
    /// </summary>
    private MediationCallbacks _cb = new();
    /// <summary>
    /// Holds the ads that are loaded and not yet shown, keyed by type and id, so one id can be
    /// ready as two types. Loading the same pair again before a show leaves a single entry, good
    /// for one show.
    /// </summary>
    private readonly HashSet<(AdType, string)> _ready = new();
    private readonly Dictionary<(string, string), object?> _extras = new();

    private static void Record(string name, string placement, params (string, object?)[] more) =>
        EventLog.Record(Service, name, [("placement", placement), .. more]);

    public void Subscribe(MediationCallbacks callbacks) { _cb = callbacks ?? new(); EventLog.Record(Service, "Subscribe"); }

    public void Initialize(string sdkKey)
    {
        // The key itself is never written anywhere.
        EventLog.Record(Service, "Initialize", ("hasKey", !string.IsNullOrEmpty(sdkKey)));
        // Reads _cb when the answer arrives, so a Subscribe made during the delay is still heard.
        // The load methods below instead pass on the handlers of the moment they are called.
        void Done() { EventLog.Record(Service, "Initialized"); _cb.Initialized?.Invoke(); }
        // A failed start-up is one that never reports back.
        StandIn.Give(script.Initialize.Next(), script, Done, () => EventLog.Record(Service, "InitializeFailed"), Service, "Initialize");
    }

    public void LoadInterstitial(string id) => Load(AdType.Interstitial, id, "Interstitial", _cb.InterstitialLoaded, _cb.InterstitialLoadFailed);
    public void LoadRewarded(string id) => Load(AdType.RewardedVideo, id, "Rewarded", _cb.RewardedLoaded, _cb.RewardedLoadFailed);
    public void LoadAppOpen(string id) => Load(AdType.AppOpen, id, "AppOpen", _cb.AppOpenLoaded, _cb.AppOpenLoadFailed);

    public bool IsInterstitialReady(string id) => _ready.Contains((AdType.Interstitial, id));
    public bool IsRewardedReady(string id) => _ready.Contains((AdType.RewardedVideo, id));
    public bool IsAppOpenReady(string id) => _ready.Contains((AdType.AppOpen, id));

    private void Load(AdType type, string id, string name, Action<string, ImpressionData?>? loaded, Action<string, string?>? failed)
    {
        // Collects the names of the extras set for this id, not their values: keys "a" and "b" are
        // logged as "a,b", and an id without extras logs null.
        var extras = _extras.Where(e => e.Key.Item1 == id).Select(e => e.Key.Item2).ToArray();
        Record("Load" + name, id, ("bid", extras.Length > 0 ? string.Join(",", extras) : null));
        // Offline, nothing fills, as with the real service.
        var answer = Online ? script.LoadOf(type).Next() : Answer.Fail;
        StandIn.Give(answer, script,
            () => { _ready.Add((type, id)); Record(name + "Loaded", id); loaded?.Invoke(id, Impression(type, id)); },
            () => { var why = Online ? "No fill" : "No connection"; Record(name + "LoadFailed", id, ("error", why)); failed?.Invoke(id, why); },
            Service, "Load" + name);
    }

    private static bool Online
    {
        // A failing reachability check counts as online, so loads then follow the script.
        get { try { return PublisherServices.Reachability.IsReachable; } catch (Exception) { return true; } }
    }

    /// <summary>
    /// A type without a revenue entry yields 0. The format is the enum name in capitals, so AppOpen
    /// becomes "APPOPEN".
    /// </summary>
    private ImpressionData Impression(AdType type, string id) =>
        new(script.AdNetwork, script.Revenue.GetValueOrDefault(type), id, type.ToString().ToUpperInvariant());

    public void ShowInterstitial(string id) => Show(AdType.Interstitial, id, "Interstitial", _cb.InterstitialHidden, _cb.InterstitialDisplayFailed, _cb.InterstitialPaid, null);
    public void ShowRewarded(string id) => Show(AdType.RewardedVideo, id, "Rewarded", _cb.RewardedHidden, _cb.RewardedDisplayFailed, _cb.RewardedPaid, _cb.RewardReceived);
    public void ShowAppOpen(string id) => Show(AdType.AppOpen, id, "AppOpen", _cb.AppOpenHidden, _cb.AppOpenDisplayFailed, _cb.AppOpenPaid, null);

    private void Show(AdType type, string id, string name, Action<string, ImpressionData?>? hidden, Action<string, string?, ImpressionData?>? failed,
        Action<string, ImpressionData?>? paid, Action<string, ImpressionData?>? rewarded)
    {
        Record("Show" + name, id);
        var imp = Impression(type, id);
        void Fail(string why) { Record(name + "DisplayFailed", id, ("error", why)); failed?.Invoke(id, why, imp); }
        // Remove both tests and uses up the ad: one load allows one show, and even a scripted
        // display failure below means loading again.
        if (!_ready.Remove((type, id)))
        {
            StandInPump.Current.After(script.Delay, () => Fail("Ad is not ready"));
            return;
        }
        var answer = script.ShowOf(type).Next();
        // These answers open no overlay. None of them makes StandIn.Give call its success action,
        // so that one is left empty.
        if (answer is Answer.Fail or Answer.Never or Answer.Throw)
        {
            StandIn.Give(answer, script, () => { }, () => Fail("Display failed"), Service, "Show" + name);
            return;
        }
        // Only NoReward withholds the reward; paid and hidden are still reported for it.
        bool grants = answer != Answer.NoReward;
        // The order is fixed: paid, then the reward if granted, then hidden. Code waiting for
        // hidden can therefore rely on the reward having been reported already.
        void Close()
        {
            Record(name + "Paid", id, ("revenue", imp.Revenue), ("network", imp.NetworkName));
            paid?.Invoke(id, imp);
            if (rewarded is not null && grants) { Record("RewardReceived", id); rewarded(id, imp); }
            Record(name + "Hidden", id);
            hidden?.Invoke(id, imp);
        }
        void Closed()
        {
            switch (answer)
            {
                // Repeats only the hidden report; payment and reward are given once.
                case Answer.Twice: Close(); Record(name + "Hidden", id); hidden?.Invoke(id, imp); break;
                case Answer.Both: Close(); Fail("Display failed after closing"); break;
                // Blocks until the handlers have finished on the other thread. An exception from
                // one of them comes back here wrapped in an AggregateException.
                case Answer.Thread: StandIn.OnOtherThread(Close); break;
                default: Close(); break;
            }
        }
        // Late keeps the overlay open longer rather than delaying its opening: by default 20
        // seconds instead of 3.
        float seconds = answer == Answer.Late ? script.LateDelay : script.AdSeconds;
        AdOverlay.Open(type, seconds, Closed);
    }

    public void CreateBanner(string id)
    {
        Record("CreateBanner", id);
        // Payment follows one further delay after loading, so with the default 0.2 seconds it
        // comes about 0.4 seconds after the call.
        StandIn.Give(Online ? script.LoadOf(AdType.Banner).Next() : Answer.Fail, script,
            () => { Record("BannerLoaded", id); _cb.BannerLoaded?.Invoke(id, Impression(AdType.Banner, id)); StandInPump.Current.After(script.Delay, () => { Record("BannerPaid", id); _cb.BannerPaid?.Invoke(id, Impression(AdType.Banner, id)); }); },
            () => { Record("BannerLoadFailed", id, ("error", "No fill")); _cb.BannerLoadFailed?.Invoke(id, "No fill"); },
            Service, "CreateBanner");
    }

    public void SetBannerBackground(string id, Color color) => Record("SetBannerBackground", id);
    public void ShowBanner(string id) => Record("ShowBanner", id);
    public void HideBanner(string id) => Record("HideBanner", id);
    public void DestroyBanner(string id) => Record("DestroyBanner", id);

    public void SetLocalExtraParameter(string id, string key, object? value)
    {
        // Setting the same id and key again replaces the value. Entries stay after a load, so
        // later loads of that id log the key as well.
        _extras[(id, key)] = value;
        Record("SetLocalExtraParameter", id, ("key", key));
    }

    public void ShowTestSuite() => EventLog.Record(Service, "ShowTestSuite");

    public void ShowConsentForm(Action<string?> completed)
    {
        EventLog.Record(Service, "ShowConsentForm");
        // The callback receives null on success and an error text on failure.
        StandIn.Give(script.Consent.Next(), script,
            () => { EventLog.Record(Service, "ConsentFormAnswered"); completed(null); },
            () => { EventLog.Record(Service, "ConsentFormFailed", ("error", "Consent form unavailable")); completed("Consent form unavailable"); },
            Service, "ShowConsentForm");
    }
}
