using System.Numerics;
using Trilane.Platform;
using static Trilane.UiKit;

namespace Trilane;

/// <summary>A white flash that fades out each time the object is switched on.</summary>
internal sealed class FlashOnEnable : Behaviour
{
    public Image? Image;
    private float _t = 1f;

    protected override void OnEnable() => _t = 0f;

    protected override void Update()
    {
        if (Image is null) return;
        _t += Time.UnscaledDeltaTime;
        Image.Color = Color.White.WithAlpha(0.55f * MathF.Max(0f, 1f - _t / 0.35f));
    }
}
