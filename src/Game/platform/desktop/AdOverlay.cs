using System.Globalization;
using System.Numerics;
using Trilane.Platform;
using static Trilane.UiKit;

namespace Trilane;

/// <summary>
/// The picture of a stand-in interstitial, rewarded video or app-open ad: a card over the whole window that
/// blocks play and counts down its seconds (unscaled). An interstitial or rewarded video then offers a close
/// button and closes by itself two seconds later, so an unattended run goes on; an app-open ad just ends.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    /// <summary>Just under the publisher layer's own panels, which stay on top.</summary>
    public const int SortOrder = Canvas.TopMost - 1;
    public const float AutoCloseAfter = 2f;

    public AdType adType;
    public float seconds;
    public Text? countdown;
    public Button? closeButton;
    private float _shown;
    // The countdown's text is made again only when the whole second it shows changes.
    private int _shownSecond = -1;
    private Action? _closed;

    /// <summary>The overlays now open.</summary>
    public static IReadOnlyList<AdOverlay> Open() => SceneObject.FindObjectsOfType<AdOverlay>();

    public static AdOverlay Open(AdType type, float seconds, Action closed)
    {
        var go = new SceneObject("Ad Overlay", uiTransform: true);
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<Canvas>().SortOrder = SortOrder;
        var root = go.Transform;
        var dim = Stretch(Node("Dim", root)).SceneObject.AddComponent<Image>();
        dim.Color = new Color(0.05f, 0.03f, 0.12f, 0.92f);
        dim.RaycastTarget = true;

        bool rewarded = type == AdType.RewardedVideo;
        var card = At("Card", root, Centre, new Vector2(0, 60), new Vector2(860, 1100));
        Panel(card, rewarded ? Violet : Sky, 64);
        Label(At("Kind", card, Top, new Vector2(0, -150), new Vector2(800, 120)), "Label",
            rewarded ? "REWARDED VIDEO" : "ADVERTISEMENT", 80, Color.White, Ink, 6);
        Icon(card, "Mark", rewarded ? GameArt.StarIcon : GameArt.AdIcon, Centre, new Vector2(0, 60), new Vector2(360, 360));
        Label(At("Note", card, Bottom, new Vector2(0, 250), new Vector2(800, 80)), "Label", "Desktop stand-in ad", 44, Color.White);
        var count = Label(At("Countdown", card, Bottom, new Vector2(0, 140), new Vector2(800, 100)), "Label", "", 60, Gold, Ink, 5);

        var overlay = go.AddComponent<AdOverlay>();
        overlay.adType = type;
        overlay.seconds = seconds;
        overlay.countdown = count;
        overlay._closed = closed;
        var close = RoundButton(root, "Close", GameArt.Cross, TopRight, new Vector2(-110, -110), 130, Coral, CoralDeep, overlay.Close, out _);
        close.SceneObject.SetActive(false);
        overlay.closeButton = close;
        overlay.Refresh();
        return overlay;
    }

    protected override void Update()
    {
        _shown += Time.UnscaledDeltaTime;
        Refresh();
        // An app-open ad shows over the start-up screen with nothing to press: it ends when its time is up.
        if (_shown >= seconds + (adType == AdType.AppOpen ? 0f : AutoCloseAfter)) Close();
    }

    private void Refresh()
    {
        float left = MathF.Max(0f, seconds - _shown);
        bool done = left <= 0f;
        int second = done ? 0 : Math.Max(1, (int)MathF.Ceiling(left));
        if (countdown is not null && second != _shownSecond)
            countdown.Value = done ? (adType == AdType.RewardedVideo ? "Reward earned!" : "Thanks for watching")
                : (adType switch { AdType.RewardedVideo => "Reward in ", AdType.AppOpen => "Game starts in ", _ => "Close in " }) + MathF.Ceiling(left).ToString(CultureInfo.InvariantCulture);
        _shownSecond = second;
        if (done && adType != AdType.AppOpen && closeButton is not null && !closeButton.SceneObject.ActiveSelf) closeButton.SceneObject.SetActive(true);
    }

    /// <summary>The close button (or the timer): the ad ends and its service answers.</summary>
    public void Close()
    {
        if (_closed is not { } closed) return;
        _closed = null;
        Destroy(SceneObject);
        closed();
    }
}
