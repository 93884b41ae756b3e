using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// Fades and gates a UI subtree: alpha multiplies down the tree, and a group that is not
/// interactable or does not block raycasts switches that off for everything below it.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    public float Alpha { get => _alpha; set => _alpha = float.IsFinite(value) ? Mathx.Clamp01(value) : 1f; }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>The product of every group's alpha from <paramref name="t"/> up to its root.</summary>
    public static float CombinedAlpha(Transform? t)
    {
        float a = 1f;
        for (; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            for (int i = 1; i < comps.Count; i++) if (comps[i] is CanvasGroup g) a *= g.Alpha;
        }
        return a;
    }
}
