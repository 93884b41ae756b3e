using System.Numerics;
using Trilane.Platform;

namespace Trilane.Demos;

/// <summary>A gentle breathing pulse on the call-to-action button.</summary>
internal sealed class ShowcasePulse : Behaviour
{
    public RectTransform? Target;

    protected override void Update()
    {
        if (Target is null) return;
        var s = 1f + 0.03f * MathF.Sin(Time.UnscaledTime * 3.2f);
        Target.LocalScale = new Vector3(s, s, 1);
    }
}
