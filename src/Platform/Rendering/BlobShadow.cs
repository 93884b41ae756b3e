using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// A soft dark disc on the ground under its object. It shrinks a little and fades out as the object
/// rises above the ground, and is hidden with the object's renderer (or when it casts no shadows).
/// </summary>
public sealed class BlobShadow : Behaviour
{
    /// <summary>Finds the ground height under a world point, or null for none. Set by the physics layer; without it <see cref="DefaultGroundHeight"/> is used.</summary>
    public static Func<Vector3, float?>? GroundProbe { get; set; }
    public static float DefaultGroundHeight { get; set; }

    /// <summary>Disc radius on the ground; 0 sizes it from the renderer's bounds.</summary>
    public float Radius { get; set; }
    /// <summary>Darkness right under the object, 0..1.</summary>
    public float Strength { get; set; } = 0.45f;
    /// <summary>Height above the ground at which the shadow has faded away.</summary>
    public float FadeHeight { get; set; } = 5f;
    /// <summary>A fixed ground height for this shadow, instead of the probe or the default.</summary>
    public float? GroundHeight { get; set; }

    /// <summary>The disc to draw now, or false when there is nothing to draw.</summary>
    public bool TryGetDisc(out ShadowDisc disc)
    {
        disc = default;
        var r = GetComponent<MeshRenderer>();
        if (r is not null && (!r.IsActiveAndEnabled || !r.CastShadows)) return false;
        var pos = Transform.Position;
        float ground = GroundHeight ?? ProbeGround(pos);
        var bounds = r?.Bounds;
        float height = (bounds?.Min.Y ?? pos.Y) - ground;
        if (height < -0.5f || FadeHeight <= 0f) return false;
        float fade = 1f - Mathx.Clamp01(height / FadeHeight);
        float alpha = Mathx.Clamp01(Strength) * fade * fade;
        if (alpha <= 0.003f) return false;
        float radius = Radius;
        if (radius <= 0f)
        {
            var e = bounds?.Extents ?? new Vector3(0.5f);
            radius = MathF.Max(0.1f, MathF.Max(e.X, e.Z) * 1.15f);
        }
        disc = new ShadowDisc(new Vector3(pos.X, ground, pos.Z), radius * (0.75f + 0.25f * fade), alpha);
        return true;
    }

    private static float ProbeGround(Vector3 pos)
    {
        if (GroundProbe is null) return DefaultGroundHeight;
        try { return GroundProbe(pos) ?? DefaultGroundHeight; }
        catch (Exception e) { Engine.CallbackFailed(e); GroundProbe = null; return DefaultGroundHeight; }
    }
}

/// <summary>A shadow disc lying flat at <see cref="Centre"/>.</summary>
public readonly record struct ShadowDisc(Vector3 Centre, float Radius, float Alpha);
