namespace Trilane.Platform;

/// <summary>
/// A seedable random stream. Float ranges include both ends; integer ranges [a, b) exclude the upper
/// end. One seed makes a headless run repeatable.
/// </summary>
public sealed class RandomStream
{
    private Random _rng;

    public RandomStream(int seed) { Seed = seed; _rng = new Random(seed); }

    public int Seed { get; private set; }

    public void InitState(int seed) { Seed = seed; _rng = new Random(seed); }

    /// <summary>In [0, 1], both ends included.</summary>
    public float Value => (float)(_rng.Next(0, 16777217) / 16777216.0);

    /// <summary>In [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>In [min, max), upper end excluded; min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    public bool Chance(float probability) => Value < probability;
}

/// <summary>
/// The current engine's gameplay stream (<see cref="Engine.Random"/>): what decides races. Looks
/// (particles, confetti) draw from <see cref="Cosmetic"/> instead. Without a current engine the
/// draws come from a per-thread stream seeded 1.
/// </summary>
public static class Rand
{
    [ThreadStatic] private static RandomStream? t_detached;

    private static RandomStream S => Engine.HasCurrent ? Engine.Current.Random : t_detached ??= new RandomStream(1);

    /// <summary>The current engine's stream of looks, apart from the gameplay one.</summary>
    public static RandomStream Cosmetic => Engine.HasCurrent ? Engine.Current.CosmeticRandom : t_detached ??= new RandomStream(1);

    public static int Seed => S.Seed;

    public static void InitState(int seed) => S.InitState(seed);

    /// <summary>In [0, 1], both ends included.</summary>
    public static float Value => S.Value;

    /// <summary>In [min, max], both ends included.</summary>
    public static float Range(float min, float max) => S.Range(min, max);

    /// <summary>In [min, max), upper end excluded; min when the range is empty.</summary>
    public static int Range(int min, int max) => S.Range(min, max);

    public static bool Chance(float probability) => S.Chance(probability);

    /// <summary>A random colour from hue, saturation and value ranges (each in [0, 1]).</summary>
    public static Color ColorHSV(float hueMin = 0f, float hueMax = 1f, float satMin = 0f, float satMax = 1f,
        float valMin = 0f, float valMax = 1f, float alphaMin = 1f, float alphaMax = 1f)
    {
        var c = Color.FromHSV(Mathx.Lerp(hueMin, hueMax, Value), Mathx.Lerp(satMin, satMax, Value), Mathx.Lerp(valMin, valMax, Value));
        c.A = Mathx.Lerp(alphaMin, alphaMax, Value);
        return c;
    }

    /// <summary>Forward Fisher–Yates: for i from 0, swap i with a uniform j in [i, count).</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            int j = Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    public static System.Numerics.Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

}
