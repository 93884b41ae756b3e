namespace Trilane.Platform;

/// <summary>A pitch that slides from one frequency to another over a time, evenly in musical steps.</summary>
public readonly record struct Glide(float FromHz, float ToHz, float Time)
{
    public static Glide Constant(float hz) => new(hz, hz, 0f);

    public float At(float t)
    {
        if (Time <= 0f || t >= Time) return ToHz;
        if (t <= 0f) return FromHz;
        if (FromHz <= 0f || ToHz <= 0f) return FromHz + (ToHz - FromHz) * (t / Time);   // no octaves from zero
        return FromHz * MathF.Pow(ToHz / FromHz, t / Time);
    }
}
