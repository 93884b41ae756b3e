namespace Trilane.Platform;

/// <summary>Smooth one-dimensional gradient noise: continuous, wanders in [-1, 1], repeatable per seed.</summary>
public static class SmoothNoise
{
    public static float Perlin(float x, int seed = 0)
    {
        float fl = MathF.Floor(x);
        int i = (int)fl;
        float f = x - fl;
        float g0 = Gradient(i, seed), g1 = Gradient(i + 1, seed);
        float u = f * f * f * (f * (f * 6f - 15f) + 10f);
        // A 1D gradient noise peaks at ±0.5; doubled to use the whole range.
        return 2f * (g0 * f + (g1 * (f - 1f) - g0 * f) * u);
    }

    private static float Gradient(int i, int seed)
    {
        uint h = (uint)i * 0x27D4EB2Du ^ (uint)seed * 0x165667B1u;
        h ^= h >> 15; h *= 0x85EBCA6Bu; h ^= h >> 13; h *= 0xC2B2AE35u; h ^= h >> 16;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }
}
