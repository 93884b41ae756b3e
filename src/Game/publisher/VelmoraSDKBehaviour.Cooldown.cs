/*
 * Chooses how many seconds must pass between interstitials. UpdateCooldown reads the remote
 * document, takes the entry of the active test group and lets GetCooldownValue pick by network,
 * then first ad revenue, then general value, then local value. When a revenue choice has no
 * revenue yet, its ranges are kept in the pending fields and the default applies until
 * ApplyPendingRevenueBasedCooldownConfigIfRequired finishes the choice. The result is stored
 * through the interstitialCooldown setter, which IsInterstitialCooldownReady reads.
 */
using Trilane.Platform;
using static Trilane.VelmoraLogger;

namespace Trilane;

/// <summary>The interstitial cooldown: the test group's local value, replaced once per run by one chosen from the remote document.</summary>
public sealed partial class VelmoraSDKBehaviour
{
    /// <summary>
    /// Used only when a revenue list is empty; otherwise the list's first entry names the ad type.
    /// </summary>
    public const string DefaultAdTypeReferenceForDynamicCooldown = "banner";
    /// <summary>
    /// Turns the revenue of one impression into revenue per thousand: 0.012 becomes 12, the unit in
    /// which the ranges are written.
    /// </summary>
    public const double RevenueToECPMMultiplier = 1000;
    private const string CooldownTag = "VelmoraSDK";

    /// <summary>
    /// Records which rule made the latest choice and is sent with the cooldown_set event, so it has
    /// to change together with the value.
    /// </summary>
    public CooldownConfigType _cooldownConfigType = CooldownConfigType.LocalDefault;
    /// <summary>
    /// Cleared at the start of UpdateCooldown and handed to its completion callback as the result.
    /// </summary>
    public bool hasUpdatedCooldownBasedOnAttributionNetworkOrRevenue;
    /// <summary>
    /// Not null only while a revenue choice waits for its first revenue; the two fields below
    /// belong to it and are set and reset with it.
    /// </summary>
    public List<RevenueBasedCooldown>? pendingRevenueBasedCooldown;
    public AdType pendingRevenueBasedCooldownAdTypeReference = AdType.Banner;
    public float pendingRevenueBasedDefaultCooldown;

    private static void C(string m) => Log(AdLogType.Debug, CooldownTag, m);

    /// <summary>The cooldown in force (the active group's local value, once replaced by the remote choice).</summary>
    public float interstitialCooldown
    {
        // Without an active test group, the first group's settings are read, and the setter writes
        // to the same place.
        get => ActiveTestGroupSettings?.interstitialCooldown ?? settings.testGroup1Settings.interstitialCooldown;
        set
        {
            // Whatever a document says, the cooldown in force stays a finite, non-negative number of seconds.
            if (!float.IsFinite(value) || value < 0f)
            {
                Platform.Log.Warning($"[{CooldownTag}] cooldown {value} is not a number of seconds; keeping {CooldownNumbers.Text(interstitialCooldown)}");
                return;
            }
            (ActiveTestGroupSettings ?? settings.testGroup1Settings).interstitialCooldown = value;
        }
    }

    public void UpdateCooldown(IReadOnlyDictionary<string, string>? remoteConfigData, UserAttributionData? attributionData, Action<bool>? completionCallback)
    {
        hasUpdatedCooldownBasedOnAttributionNetworkOrRevenue = false;
        if (remoteConfigData is null || attributionData is null) { completionCallback?.Invoke(false); return; }
        // Lower-cased for the lookup among the document's networks. An empty name becomes null,
        // which makes GetCooldownValue keep the local value.
        var network = string.IsNullOrEmpty(attributionData.NetworkName) ? null : attributionData.NetworkName.ToLowerInvariant();
        C("Dynamic cooldown updating from remote");
        var document = MultiInterstitialCooldownConfig.Read(remoteConfigData);
        // An unusable document leaves the cooldown and its type untouched, and no cooldown event
        // is sent.
        if (document is null) { completionCallback?.Invoke(false); return; }
        var info = document.ForTestGroup(ActiveTestGroupID);
        C("Dynamic cooldown fetched from remote for TG: " + ActiveTestGroupID + " -> " + (info is null ? "none" : CooldownDocument.ToJson(info)));
        float value = GetCooldownValue(network, info);
        // Rejects NaN, infinity and negative numbers before the setter would, so the type and the
        // reported value also return to the local choice.
        if (!float.IsFinite(value) || value < 0f)
        {
            C("Dynamic cooldown using local value: " + CooldownNumbers.Text(interstitialCooldown));
            _cooldownConfigType = CooldownConfigType.LocalDefault;
            value = interstitialCooldown;
        }
        C("Dynamic cooldown final value: " + CooldownNumbers.Text(value));
        interstitialCooldown = value;
        // False even when ranges are still waiting: this reports the default in force for now, and
        // applying the ranges later sends a second event with true.
        VelmoraAttributionManager.Instance?.LogCooldownSetEvent(value, _cooldownConfigType, false);
        completionCallback?.Invoke(hasUpdatedCooldownBasedOnAttributionNetworkOrRevenue);
    }

    /// <summary>
    /// The first valid rule wins: network, global revenue ranges, general value, local value.
    /// Without a test group entry or a network name, the remote rules are not tried at all.
    /// </summary>
    public float GetCooldownValue(string? uaNetworkName, CooldownInfo? info)
    {
        if (info is null || string.IsNullOrEmpty(uaNetworkName))
        {
            _cooldownConfigType = CooldownConfigType.LocalDefault;
            return interstitialCooldown;
        }
        if (info.IsValidNetworkCooldown(uaNetworkName))
        {
            C("Dynamic cooldown calculating based on attribution network: " + uaNetworkName);
            return GetCooldownFromNetworkBasedConfig(info.NetworkCooldowns[uaNetworkName], info);
        }
        if (info.IsValidGlobalRevenueBasedCooldowns())
        {
            C("Dynamic cooldown calculating based on first ad revenue");
            // The general value serves as the default for revenue that is unknown or fits no
            // range.
            return GetCooldownFromRevenueBasedConfig(info.GlobalRevenueBasedCooldowns, info.InterstitialCoolDown, false);
        }
        if (info.IsValidGeneralCooldown())
        {
            C("Dynamic cooldown using general value: " + CooldownNumbers.Text(info.InterstitialCoolDown));
            _cooldownConfigType = CooldownConfigType.RemoteDefault;
            return info.InterstitialCoolDown;
        }
        C("Dynamic cooldown using local value: " + CooldownNumbers.Text(interstitialCooldown));
        _cooldownConfigType = CooldownConfigType.LocalDefault;
        return interstitialCooldown;
    }

    /// <summary>
    /// A network's entry is either plain text with seconds or an object with a default and ranges;
    /// anything else gets the general value.
    /// </summary>
    public float GetCooldownFromNetworkBasedConfig(object? networkConfig, CooldownInfo info)
    {
        switch (networkConfig)
        {
            case string text:
                // The text must give more than one second: "30" gives 30, while "1" keeps the
                // cooldown in force.
                if (CooldownNumbers.Seconds(text) is { } v && v > 1f)
                {
                    C("Dynamic cooldown using old network based value: " + text);
                    hasUpdatedCooldownBasedOnAttributionNetworkOrRevenue = true;
                    _cooldownConfigType = CooldownConfigType.NetworkBased;
                    return v;
                }
                C("Dynamic cooldown using local value: ");
                return interstitialCooldown;
            case NetworkCooldownConfig config:
                // A network default that is missing or unreadable is replaced by the general
                // value, also for the ranges below.
                float def = CooldownNumbers.Seconds(config.DefaultCooldown) ?? info.InterstitialCoolDown;
                if (config.RevenueBasedCooldowns is { Count: > 0 } list)
                {
                    C("Dynamic cooldown using revenue based value of specific network");
                    // Set before any range is tried, so a network with ranges counts as an update
                    // even while its revenue is unknown.
                    hasUpdatedCooldownBasedOnAttributionNetworkOrRevenue = true;
                    return GetCooldownFromRevenueBasedConfig(list, def, true);
                }
                C("Dynamic cooldown using network based value: " + CooldownNumbers.Text(def));
                _cooldownConfigType = CooldownConfigType.NetworkBased;
                return def;
            default:
                C("Dynamic cooldown using general value: ");
                _cooldownConfigType = CooldownConfigType.RemoteDefault;
                return info.InterstitialCoolDown;
        }
    }

    public float GetCooldownFromRevenueBasedConfig(List<RevenueBasedCooldown> revenueCooldowns, float defaultCooldown, bool isNetworkBased)
    {
        // The first entry's ad type speaks for the whole list; references in later entries are not
        // read.
        var reference = revenueCooldowns.Count > 0 ? revenueCooldowns[0].AdTypeReference : DefaultAdTypeReferenceForDynamicCooldown;
        // Enum.TryParse also accepts digits, so numeric text is excluded separately.
        // "Interstitial" in any case is accepted; "2", an unknown name or null gives Banner.
        var adType = Enum.TryParse<AdType>(reference, ignoreCase: true, out var t) && Enum.IsDefined(t) && !int.TryParse(reference, out _) ? t : AdType.Banner;
        C("Dynamic cooldown checking revenue for ad type: " + adType);
        double revenue = AdManager.GetFirstAdRevenueForType(adType);
        C("Dynamic cooldown fetched local revenue for ad type: " + revenue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Set before the revenue is known, so a choice that has to wait is later reported with the
        // right type.
        _cooldownConfigType = isNetworkBased ? CooldownConfigType.NetworkRevenueBased : CooldownConfigType.GeneralRevenueBased;
        if (revenue > 0)
        {
            double ecpm = revenue * RevenueToECPMMultiplier;
            C("Dynamic cooldown calculation base on local ecpm: " + ecpm.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // A choice that can be made now replaces one still waiting; otherwise the older ranges
            // could overwrite it later.
            ResetPendingCooldownConfigValues();
            return GetCooldownFromRevenueRanges(revenueCooldowns, defaultCooldown, ecpm, false);
        }
        C("Dynamic cooldown there is no local ecpm for that ad type. Will apply config after getting first ad revenue ");
        // Kept for ApplyPendingRevenueBasedCooldownConfigIfRequired; until then the default
        // returned here is in force.
        pendingRevenueBasedCooldown = revenueCooldowns;
        pendingRevenueBasedCooldownAdTypeReference = adType;
        pendingRevenueBasedDefaultCooldown = defaultCooldown;
        return defaultCooldown;
    }

    /// <summary>
    /// The first matching range wins, so order matters where ranges overlap. With 0 to 10 giving 60
    /// and 10 upwards giving 30, an eCPM of 9.9 gives 60 and exactly 10 gives 30.
    /// </summary>
    public float GetCooldownFromRevenueRanges(List<RevenueBasedCooldown> revenueCooldowns, float defaultCooldown, double eCPM, bool isNetworkBased)
    {
        foreach (var r in revenueCooldowns)
        {
            if (!r.IsRevenueInRange(eCPM)) continue;
            // A range whose cooldown is not a number of seconds gives the default instead of failing the choice.
            if (CooldownNumbers.Seconds(r.Cooldown) is not { } v || v < 0f)
            {
                Platform.Log.Warning($"[{CooldownTag}] the cooldown \"{r.Cooldown}\" of a revenue range is not a number of seconds; using {CooldownNumbers.Text(defaultCooldown)}");
                return defaultCooldown;
            }
            hasUpdatedCooldownBasedOnAttributionNetworkOrRevenue = true;
            C("Dynamic cooldown found cooldown in range: " + r.Cooldown);
            return v;
        }
        // No range matched, so the default applies and the update flag keeps the value it had.
        return defaultCooldown;
    }

    public void ApplyPendingRevenueBasedCooldownConfigIfRequired(AdType adType)
    {
        // Acts only when a non-empty list is waiting for exactly this ad type; revenue of another
        // type leaves it waiting.
        if (pendingRevenueBasedCooldown is not { Count: > 0 } pending || pendingRevenueBasedCooldownAdTypeReference != adType) return;
        C("Applying pending config for ad type: " + adType);
        double ecpm = AdManager.GetFirstAdRevenueForType(adType) * RevenueToECPMMultiplier;
        // Without a positive revenue the list stays pending, and a later call can still apply it.
        if (!(ecpm > 0)) return;
        C("Applied pending config");
        interstitialCooldown = GetCooldownFromRevenueRanges(pending, pendingRevenueBasedDefaultCooldown, ecpm, false);
        // Reads the property again, so the event reports the value in force even if the setter
        // refused the new one.
        VelmoraAttributionManager.Instance?.LogCooldownSetEvent(interstitialCooldown, _cooldownConfigType, true);
        // Clearing the list stops later revenue of this type from changing the cooldown again.
        ResetPendingCooldownConfigValues();
    }

    public void ResetPendingCooldownConfigValues()
    {
        pendingRevenueBasedCooldown = null;
        pendingRevenueBasedCooldownAdTypeReference = AdType.Banner;
        // Takes the cooldown in force at this moment, so the order of this call and an assignment
        // to interstitialCooldown matters.
        pendingRevenueBasedDefaultCooldown = interstitialCooldown;
    }

    /// <summary>True when more than the cooldown has passed (unscaled) since the last interstitial or rewarded video closed.</summary>
    public bool IsInterstitialCooldownReady() =>
        Engine.Current.Time.UnscaledTimeAsDouble > lastInterstitialShowTime + interstitialCooldown;

    /// <summary>
    /// Restarts the wait from now. With a cooldown of 30, the check stays false through exactly 30
    /// seconds and turns true after that.
    /// </summary>
    public static void ResetInterstitialTime() => lastInterstitialShowTime = Engine.Current.Time.UnscaledTimeAsDouble;
}
