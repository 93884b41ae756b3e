using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The publisher layer's settings record: the outside services' ids and tokens, the test groups, the
/// bidding and logging switches and the no-connection panel. Deployment data, registered by the content;
/// tokens and keys are read from here only and never logged.
/// </summary>
public sealed class VelmoraSettings
{
    public const string ResourcePath = "VelmoraSDK/Settings";
    public const string PrivacyPolicyUrl = "https://trilanedash.example.com/privacy";
    public const string TermsOfServiceUrl = "https://trilanedash.example.com/terms";

    public string socialAppId = "";
    public string socialClientToken = "";
    public string attributionTokenAndroid = "";
    public string attributionTokenIOS = "";
    public bool isRemoteConfigEnabled = true;
    public int editorTestGroupID = 1;
    public bool useEditorTestGroupSettingsOnBuild;
    public VelmoraTestGroupSettings testGroup1Settings = new();
    public VelmoraTestGroupSettings testGroup2Settings = new();
    public VelmoraTestGroupSettings testGroup3Settings = new();
    public AdProviderSettings secondMediationSettings = new() { shouldInitialize = false };
    public AdProviderSettings mediationSettings = new();
    public AdProviderSettings biddingSettings = new();
    public bool isBiddingEnabled;
    public bool isDebuggingEnabled;
    public InternetConnectionSettings internetConnectionSettings = new();

    private static readonly EngineLocal<Func<VelmoraSettings>?> s_registered = new();

    /// <summary>Registers the record the layer reads at start-up (the content's deployment data).</summary>
    public static void Register(Func<VelmoraSettings> factory) => s_registered.Value = factory;

    /// <summary>The registered record, or defaults (logged) when there is none.</summary>
    public static VelmoraSettings Load()
    {
        if (s_registered.Value is { } f) return f();
        Log.Info("Settings not found in Resources, creating a temporary instance with default values.");
        return new VelmoraSettings();
    }
}
