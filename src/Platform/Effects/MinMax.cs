namespace Trilane.Platform;

/// <summary>A number that is a constant, or random between two bounds for each particle.</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public MinMax(float constant) : this(constant, constant) { }
    public static implicit operator MinMax(float constant) => new(constant);
    public float Pick(ref FastRandom rng) => Min == Max ? Min : rng.Range(Min, Max);
}
