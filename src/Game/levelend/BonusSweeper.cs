using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>A kinematic body that sweeps to and fro across the road on physics steps, carrying a lose gate.</summary>
public sealed class BonusSweeper : Behaviour
{
    /// <summary>Half the sweep (m) either side of its start, along the piece's right.</summary>
    public float amplitude = 6.5f;
    /// <summary>Seconds of a full sweep there and back.</summary>
    public float period = 9f;
    /// <summary>Share of the period the sweep starts at, so neighbouring sweepers differ.</summary>
    public float phase;

    private Rigidbody? _body;
    /// <summary>The middle of the sweep in local space, taken from where it stands at start.</summary>
    public Vector3 origin;
    private float _time;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        origin = Transform.LocalPosition;
    }

    protected override void FixedUpdate()
    {
        _time += Time.DeltaTime;
        float x = amplitude * MathF.Sin(MathF.Tau * (_time / MathF.Max(period, 0.1f) + phase));
        var local = origin + Vector3.UnitX * x;
        var world = Transform.Parent is { } p ? Vector3.Transform(local, p.LocalToWorldMatrix) : local;
        if (_body is not null) _body.MovePosition(world);
        else Transform.LocalPosition = local;
    }
}
