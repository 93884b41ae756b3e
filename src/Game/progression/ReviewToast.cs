/*
 * Builds the review card in code and removes it again. Show creates a canvas with the card and
 * attaches this component to it; Update counts the card's age, and both the timeout and a tap end
 * in Dismiss.
 */
using System.Numerics;
using Trilane.Platform;
using static Trilane.UiKit;

namespace Trilane;

/// <summary>The desktop review prompt: a small card over the game that a tap, or time, dismisses.</summary>
internal sealed class ReviewToast : Behaviour
{
    public const float LifeSeconds = 6f;
    private float _age;

    public static ReviewToast Show()
    {
        var canvasObj = new SceneObject("Review Toast", uiTransform: true);
        canvasObj.AddComponent<Canvas>().SortOrder = 100;
        var card = At("Card", canvasObj.Transform, Top, new Vector2(0, -300), new Vector2(860, 220));
        var img = Panel(card, Card, 60);
        // The card's image must receive raycasts for the button added below to get taps.
        img.RaycastTarget = true;
        Icon(card, "Heart", GameArt.Heart, Left, new Vector2(110, 0), new Vector2(120, 120)).Color = Pink;
        var title = At("Title", card, Centre, new Vector2(80, 34), new Vector2(600, 80));
        Label(title, "Label", "Enjoying the game?", 56, Ink);
        var sub = At("Hint", card, Centre, new Vector2(80, -44), new Vector2(600, 60));
        Label(sub, "Label", "Tap to close", 40, Muted);
        var toast = canvasObj.AddComponent<ReviewToast>();
        var button = card.SceneObject.AddComponent<Button>();
        button.TargetGraphic = img;
        button.OnClick.AddListener(toast.Dismiss);
        return toast;
    }

    protected override void Update()
    {
        // Unscaled time keeps the countdown running while game time is slowed or stopped.
        _age += Time.UnscaledDeltaTime;
        if (_age >= LifeSeconds) Dismiss();
    }

    public void Dismiss()
    {
        // Destroys the canvas object, taking the card with it; the check makes a repeated call
        // harmless.
        if (!IsDestroyed) EngineObject.Destroy(SceneObject);
    }
}
