namespace Trilane.Platform;

/// <summary>
/// A tiny seeded generator (xorshift32) for effects and synthesis: no allocation, and each owner
/// keeps its own stream so one effect's draws never shift another's.
/// </summary>
public struct FastRandom
{
    private uint _state;

    public FastRandom(int seed) => _state = seed == 0 ? 0x9E3779B9u : (uint)seed;

    public uint NextUInt()
    {
        if (_state == 0) _state = 0x9E3779B9u;
        uint x = _state;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        return _state = x;
    }

    /// <summary>In [0, 1).</summary>
    public float Value() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>In [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>In [-1, 1).</summary>
    public float Signed() => Value() * 2f - 1f;

    public System.Numerics.Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new System.Numerics.Vector3(Signed(), Signed(), Signed());
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public System.Numerics.Vector3 OnUnitSphere()
    {
        while (true)
        {
            var v = InsideUnitSphere();
            var l = v.LengthSquared();
            if (l > 1e-4f) return v / MathF.Sqrt(l);
        }
    }
}
