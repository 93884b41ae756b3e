/*
 * Turns one shop page on and the others off, and recolours the dots to match.
 */
using System.Numerics;
using Trilane.Platform;
using static Trilane.UiKit;

namespace Trilane;

/// <summary>Shows one of the skin pages and lights its pager dot.</summary>
internal sealed class SkinPager : Behaviour
{
    public SceneObject[] pages = [];
    public List<Image?> dots = new();
    public int Shown { get; private set; }

    public void Show(int page)
    {
        // Out-of-range numbers land on the nearest end. Pages must be filled first: Math.Clamp
        // throws when the maximum is -1.
        Shown = Math.Clamp(page, 0, pages.Length - 1);
        for (int i = 0; i < pages.Length; i++) pages[i].SetActive(i == Shown);
        for (int i = 0; i < dots.Count; i++)
            if (dots[i] is { } d) d.Color = i == Shown ? UiKit.Gold : UiKit.Muted;
    }
}
