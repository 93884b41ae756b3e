/*
 * Builds one canvas that holds both cards and registers them with the manager that Build returns.
 * Each panel method lays out its card through PanelCard, then adds the panel component and hands
 * it the buttons and texts it works with. The static type keeps no state, so each call to Build
 * creates another complete set of objects.
 */
using System.Numerics;
using Trilane.Platform;
using static Trilane.UiKit;

namespace Trilane;

/// <summary>The layout of the publisher layer's panels: the tracking pre-permission card and the no-connection card.</summary>
internal static class PublisherPanels
{
    public static VelmoraSDKUIManager Build()
    {
        // Without a publisher instance the panels still get built: settings fall back to defaults
        // and the connection panel's test group is null.
        var front = VelmoraSDKBehaviour.Instance;
        var settings = front?.settings ?? new VelmoraSettings();
        var go = new SceneObject("VelmoraSdkUiManager", uiTransform: true);
        go.AddComponent<Canvas>().SortOrder = VelmoraSDKUIManager.RestingSortOrder;
        var manager = go.AddComponent<VelmoraSDKUIManager>();
        manager.velmoraSdkUiComponents.Add(AttPanel(go.Transform));
        manager.velmoraSdkUiComponents.Add(InternetPanel(go.Transform, settings.internetConnectionSettings, front?.ActiveTestGroupSettings));
        // Comes after both panels are in the component list, so the manager starts with the full
        // list.
        manager.Initialise();
        return manager;
    }

    /// <summary>
    /// Makes the backdrop and the card as siblings under the given node and returns only the card,
    /// which callers fill. The backdrop stretches over its parent and is a raycast target, so it
    /// takes presses that land beside the card.
    /// </summary>
    private static RectTransform PanelCard(Transform panel, float height)
    {
        var dim = Stretch(Node("Dim", panel)).SceneObject.AddComponent<Image>();
        dim.Color = new Color(0.06f, 0.04f, 0.16f, 0.82f);
        dim.RaycastTarget = true;
        var card = At("Card", panel, Centre, new Vector2(0, 40), new Vector2(900, height));
        Panel(card, UiKit.Card, 64);
        return card;
    }

    private static Text Paragraph(RectTransform card, string value, Vector2 pos, float height)
    {
        var t = Label(At("Text", card, Top, pos, new Vector2(780, height)), "Label", value, 48, Ink);
        t.Wrap = true;
        return t;
    }

    private static ATTRequestPanel AttPanel(Transform root)
    {
        var rt = Stretch(Node("ATT Request Panel", root));
        var card = PanelCard(rt, 1000);
        Icon(card, "Mark", GameArt.Heart, Top, new Vector2(0, -150), new Vector2(170, 170)).Color = Pink;
        Label(At("Title", card, Top, new Vector2(0, -300), new Vector2(800, 110)), "Label", "PLAY YOUR WAY", 80, Violet);
        Paragraph(card, "We use your data to keep the ads you see relevant and to improve the game. You decide on the next step, and can change it any time.", new Vector2(0, -480), 260);
        // The callback is empty because the button itself goes to the panel below as allowButton;
        // the two link buttons carry their own actions.
        var allow = PillButton(card, "Allow", "CONTINUE", Bottom, new Vector2(0, 230), new Vector2(600, 150), Green, GreenDeep, () => { }, 64);
        var privacy = PillButton(card, "Privacy Policy", "Privacy", Bottom, new Vector2(-190, 80), new Vector2(330, 90), Lilac, Muted, VelmoraSDK.Compliance.OpenPrivacyPolicyURL, 40);
        var terms = PillButton(card, "Terms", "Terms", Bottom, new Vector2(190, 80), new Vector2(330, 90), Lilac, Muted, VelmoraSDK.Compliance.OpenTermsOfServiceURL, 40);
        // Recolours the captions after creation; a button without a Text child would throw here.
        foreach (var b in new[] { privacy, terms }) b.GetComponentInChildren<Text>()!.Color = Ink;
        var panel = rt.SceneObject.AddComponent<ATTRequestPanel>();
        panel.allowButton = allow;
        // Copies the autopilot flag once at build time, so switching autopilot later does not
        // reach this panel.
        panel.answerItself = Autopilot.IsOn;
        return panel;
    }

    private static InternetConnectionPanel InternetPanel(Transform root, InternetConnectionSettings settings, VelmoraTestGroupSettings? group)
    {
        var rt = Stretch(Node("Internet Connection Panel", root));
        // The backdrop and card hang under this body node, not the panel root, so hiding the body
        // hides both while the panel's own object stays active.
        var bodyRt = Stretch(Node("Default Body", rt));
        var card = PanelCard(bodyRt, 900);
        Icon(card, "Mark", GameArt.Cross, Top, new Vector2(0, -150), new Vector2(150, 150)).Color = Coral;
        // The title and description are starting texts; both labels are handed to the body
        // component, which can replace them.
        var title = Label(At("Title", card, Top, new Vector2(0, -300), new Vector2(800, 110)), "Label", "NO CONNECTION", 80, Coral);
        var description = Paragraph(card, "Check your connection and try again.", new Vector2(0, -460), 220);
        var cont = PillButton(card, "Continue", "CONTINUE", Bottom, new Vector2(0, 130), new Vector2(600, 150), Color.White, GreenDeep, () => { }, 64);
        var body = bodyRt.SceneObject.AddComponent<NoInternetConnectionDetailsDefaultPanel>();
        body.titleText = title;
        body.descriptionText = description;
        body.continueButton = cont;
        var panel = rt.SceneObject.AddComponent<InternetConnectionPanel>();
        panel.noInternetDefaultPanel = body;
        panel.settings = settings;
        panel.testGroup = group;
        return panel;
    }
}
