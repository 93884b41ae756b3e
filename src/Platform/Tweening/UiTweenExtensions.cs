using System.Numerics;

namespace Trilane.Platform;

/// <summary>Tweens of UI opacity and colour: canvas groups and graphics (images, texts), or anything with the small interfaces.</summary>
public static class UiTweenExtensions
{
    public static Tween TweenFade(this CanvasGroup group, float to, float duration) =>
        TweenFactory.Value(static e => e.floats, group, TweenedValues.GroupAlpha, to, duration, TweenChannel.Alpha, "TweenFade");

    /// <summary>Tweens the colour of an image or a text.</summary>
    public static Tween TweenColor(this Graphic graphic, Color to, float duration) =>
        TweenFactory.Value(static e => e.colors, graphic, TweenedValues.GraphicColor, to, duration, TweenChannel.Color, "TweenColor");

    /// <summary>Fades a graphic's colour alpha, keeping the colour it has now.</summary>
    public static Tween TweenFade(this Graphic graphic, float to, float duration) =>
        TweenFactory.CheckTarget(graphic, "TweenFade") ? graphic.TweenColor(graphic.Color.WithAlpha(to), duration) : default;

    public static Tween TweenFade(this ITweenAlpha target, float to, float duration) =>
        TweenFactory.Value(static e => e.floats, target, TweenedValues.Alpha, to, duration, TweenChannel.Alpha, "TweenFade");

    public static Tween TweenColor(this ITweenColor target, Color to, float duration) =>
        TweenFactory.Value(static e => e.colors, target, TweenedValues.Color, to, duration, TweenChannel.Color, "TweenColor");
}
