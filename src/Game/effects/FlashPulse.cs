using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// A quick glow on a mesh (a disc, a ring, a ball): grows from one scale to another while its colour
/// fades, then hides. It starts over each time its object is switched on, so a pooled copy replays it.
/// </summary>
public sealed class FlashPulse : Behaviour
{
    public float Delay;
    public float Duration = 0.3f;
    public float FromScale = 0.2f;
    public float ToScale = 1f;
    /// <summary>Colour over the pulse (alpha included); white when unset.</summary>
    public Gradient? Colors;
    /// <summary>Repeats for as long as the object is on (an aura) instead of playing once.</summary>
    public bool Loop;

    [NonSerialized] private MeshRenderer? _renderer;
    [NonSerialized] private MaterialPropertyBlock? _block;
    [NonSerialized] private Vector3 _baseScale;
    [NonSerialized] private float _t;

    /// <summary>Seconds since the pulse was started (its delay included).</summary>
    public float Elapsed => _t;
    public bool IsShowing => _renderer is { Enabled: true };

    protected override void Awake()
    {
        _renderer = GetComponent<MeshRenderer>();
        _block = new MaterialPropertyBlock();
        _baseScale = Transform.LocalScale;
        // The renderer keeps its own copy of the block, made on the first set: a pulse that waits out a delay
        // would make it at its first show, mid-race, instead of now.
        _block.SetColor(Material.ColorProperty, Colors?.Evaluate(0f) ?? Color.White);
        _renderer?.SetPropertyBlock(_block);
    }

    protected override void OnEnable()
    {
        _t = 0f;
        Apply();
    }

    protected override void OnDisable() => Transform.LocalScale = _baseScale;

    protected override void Update()
    {
        _t += Time.DeltaTime;
        if (Loop && Duration > 0f && _t >= Delay + Duration) _t = Delay + (_t - Delay) % Duration;
        Apply();
    }

    private void Apply()
    {
        if (_renderer is null || _block is null) return;
        float u = Duration > 0f ? (_t - Delay) / Duration : 1f;
        bool show = u >= 0f && u < 1f;
        _renderer.Enabled = show;
        if (!show) return;
        // Fast out, slow settle: a pop rather than a steady swell.
        float eased = 1f - (1f - u) * (1f - u) * (1f - u);
        Transform.LocalScale = _baseScale * (FromScale + (ToScale - FromScale) * eased);
        _block.SetColor(Material.ColorProperty, Colors?.Evaluate(u) ?? Color.White);
        _renderer.SetPropertyBlock(_block);
    }
}
