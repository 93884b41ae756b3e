using Trilane.Platform;

namespace Trilane;

/// <summary>The publisher layer's own stored values.</summary>
public static class PrefsManager
{
    public const string AttRequestStatusKey = "AttRequestStatus";

    /// <summary>-1 until the tracking request has been made, then 1.</summary>
    public static int AttRequestPanelDisplayStatus
    {
        get => PlayerSettings.GetInt(AttRequestStatusKey, -1);
        set => PlayerSettings.SetInt(AttRequestStatusKey, value);
    }

    public static void DeleteAll() => PlayerSettings.DeleteKey(AttRequestStatusKey);
}
